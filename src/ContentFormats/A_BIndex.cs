/// <summary>
/// The resource index ("index.json"): every pack, and the pack of every packed resource. The two maps are
/// built once, on first use, and do not see later changes to the lists.
/// </summary>
public class A_BIndex
{
    public List<A_B> abs = new();
    public List<ResourceIndex> indices = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private Dictionary<string, A_B>? mABNameMap;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private Dictionary<string, string>? mIndexMap;

    /// <summary>Pack name to pack record. A duplicate name fails here with the map's duplicate-key error.</summary>
    public Dictionary<string, A_B> abMap
    {
        get
        {
            if (mABNameMap != null)
                return mABNameMap;
            // Stored before it is filled: after a failed build the partial map is what later uses see.
            mABNameMap = new Dictionary<string, A_B>();
            foreach (A_B ab in abs)
                mABNameMap.Add(ab.name, ab);
            return mABNameMap;
        }
    }

    /// <summary>Lower-cased resource path to pack name. Paths equal after lower-casing fail here.</summary>
    public Dictionary<string, string> indexMap
    {
        get
        {
            if (mIndexMap != null)
                return mIndexMap;
            mIndexMap = new Dictionary<string, string>();
            foreach (ResourceIndex index in indices)
                mIndexMap.Add(index.k.ToLowerInvariant(), index.v);
            return mIndexMap;
        }
    }
}

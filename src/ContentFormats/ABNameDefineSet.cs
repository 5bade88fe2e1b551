/// <summary>The packs of the pack build, defined by name.</summary>
public class ABNameDefineSet
{
    public List<ABNameDefine> defines = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private Dictionary<string, ABNameDefine>? mDefineMap;

    /// <summary>Pack name to definition, built on first use like <see cref="A_BIndex.abMap"/>.</summary>
    public Dictionary<string, ABNameDefine> defineMap
    {
        get
        {
            if (mDefineMap != null)
                return mDefineMap;
            mDefineMap = new Dictionary<string, ABNameDefine>();
            foreach (ABNameDefine define in defines)
                mDefineMap.Add(define.abName, define);
            return mDefineMap;
        }
    }
}

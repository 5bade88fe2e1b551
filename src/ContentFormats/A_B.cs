/// <summary>One resource pack of the index: its file name, content hash, size, persistence and dependencies.</summary>
public class A_B
{
    /// <summary>Pack name: the file name in the "ab" folder and the key of the record.</summary>
    public string name = null!;

    /// <summary>Identifies the pack's content; only compared for exact equality.</summary>
    public string hash = null!;

    /// <summary>Size of the pack file in bytes.</summary>
    public int size;

    /// <summary>Once opened, the pack is never unloaded and all its assets are loaded at once.</summary>
    public bool persistent;

    /// <summary>Names of the packs this pack depends on.</summary>
    public List<string> children = new();
}

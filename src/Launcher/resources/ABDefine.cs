/// <summary>A packing rule of the pack build for a part of the resource tree.</summary>
public class ABDefine
{
    public ABDefineType type;
    public string path = null!;
    public bool persistent;
    public bool expend;
    public List<ABDefine> children = null!;
}

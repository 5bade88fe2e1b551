/// <summary>One packed resource: its path below "ExternResources/" (with extension) and the pack holding it.</summary>
public class ResourceIndex
{
    public string k = "";
    public string v = "";
}

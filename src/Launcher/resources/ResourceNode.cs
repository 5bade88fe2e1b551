/// <summary>A node of the pack build's dependency graph (never stored).</summary>
public class ResourceNode
{
    public string path = null!;
    public string abName = null!;
    public List<ResourceNode> dependices = new();
    public List<ResourceNode> owners = new();
}

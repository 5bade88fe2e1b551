/// <summary>The resources of the pack build.</summary>
public class ResourceSet
{
    public List<OneResource> resources = new();
}

/// <summary>A pack defined by name: the resource paths that go into it and whether it stays loaded.</summary>
public class ABNameDefine
{
    public string abName = null!;
    public List<string> resources = new();
    public bool persistent;
}

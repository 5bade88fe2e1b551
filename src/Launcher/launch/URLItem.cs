/// <summary>One entry of the remote configuration: 1 is the content server, 4 the app's store entry.</summary>
public class URLItem
{
    public int id;
    public string? name;
    public string? url;
    /// <summary>A version text "a.b.c" (entry 4).</summary>
    public string? version;
    /// <summary>A mode number (entry 4: 1 optional update, 2 forced update).</summary>
    public int flag;
}

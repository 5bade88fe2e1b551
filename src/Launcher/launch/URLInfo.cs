/// <summary>An address record offered to the game module.</summary>
public class URLInfo
{
    public int id;
    public string? name;
    public string? url;
}

/// <summary>A list of address records offered to the game module.</summary>
public class URLInfoList
{
    public List<URLInfo> infos = new();
}

/// <summary>One resource pack to download: its address, the size the index gives, its name and, once accepted, its body.</summary>
public class URLFile
{
    /// <summary>Full address without the query suffix.</summary>
    public string url = null!;

    /// <summary>Byte length given by the index; a body of any other length is refused.</summary>
    public int size;

    /// <summary>Pack name: the file name in the "ab" folder.</summary>
    public string name = null!;

    /// <summary>The received body, set when the download is accepted.</summary>
    public byte[]? data;

    /// <summary>Failed attempts so far.</summary>
    public int errorCounter;
}

/// <summary>What the launch tells the game module: the last server, the notice page and the resource version.</summary>
public class Compatibility
{
    public string? latelyServerURL;
    public string? noticeURL;
    public string? localVersion;

    /// <summary>The remote configuration item of that name; none before the remote configuration is stored.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public URLItem? GetUrlInfo(string? key) => APPGlobals.urls?.Get(key);
}

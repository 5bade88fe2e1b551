/// <summary>The bootstrap configuration: the remote configuration addresses, handed out in turn.</summary>
public class GameConfig
{
    public string? configURL;
    public string? configURL2;
    public List<string>? configURLS = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private int index = -1;

    /// <summary>The next configuration address in round robin; none when the list holds no address.</summary>
    public string? GetOneConfUrl()
    {
        // An empty list gives no address rather than an error, so the query counts a failed attempt.
        if (configURLS == null || configURLS.Count == 0)
            return null;
        index++;
        return configURLS[(int)((uint)index % (uint)configURLS.Count)];
    }
}

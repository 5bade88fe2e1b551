using Engine;

/// <summary>Global state of the launch, filled by the start-up tasks and read by the game module.</summary>
public static class APPGlobals
{
    /// <summary>The persistent root object of all windows.</summary>
    public static SceneObject? uiRoot;

    /// <summary>The bootstrap configuration read from the built-in resources.</summary>
    public static GameConfig? config;

    /// <summary>The address list of the remote configuration reply.</summary>
    public static URLS? urls;

    /// <summary>The newest version that the content server announces.</summary>
    public static GameVersion? remoteVer;

    /// <summary>The content server's base address, ending in "/android/".</summary>
    public static string? CDN;
}

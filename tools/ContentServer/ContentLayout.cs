namespace ContentServer;

/// <summary>
/// Where things lie in a content folder and on the server. The folder is plain static files, so any static
/// web server (or a CDN) rooted at it answers the same paths.
/// </summary>
public static class ContentLayout
{
    /// <summary>The settings of the remote configuration reply, at the top of the content folder.</summary>
    public const string SettingsFileName = "remote-config.settings.json";

    /// <summary>Path of the remote configuration reply (the launcher adds "?{ticks}", which is ignored).</summary>
    public const string ReplyPath = "/remote-config.json";

    /// <summary>The resource tree: version.json, index.json and ab/ (the packs).</summary>
    public const string ResourceFolder = "android";

    /// <summary>The packs' folder inside <see cref="ResourceFolder"/>.</summary>
    public const string PackFolder = ContentFiles.PackFolder;

    /// <summary>The notice pages.</summary>
    public const string NoticeFolder = "version/notice";

    /// <summary>Whether a request path lies in one of the served trees.</summary>
    internal static bool IsServedPath(string path) =>
        path.StartsWith("/" + ResourceFolder + "/", StringComparison.Ordinal)
        || path.StartsWith("/" + NoticeFolder + "/", StringComparison.Ordinal)
        || path == "/" + NoticeFolder;
}

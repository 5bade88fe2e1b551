using System.Text.Json;
using ContentServer;
using Engine;

namespace App;

/// <summary>
/// Where this run's bootstrap configuration points. With a remote configuration address in the settings, there;
/// otherwise a content server is started in-process on a free loopback port for the content folder of the
/// settings, and the bootstrap configuration names that server. Disposing stops the server.
/// </summary>
internal sealed class ContentHost : IDisposable
{
    /// <summary>Settings key of the remote configuration address; when set, no server is started.</summary>
    public const string RemoteConfigKey = "remoteConfig.url";

    /// <summary>Settings key of the second remote configuration address (optional).</summary>
    public const string RemoteConfig2Key = "remoteConfig.url2";

    /// <summary>Settings key of the content folder, relative to the app folder (or absolute).</summary>
    public const string ContentFolderKey = "content.folder";

    public const string DefaultContentFolder = "Content";

    // A null configuration keeps the built-in one.
    private ContentHost(ContentWebServer? server, string? bootstrapConfig)
    {
        Server = server;
        if (bootstrapConfig != null) BuiltInResources.Override(BootstrapPath, new TextAsset("gameconfig", bootstrapConfig));
    }

    /// <summary>The built-in resource that this run's bootstrap configuration replaces.</summary>
    public const string BootstrapPath = "APPIcons/gameconfig";

    /// <summary>The in-process server, when one was started.</summary>
    public ContentWebServer? Server { get; }

    public static ContentHost Start(AppSettings settings, string appFolder)
    {
        var remote = settings.GetString(RemoteConfigKey).Trim();
        if (remote.Length > 0)
        {
            EngineConsole.Info($"Remote configuration from the settings: {remote}; no content server started.");
            EngineConsole.Event("contenthost.none", ("reason", "settings"), ("url", remote));
            return new ContentHost(null, BootstrapJson(remote, settings.GetString(RemoteConfig2Key).Trim()));
        }

        var folder = Path.GetFullPath(Path.Combine(appFolder, settings.GetString(ContentFolderKey, DefaultContentFolder)));
        if (!Directory.Exists(folder))
        {
            EngineConsole.Warning($"Content folder {folder} not found; no content server started.");
            EngineConsole.Event("contenthost.none", ("reason", "missing"), ("folder", folder));
            return new ContentHost(null, null);
        }
        try
        {
            // Kestrel's threads carry no world: the server logs to the console of the world that starts it.
            var console = EngineServices.Current.Console;
            var server = ContentWebServer.Start(new ContentServerOptions { ContentFolder = folder, Log = console.Info });
            EngineConsole.Event("contenthost.started", ("url", server.BaseAddress.ToString()));
            // The consent and notice pages come from this server too, unless the settings name another.
            if (settings.GetString(ConsentPages.NoticeBaseKey).Trim().Length == 0)
                ConsentPages.NoticeBaseAddress = server.BaseAddress.GetLeftPart(UriPartial.Authority);
            return new ContentHost(server, BootstrapJson(server.ReplyAddress, ""));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Content server not started: {ex.Message}");
            return new ContentHost(null, null);
        }
    }

    /// <summary>The bootstrap record's JSON: the two remote configuration addresses.</summary>
    internal static string BootstrapJson(string configUrl, string configUrl2) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["configURL"] = configUrl, ["configURL2"] = configUrl2 },
            Indented);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public void Dispose()
    {
        if (Server == null) return;
        Server.Dispose();
        EngineConsole.Event("contenthost.stopped");
    }
}

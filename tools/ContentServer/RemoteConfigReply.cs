using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>
/// The remote configuration reply: {"infos":[{"id","name","url","version","flag"}, ...]}. Public so that a
/// static copy can be written for a plain web server whose address is known in advance.
/// </summary>
public static class RemoteConfigReply
{
    // Entry names as the launcher's constants spell them ("lately_srever" included).
    public const string ContentRootName = "cdn";
    public const string AppName = "app_url";
    public const string LatelyServerName = "lately_srever";
    public const string NoticeName = "notice_url";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The entries, in reply order: 1, 4, "lately_srever", "notice_url", then the extra ones.</summary>
    public static List<ReplyEntry> Entries(RemoteConfigSettings settings, Uri serverBase)
    {
        var entries = new List<ReplyEntry>
        {
            new() { Id = 1, Name = ContentRootName, Url = Resolve(serverBase, settings.ContentRoot) },
        };
        if (settings.App is { } app)
            entries.Add(new ReplyEntry { Id = 4, Name = AppName, Url = app.StoreUrl, Version = app.Version, Flag = app.Flag });
        if (settings.LatelyServer != null)
            entries.Add(new ReplyEntry { Id = 2, Name = LatelyServerName, Url = settings.LatelyServer });
        if (settings.NoticeUrl != null)
            entries.Add(new ReplyEntry { Id = 3, Name = NoticeName, Url = Resolve(serverBase, settings.NoticeUrl) });
        entries.AddRange(settings.ExtraEntries);
        return entries;
    }

    /// <summary>The reply as UTF-8 JSON for a server whose base address is <paramref name="serverBase"/>.</summary>
    public static byte[] Build(RemoteConfigSettings settings, Uri serverBase) =>
        JsonSerializer.SerializeToUtf8Bytes(new Reply(Entries(settings, serverBase)), Json);

    /// <summary>
    /// Writes the reply as the static file <see cref="ContentLayout.ReplyPath"/> of the content folder, for a plain
    /// web server rooted at the folder and reached at <paramref name="serverBase"/>. Returns the file's path.
    /// </summary>
    public static string WriteStatic(string contentFolder, Uri serverBase)
    {
        var file = Path.Combine(contentFolder, ContentLayout.ReplyPath.TrimStart('/'));
        Engine.AtomicFile.WriteAllBytes(file, Build(RemoteConfigSettings.Load(contentFolder), serverBase));
        return file;
    }

    /// <summary>An address of the settings: absolute as it stands, relative against the server's base.</summary>
    internal static string Resolve(Uri serverBase, string address)
    {
        if (address.Length == 0) return serverBase.AbsoluteUri;
        if (address.Contains("://", StringComparison.Ordinal)) return address;
        return new Uri(serverBase, address).AbsoluteUri;
    }

    private sealed record Reply([property: JsonPropertyName("infos")] List<ReplyEntry> Infos);
}

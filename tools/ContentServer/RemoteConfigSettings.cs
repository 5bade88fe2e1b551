using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>
/// The small settings file beside the content (<see cref="ContentLayout.SettingsFileName"/>) from which the
/// remote configuration reply is made. Every key is optional; addresses may be relative, and are then taken
/// against the server's own address (an address holding "://" stands as it is).
/// </summary>
public sealed record RemoteConfigSettings
{
    /// <summary>Entry 1: the content root (the launcher appends "/android/"). Empty: the server itself.</summary>
    public string ContentRoot { get; init; } = "";

    /// <summary>Entry 4: the newest app version, its update mode and the store page; none when null.</summary>
    public AppEntry? App { get; init; }

    /// <summary>The "lately_srever" entry (last game server), passed on as it stands; none when null.</summary>
    public string? LatelyServer { get; init; }

    /// <summary>The "notice_url" entry; none when null. By default the notice pages of this server.</summary>
    public string? NoticeUrl { get; init; } = ContentLayout.NoticeFolder + "/";

    /// <summary>Further entries, appended to the reply as they stand.</summary>
    public IReadOnlyList<ReplyEntry> ExtraEntries { get; init; } = [];

    /// <summary>Entry 4 of the reply.</summary>
    public sealed record AppEntry
    {
        public string Version { get; init; } = "1.0.0";

        /// <summary>1: optional update, 2: forced update, anything else: none.</summary>
        public int Flag { get; init; }

        public string StoreUrl { get; init; } = "";
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>The settings of a content folder; the defaults when it has no settings file.</summary>
    /// <exception cref="InvalidDataException">The file is not valid settings JSON.</exception>
    public static RemoteConfigSettings Load(string contentFolder)
    {
        var file = Path.Combine(contentFolder, ContentLayout.SettingsFileName);
        if (!File.Exists(file)) return new RemoteConfigSettings();
        try
        {
            return JsonSerializer.Deserialize<RemoteConfigSettings>(File.ReadAllBytes(file), Json)
                   ?? throw new InvalidDataException("the file holds null");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    /// <summary>Writes the settings file into a content folder.</summary>
    public void Save(string contentFolder)
    {
        Directory.CreateDirectory(contentFolder);
        File.WriteAllBytes(Path.Combine(contentFolder, ContentLayout.SettingsFileName), JsonSerializer.SerializeToUtf8Bytes(this, Json));
    }
}

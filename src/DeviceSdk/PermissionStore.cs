/*
 * Holds the granted names in a set in memory and mirrors them to a JSON file. Queries and grants
 * both go through the Granted property, which reads the file on first use and again when the path
 * has changed. Grant adds to that live set before it writes, so names stay granted in memory even
 * when the write fails.
 */
using System.Text.Json;
using Engine;

namespace DeviceSdk;

/// <summary>The permissions granted so far, kept in a small file of the persistent folder across starts. Main thread only.</summary>
internal sealed class PermissionStore
{
    internal const string FileName = "device-permissions.json";

    private HashSet<string>? _granted;
    private string? _loadedFrom;

    private static string FilePath => Path.Combine(Platform.PersistentDataPath, FileName);

    public bool IsGranted(string permission) => Granted.Contains(permission);

    /// <summary>
    /// Hands out the live set, not a copy, so later grants show up in it.
    /// </summary>
    public IReadOnlyCollection<string> All => Granted;

    public void Grant(IEnumerable<string> permissions)
    {
        var set = Granted;
        var before = set.Count;
        foreach (var p in permissions) set.Add(p);
        // Names are only ever added, so an equal count means nothing new. A missing file is still
        // written, even for an empty grant.
        if (set.Count == before && File.Exists(FilePath)) return;
        try
        {
            // Ordinal order gives the same set the same text, whatever order the grants came in.
            var record = new Record { granted = set.Order(StringComparer.Ordinal).ToList() };
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(record, WriteOptions));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"Device SDK: the granted permissions could not be saved ({ex.Message}); they hold until the app ends.");
        }
    }

    private HashSet<string> Granted
    {
        get
        {
            var path = FilePath;
            if (_granted != null && _loadedFrom == path) return _granted;
            _loadedFrom = path;
            _granted = Read(path);
            return _granted;
        }
    }

    /// <summary>
    /// Record keeps its list in a public field, which System.Text.Json skips unless IncludeFields
    /// is set.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { IncludeFields = true, WriteIndented = true };

    private static HashSet<string> Read(string path)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return set;
        try
        {
            var record = JsonSerializer.Deserialize<Record>(File.ReadAllText(path), ReadOptions);
            // A JSON null or an absent list leaves the set empty.
            foreach (var p in record?.granted ?? [])
                if (!string.IsNullOrEmpty(p)) set.Add(p);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Device SDK: {path} is unreadable ({ex.Message}); no permission counts as granted.");
        }
        return set;
    }

    private sealed class Record
    {
        public List<string>? granted;
    }
}

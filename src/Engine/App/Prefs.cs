/*
 * Keeps preferences in memory as JSON elements and mirrors them to one JSON file. Open loads the
 * dictionary, the getters read it, and a change edits it and then rewrites the whole file, all
 * under one lock. Open has to run before values that must persist are set, because it supplies the
 * path and replaces the dictionary. The static class forwards to the store of the current world's
 * services.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// One world's saved preferences: integers and texts by key, 0 and "" when missing. Every change is written at once,
/// atomically, to a file in the persistent folder, so nothing needs an explicit save.
/// </summary>
public sealed class PrefsStore
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly ConsoleSink _console;
    private readonly Lock Gate = new();

    internal PrefsStore(ConsoleSink console) => _console = console;
    private Dictionary<string, JsonElement> _values = new();
    /// <summary>
    /// Null until Open runs; until then changes stay in memory only.
    /// </summary>
    private string? _path;

    internal void Open(string path)
    {
        lock (Gate)
        {
            _path = path;
            _values = new();
            if (!File.Exists(path)) return;
            try
            {
                // A file holding just the JSON literal null deserializes to null, hence the
                // fallback to an empty dictionary.
                _values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? new();
            }
            catch (JsonException ex)
            {
                // An unreadable file loses the preferences, not the app; keep it aside for inspection.
                _console.Error($"Saved preferences unreadable ({ex.Message}); starting empty.");
                // The copy must be made now, since the next change overwrites the unreadable file.
                try { File.Copy(path, path + ".bad", overwrite: true); } catch (IOException) { }
            }
        }
    }

    public int GetInt(string key, int fallback = 0)
    {
        // A stored text, a fraction such as 2.5 or a number beyond int range such as 3000000000
        // gives the fallback, not an exception.
        lock (Gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (Gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
    }

    public bool HasKey(string key)
    {
        lock (Gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            // Removing an absent key leaves the file untouched.
            if (_values.Remove(key)) Save();
        }
    }

    private void Set(string key, JsonElement value)
    {
        lock (Gate)
        {
            _values[key] = value;
            Save();
        }
    }

    /// <summary>
    /// Callers hold Gate, so the dictionary cannot change while it is serialized.
    /// </summary>
    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, Indented));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory after a failed write, and the next successful save
            // includes it.
            _console.Error($"Could not save preferences: {ex.Message}");
        }
    }
}

/// <summary>The current world's saved preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, so it follows a change of the current services.
    /// </summary>
    private static PrefsStore S => EngineServices.Current.Prefs;

    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}

using System.Text.Json;

namespace Engine;

/// <summary>
/// Saved preferences: integers and texts by key, 0 and "" when missing. Every change is written at once,
/// atomically, to a file in the persistent folder, so nothing needs an explicit save.
/// </summary>
public static class Prefs
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, JsonElement> _values = new();
    private static string? _path;

    internal static void Open(string path)
    {
        lock (Gate)
        {
            _path = path;
            _values = new();
            if (!File.Exists(path)) return;
            try
            {
                _values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? new();
            }
            catch (JsonException ex)
            {
                // An unreadable file loses the preferences, not the app; keep it aside for inspection.
                EngineConsole.Error($"Saved preferences unreadable ({ex.Message}); starting empty.");
                try { File.Copy(path, path + ".bad", overwrite: true); } catch (IOException) { }
            }
        }
    }

    public static int GetInt(string key, int fallback = 0)
    {
        lock (Gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : fallback;
    }

    public static string GetString(string key, string fallback = "")
    {
        lock (Gate)
            return _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return _values.ContainsKey(key);
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    private static void Set(string key, JsonElement value)
    {
        lock (Gate)
        {
            _values[key] = value;
            Save();
        }
    }

    private static void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Could not save preferences: {ex.Message}");
        }
    }
}

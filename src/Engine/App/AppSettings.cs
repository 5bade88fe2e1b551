/*
 * Holds named JSON values and reads them as text, whole numbers or flags, with the caller's
 * fallback where a value is absent or doesn't fit the number or flag asked for. Load and FromPairs
 * build the dictionary; the getters only read it, and With builds a new instance.
 */
using System.Text.Json;

namespace Engine;

/// <summary>The app's build settings: a flat JSON object of names to values, read once at start.</summary>
public sealed class AppSettings
{
    private readonly Dictionary<string, JsonElement> _values;

    /// <summary>
    /// Keeps the given dictionary itself, not a copy, so a caller must not change it afterwards.
    /// </summary>
    public AppSettings(Dictionary<string, JsonElement>? values = null) => _values = values ?? new();

    public static AppSettings Empty { get; } = new();

    private static readonly JsonSerializerOptions ReadOptions =
        new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static AppSettings Load(string path)
    {
        // A missing file gives empty settings, but malformed JSON throws to the caller.
        if (!File.Exists(path)) return new AppSettings();
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path),
            ReadOptions);
        return new AppSettings(values);
    }

    public static AppSettings FromPairs(params (string Key, object? Value)[] pairs)
    {
        var d = new Dictionary<string, JsonElement>();
        foreach (var (k, v) in pairs) d[k] = JsonSerializer.SerializeToElement(v);
        return new AppSettings(d);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The fallback is for absent keys; a number comes back as its JSON text, and true as "True".
    /// </summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : v.ToString() : fallback;

    /// <summary>
    /// Both 42 and "42" give 42; 1.5 fails TryGetInt64, isn't a string, and so gives the fallback.
    /// </summary>
    public long GetLong(string key, long fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n
        : _values.TryGetValue(key, out v) && v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), out n) ? n
        : fallback;

    /// <summary>
    /// Only JSON true and false count; the string "true" gives the fallback.
    /// </summary>
    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>A copy with some values replaced (the host's and tests' overrides).</summary>
    public AppSettings With(string key, object? value)
    {
        // Copying first keeps the shared Empty instance unchanged.
        var d = new Dictionary<string, JsonElement>(_values) { [key] = JsonSerializer.SerializeToElement(value) };
        return new AppSettings(d);
    }
}

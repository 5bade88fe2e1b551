using System.Text.Json;
using Engine;

namespace DeviceSdk;

/// <summary>
/// Answers that replace the machine's own, read from a device profile file. A field left out
/// (null here) keeps the machine's answer.
/// </summary>
public sealed record DeviceProfile
{
    /// <summary>No overrides: every answer is the machine's.</summary>
    public static DeviceProfile Machine { get; } = new();

    /// <summary>Whether the device reports a usable network.</summary>
    public bool? NetworkAvailable { get; init; }

    /// <summary>Whether the connection is a mobile-data one.</summary>
    public bool? Cellular { get; init; }

    /// <summary>Free bytes of the storage; below 0 means the device cannot tell.</summary>
    public long? FreeDiskBytes { get; init; }

    /// <summary>Whether the user grants the requested permissions; false refuses them, earlier grants included.</summary>
    public bool? PermissionsGranted { get; init; }

    /// <summary>A fixed answer to the permission check, whatever was granted.</summary>
    public bool? CheckPermissions { get; init; }

    /// <summary>False: the SDK never sends its answer to a permission request.</summary>
    public bool? SdkAnswers { get; init; }

    /// <summary>Where the profile came from (for log lines); empty for one built in code.</summary>
    public string Source { get; init; } = "";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a profile file. Never throws: a missing, empty or malformed file is reported on the console
    /// and gives the machine's answers; a field of the wrong kind is reported and left out.
    /// </summary>
    public static DeviceProfile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Error($"Device profile {path} could not be read ({ex.Message}); using the machine's answers.");
            return Machine;
        }
        return Parse(text, path);
    }

    /// <summary>Reads a profile from its text; the same rules as <see cref="Load"/>.</summary>
    public static DeviceProfile Parse(string text, string source = "device profile")
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineConsole.Error($"Device profile {source} is empty; using the machine's answers.");
            return Machine with { Source = source };
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            EngineConsole.Error($"Device profile {source} is not valid JSON ({ex.Message}); using the machine's answers.");
            return Machine with { Source = source };
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineConsole.Error($"Device profile {source} must be a JSON object, not {doc.RootElement.ValueKind}; using the machine's answers.");
                return Machine with { Source = source };
            }
            var p = new DeviceProfile { Source = source };
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "networkAvailable": p = p with { NetworkAvailable = ReadBool(field, source) }; break;
                    case "cellular": p = p with { Cellular = ReadBool(field, source) }; break;
                    case "freeDiskBytes": p = p with { FreeDiskBytes = ReadLong(field, source) }; break;
                    case "permissionsGranted": p = p with { PermissionsGranted = ReadBool(field, source) }; break;
                    case "checkPermissions": p = p with { CheckPermissions = ReadBool(field, source) }; break;
                    case "sdkAnswers": p = p with { SdkAnswers = ReadBool(field, source) }; break;
                    default:
                        EngineConsole.Warning($"Device profile {source}: unknown field '{field.Name}' ignored.");
                        break;
                }
            }
            return p;
        }
    }

    private static bool? ReadBool(JsonProperty field, string source)
    {
        switch (field.Value.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            default:
                EngineConsole.Error($"Device profile {source}: '{field.Name}' must be true or false, not {OneLine(field.Value)}; the machine's answer stays.");
                return null;
        }
    }

    private static long? ReadLong(JsonProperty field, string source)
    {
        if (field.Value.ValueKind == JsonValueKind.Null) return null;
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt64(out var n)) return n;
        EngineConsole.Error($"Device profile {source}: '{field.Name}' must be a whole number of bytes, not {OneLine(field.Value)}; the machine's answer stays.");
        return null;
    }

    // A value as the file spells it, on one console line.
    private static string OneLine(JsonElement value) =>
        string.Join(' ', value.GetRawText().Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>A one-line account of the overrides, for the start-up log.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (NetworkAvailable is { } n) parts.Add($"networkAvailable={Json(n)}");
        if (Cellular is { } c) parts.Add($"cellular={Json(c)}");
        if (FreeDiskBytes is { } f) parts.Add($"freeDiskBytes={f}");
        if (PermissionsGranted is { } g) parts.Add($"permissionsGranted={Json(g)}");
        if (CheckPermissions is { } k) parts.Add($"checkPermissions={Json(k)}");
        if (SdkAnswers is { } a) parts.Add($"sdkAnswers={Json(a)}");
        return parts.Count == 0 ? "the machine's answers" : string.Join(", ", parts);
    }

    private static string Json(bool b) => b ? "true" : "false";
}

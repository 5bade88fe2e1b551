using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ContentTool;

/// <summary>Puts a module public key into an app settings file, as its "module.publicKey".</summary>
public static partial class SettingsPublicKey
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // The key's value where it already stands, so the rest of the file (comments, order, layout) is kept.
    [GeneratedRegex("""("module\.publicKey"\s*:\s*)"[^"\\]*"|("module\.publicKey"\s*:\s*)null""")]
    private static partial Regex ExistingValue();

    /// <summary>Throws <see cref="InvalidDataException"/> when the key could not be set in the file (checked before a key is made).</summary>
    public static void Check(string settingsFile) => Updated(settingsFile, "MFkw");

    /// <summary>Sets the key; a missing file becomes a settings object with just this key. Throws <see cref="InvalidDataException"/> for a file that is no JSON object.</summary>
    public static void Set(string settingsFile, string publicKey) => Engine.AtomicFile.WriteAllText(settingsFile, Updated(settingsFile, publicKey));

    private static string Updated(string settingsFile, string publicKey)
    {
        var text = File.Exists(settingsFile) ? File.ReadAllText(settingsFile) : "{}";
        var matches = ExistingValue().Matches(text);
        string updated;
        if (matches.Count == 1)
        {
            var m = matches[0];
            var head = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            updated = text[..m.Index] + head + "\"" + publicKey + "\"" + text[(m.Index + m.Length)..];
        }
        else
        {
            JsonObject root;
            try
            {
                root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject
                       ?? throw new InvalidDataException($"{settingsFile} is not a JSON object");
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"{settingsFile} is not valid JSON: {ex.Message}", ex);
            }
            root[ModuleSignature.PublicKeySetting] = publicKey;
            updated = root.ToJsonString(Indented) + "\n";
        }
        // The file must still read as settings with this key, or nothing is written.
        try
        {
            using var doc = JsonDocument.Parse(updated, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(ModuleSignature.PublicKeySetting, out var value)
                || value.GetString() != publicKey)
                throw new InvalidDataException($"{settingsFile}: could not set \"{ModuleSignature.PublicKeySetting}\"");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{settingsFile} is not valid JSON: {ex.Message}", ex);
        }
        return updated;
    }
}

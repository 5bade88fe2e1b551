using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentTool;

/// <summary>
/// What to build: the packs by name with their resources and persistent flag (the pack build's
/// <see cref="ABNameDefine"/> records) and the dependencies between packs.
/// </summary>
/// <example>
/// { "defines": [ { "abName": "ui", "resources": ["KUI/A.prefab"], "persistent": false } ],
///   "dependencies": { "ui": ["shared"] } }
/// </example>
public sealed class PackDefinition
{
    public List<ABNameDefine> defines = new();

    /// <summary>Pack name to the names of the packs it depends on.</summary>
    public Dictionary<string, List<string>> dependencies = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a definition file; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static PackDefinition Load(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var definition = JsonSerializer.Deserialize<PackDefinition>(stream, Options)
                ?? throw new InvalidDataException($"{file}: the definition is empty.");
            definition.defines ??= new();
            definition.dependencies ??= new();
            return definition;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    /// <summary>The packs a pack depends on (none when the definition names none).</summary>
    public IReadOnlyList<string> ChildrenOf(string abName) =>
        dependencies.TryGetValue(abName, out var list) && list != null ? list : [];
}

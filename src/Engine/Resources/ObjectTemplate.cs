using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Object templates: a JSON description of an object tree (names, active flags, placement, layer, tag,
/// components with field values) read into a detached <see cref="SceneObject"/> tree. Instantiating the
/// tree (<see cref="SceneObject.Instantiate"/>) copies it into the scene and runs the creation callbacks.
/// </summary>
/// <remarks>
/// An object is <c>{"name", "active", "tag", "layer", "position": [x,y,z], "rotation": [x,y,z,w] or Euler
/// degrees [x,y,z], "scale": [x,y,z], "components": [...], "children": [...]}</c>; every key is optional.
/// A component is <c>{"type": "ClassName", "enabled": true, "fields": {...}}</c>. Field values are JSON
/// numbers, texts, booleans, enum names, arrays for vectors and lists, "#RRGGBB[AA]" for colour structs,
/// objects for plain data records, <c>{"$ref": "child/path"}</c> for an object or component of the same
/// template (the empty path is the root) and <c>{"$asset": "path"}</c> for a resource: for a built-in
/// template a built-in resource path (its extension is dropped), for a template in a pack an asset of the
/// same pack (below the pack's <see cref="ResourcePack.AssetRoot"/>). A template cannot name a template.
/// Component types are looked up by name among the component classes of the loaded assemblies only.
/// </remarks>
public static class ObjectTemplate
{
    /// <summary>Deepest nesting of JSON a template may have (objects, lists and records together).</summary>
    public const int MaxJsonDepth = 128;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxJsonDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads a template. <paramref name="name"/> names the root when the JSON gives none and names the
    /// template in error messages; <paramref name="resolveAsset"/> finds the resources that
    /// <c>"$asset"</c> values name (null: every such value is none). Throws <see cref="TemplateException"/>.
    /// </summary>
    public static SceneObject Parse(ReadOnlyMemory<byte> json, string name, Func<string, Type, object?>? resolveAsset = null)
    {
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
            throw new TemplateException($"Template '{name}': the text is not valid UTF-8.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new TemplateException($"Template '{name}': not valid JSON ({ex.Message}).", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new TemplateException($"Template '{name}': the top level must be a JSON object.");
            var reader = new TemplateReader(name, resolveAsset);
            try
            {
                return reader.Read(doc.RootElement);
            }
            catch (InvalidOperationException ex)
            {
                throw new TemplateException($"Template '{name}': {ex.Message}", ex);
            }
        }
    }

    /// <summary>Reads a template from its JSON text; see <see cref="Parse(ReadOnlyMemory{byte}, string, Func{string, Type, object?}?)"/>.</summary>
    public static SceneObject Parse(string json, string name, Func<string, Type, object?>? resolveAsset = null)
        => Parse(Encoding.UTF8.GetBytes(json), name, resolveAsset);

    internal static Quaternion EulerDegrees(float x, float y, float z)
    {
        const float toRad = MathF.PI / 180f;
        // Applied as z, then x, then y, as scene editors usually show them.
        return Quaternion.CreateFromYawPitchRoll(y * toRad, x * toRad, z * toRad);
    }
}

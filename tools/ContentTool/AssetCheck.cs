using System.Text.Json;
using Engine;
using StbImageSharp;

namespace ContentTool;

/// <summary>
/// Catches resources the launcher could not load before they are shipped: templates that are not a JSON
/// object, pictures the decoder does not recognise. (Component names are checked when the game loads them.)
/// </summary>
public static class AssetCheck
{
    /// <summary>Every fault found in the definition's resources, each naming the file.</summary>
    public static List<string> Faults(PackDefinition definition, string sourceFolder)
    {
        var faults = new List<string>();
        foreach (var path in definition.defines.SelectMany(d => d.resources))
        {
            var file = Path.Combine(sourceFolder, path);
            var kind = AssetKinds.FromPath(path);
            try
            {
                if (kind == AssetKind.Template)
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
                    {
                        CommentHandling = JsonCommentHandling.Skip,
                        AllowTrailingCommas = true,
                        MaxDepth = ObjectTemplate.MaxJsonDepth,
                    });
                    if (doc.RootElement.ValueKind != JsonValueKind.Object)
                        faults.Add($"template \"{path}\" is not a JSON object");
                }
                else if (kind == AssetKind.Texture)
                {
                    using var stream = File.OpenRead(file);
                    if (ImageInfo.FromStream(stream) is not { Width: > 0, Height: > 0 })
                        faults.Add($"picture \"{path}\" is not a PNG, JPEG, BMP or TGA file");
                }
            }
            catch (JsonException ex)
            {
                faults.Add($"template \"{path}\" is not valid JSON: {ex.Message}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                faults.Add($"\"{path}\" cannot be read: {ex.Message}");
            }
        }
        return faults;
    }
}

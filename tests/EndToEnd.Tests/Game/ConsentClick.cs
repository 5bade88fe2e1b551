using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Where a named object of a built-in window template sits in the App's window: the sum of the placements
/// from the template's root down to the object, taken from the 1280x720 design space (origin at the centre,
/// y up) to window pixels.
/// </summary>
internal static partial class TemplatePoint
{
    public static (int X, int Y)? Find(string templateFile, string objectName, int windowWidth = 1280, int windowHeight = 720)
    {
        if (!File.Exists(templateFile)) return null;
        var json = CommentLine().Replace(File.ReadAllText(templateFile), "");
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (Walk(doc.RootElement, objectName, Vector2.Zero) is not { } p) return null;
        return ((int)MathF.Round(windowWidth / 2f + p.X), (int)MathF.Round(windowHeight / 2f - p.Y));
    }

    private static Vector2? Walk(JsonElement node, string name, Vector2 at)
    {
        if (node.TryGetProperty("position", out var pos) && pos.GetArrayLength() >= 2)
            at += new Vector2(pos[0].GetSingle(), pos[1].GetSingle());
        if (node.TryGetProperty("name", out var n) && n.GetString() == name) return at;
        if (!node.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
        {
            if (Walk(child, name, at) is { } found) return found;
        }
        return null;
    }

    [GeneratedRegex(@"^\s*//.*$", RegexOptions.Multiline)]
    private static partial Regex CommentLine();
}

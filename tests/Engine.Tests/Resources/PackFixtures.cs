/*
 * Builds a small in-memory pack with one asset each of five kinds, plus the image and template
 * data used in it. Sample returns the writer, and Bytes turns a writer into file content with the
 * default prefix in front, so readers must open it at PrefixLength.
 */
using System.Text;

namespace Engine.Tests.Resources;

/// <summary>Small packs written to a temp folder for the reader tests.</summary>
internal static class PackFixtures
{
    /// <summary>A 1x1 PNG (one opaque pixel).</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public const string TemplateJson = """
        { "name": "Box", "children": [ { "name": "Lid", "layer": 3 } ] }
        """;

    /// <summary>
    /// Corruptions and SampleNames in ResourcePackTests rely on these five entries, so change them
    /// together.
    /// </summary>
    public static ResourcePackWriter Sample()
    {
        var w = new ResourcePackWriter();
        w.Add("assets/externresources/x.bytes", AssetKind.Text, Encoding.UTF8.GetBytes("hello"));
        // The mixed case lets tests show that lookup ignores case.
        w.Add("assets/externresources/Icons/Foo.png", AssetKind.Texture, Png);
        w.Add("assets/externresources/kui/box.prefab", AssetKind.Template, Encoding.UTF8.GetBytes(TemplateJson));
        // The line break at the end must not become part of the shader's name.
        w.Add("assets/externresources/shaders/ui-glow.shader", AssetKind.Shader, Encoding.UTF8.GetBytes("UI/Glow\n"));
        w.Add("assets/externresources/sfx/click.wav", AssetKind.Audio, [1, 2, 3, 4]);
        return w;
    }

    public static byte[] Bytes(ResourcePackWriter w)
    {
        using var ms = new MemoryStream();
        w.Write(ms, ResourcePackWriter.DefaultPrefix);
        return ms.ToArray();
    }
}

/*
 * Checks the font file that ships with the app, and the parser that reads it. One test looks at
 * the metrics and the basic characters, one scans the text files under the source roots for
 * characters the font lacks, and one feeds the parser bytes it must refuse. The first two find the
 * repository through the path this source was compiled from, so they need the source tree to be
 * there when they run.
 */
using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Every character of every built-in text (sources, templates, text assets, settings) must be in the font
/// the app ships, or it would draw as a box. Rebuild the font with tools/font/make_font_subset.py.
/// </summary>
public class BuiltInTextTests
{
    // Keep in step with tools/font/make_font_subset.py.
    private static readonly string[] TextRoots = ["src/Launcher", "src/App", "src/DeviceSdk", "src/Engine"];
    /// <summary>
    /// Matched with the leading dot and against a lower-cased extension, so entries here must be
    /// lower case.
    /// </summary>
    private static readonly HashSet<string> TextSuffixes = [".cs", ".json", ".txt", ".prefab", ".xml", ".html", ".md"];

    /// <summary>
    /// The compiler fills in the path of this source; three levels up from tests/Engine.Tests/UI is
    /// the repository root. Moving this source to another depth breaks that count.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string FontPath => Path.Combine(RepoRoot(), "src", "App", "Resources", "Fonts", "NotoSansCJKsc-Subset.otf");

    [Fact]
    public void The_shipped_font_is_a_readable_single_face_with_sensible_metrics()
    {
        var info = OpenTypeInfo.Load(FontPath);
        Assert.Equal(1000, info.UnitsPerEm);
        Assert.InRange(info.LineHeightPerEm, 1.0f, 2.0f);
        // Printable ASCII is checked here because the scan of the built-in texts skips everything
        // below 0x80.
        for (var cp = 0x20; cp < 0x7F; cp++) Assert.Contains(cp, info.Codepoints);
        Assert.Contains('确', info.Codepoints);
    }

    [Fact]
    public void Every_character_of_every_built_in_text_is_in_the_shipped_font()
    {
        var font = OpenTypeInfo.Load(FontPath).Codepoints;
        var root = RepoRoot();
        // Sorted by code point for a steady report; TryAdd keeps the first file in which a
        // character was met.
        var missing = new SortedDictionary<int, string>();
        foreach (var rel in TextRoots)
        {
            var dir = Path.Combine(root, rel);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relPath = Path.GetRelativePath(root, file);
                var parts = relPath.Split(Path.DirectorySeparatorChar);
                if (parts.Contains("bin") || parts.Contains("obj") || !TextSuffixes.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
                var text = File.ReadAllText(file);
                for (var i = 0; i < text.Length; i++)
                {
                    int cp = text[i];
                    // A character beyond U+FFFF takes two chars: D83D DE00 is U+1F600. The ++i
                    // steps over the second half, so it is not looked up by itself.
                    if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
                    if (cp < 0x80 || cp == 0xFEFF || font.Contains(cp)) continue;
                    missing.TryAdd(cp, relPath);
                }
            }
        }
        Assert.True(missing.Count == 0,
            "Characters missing from the app font (run /usr/bin/python3 tools/font/make_font_subset.py): "
            + string.Join(", ", missing.Take(30).Select(kv => $"U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' in {kv.Value}")));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0 })] // a collection ("ttcf") is not read
    public void A_file_that_is_not_a_single_font_is_refused(byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => OpenTypeInfo.Parse(data));
    }
}

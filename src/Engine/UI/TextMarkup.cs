/*
 * Turns label text into a flat array of code points, with colours and links stored as indexes into
 * two side lists. Parse scans once, carrying the current colour and link; a recognised tag changes
 * that state and produces no item, while other text is stamped with it. The caller owns the array
 * and lists: the lists are cleared at the start, and the array is replaced by a larger one when it
 * fills up.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Label markup: "[rrggbb]" (or "[rrggbbaa]") starts a colour, "[-]" goes back to the previous one;
/// "[url=id]...[/url]" marks a link with that id. Anything else in brackets is shown as it stands.
/// </summary>
internal static class TextMarkup
{
    public struct Item
    {
        public int Codepoint;
        public int ColorIndex; // -1: the label's colour
        public int Link;       // -1: no link
    }

    /// <summary>Splits text into characters with their colours and links. Reuses the given storage.</summary>
    public static int Parse(string text, bool markup, ref Item[] items, List<Color> palette, List<string> links)
    {
        palette.Clear();
        links.Clear();
        var count = 0;
        // Holds the colours to return to. In "[ff0000]a[00ff00]b[-]c" the indexes are 0 for a, 1
        // for b and 0 again for c.
        Span<int> colorStack = stackalloc int[16];
        var colorDepth = 0;
        var color = -1;
        var link = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (markup && ch == '[')
            {
                // Without a closing bracket, or with an unknown tag, control falls through and the
                // '[' becomes an ordinary character.
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Length == 1 && tag[0] == '-')
                    {
                        color = colorDepth > 0 ? colorStack[--colorDepth] : -1;
                        i = close;
                        continue;
                    }
                    if ((tag.Length == 6 || tag.Length == 8) && Color.TryParseHex(tag, out var c))
                    {
                        // The depth check keeps writes inside the 16 slots; at full depth the new
                        // colour applies but the one before it is not saved.
                        if (colorDepth < colorStack.Length) colorStack[colorDepth++] = color;
                        palette.Add(c);
                        color = palette.Count - 1;
                        i = close;
                        continue;
                    }
                    if (tag.StartsWith("url=", StringComparison.Ordinal))
                    {
                        links.Add(tag[4..].ToString());
                        link = links.Count - 1;
                        i = close;
                        continue;
                    }
                    if (tag.SequenceEqual("/url"))
                    {
                        // Links do not nest: a second url tag replaces the first, and the end tag
                        // goes straight to no link.
                        link = -1;
                        i = close;
                        continue;
                    }
                }
            }
            int cp = ch;
            // A surrogate pair becomes one item, and the extra index step skips its second half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            // Dropping '\r' makes "\r\n" count as a single line break.
            if (cp == '\r') continue;
            // The minimum of 16 lets an empty array grow, as doubling 0 would not.
            if (count == items.Length) Array.Resize(ref items, Math.Max(16, items.Length * 2));
            items[count++] = new Item { Codepoint = cp, ColorIndex = color, Link = link };
        }
        // Items from this count on may be left over from an earlier parse.
        return count;
    }
}

/*
 * Turns text blocks into positioned lines. Lay goes through the blocks in order, gives each kind
 * its size and spacing, and keeps a running top that ends up as the page height. Wrap fills each
 * line greedily with the pieces that Tokens yields, measuring them by the summed advances of their
 * characters. Tokens alone decides where a line may break, except that Wrap cuts a piece too wide
 * for a whole line.
 */
using System.Text;
using Engine.UI;

namespace Engine;

/// <summary>Wraps a page's blocks into lines for a width, with the UI font's metrics (CJK breaks between characters).</summary>
public static class WebViewLayout
{
    /// <summary>The lines and the page's whole height, in pixels.</summary>
    public static (List<WebViewLine> Lines, float Height) Lay(IReadOnlyList<WebPageBlock> blocks, string title, float width, float fontSize, IFontMetrics metrics)
    {
        var lines = new List<WebViewLine>();
        var y = 0f;
        // A window narrower than its margins can give a zero or negative width; this floor, 44
        // pixels at font size 22, still leaves room for some text per line.
        width = Math.Max(width, fontSize * 2);
        void Add(string text, WebPageBlockKind kind, float size, float gapAfter)
        {
            // With size 20 and a metric line height of 24, lines are 28 pixels apart. The gap is
            // added once after the block's last line, so the page height includes the final gap.
            var lineHeight = metrics.LineHeight(size) + size * 0.2f;
            foreach (var line in Wrap(text, width, size, metrics))
            {
                lines.Add(new WebViewLine(line, y, size, kind));
                y += lineHeight;
            }
            y += gapAfter;
        }

        if (title.Length > 0) Add(title, WebPageBlockKind.Heading, fontSize * 1.4f, fontSize * 0.8f);
        foreach (var b in blocks)
        {
            switch (b.Kind)
            {
                case WebPageBlockKind.Heading: Add(b.Text, b.Kind, fontSize * 1.2f, fontSize * 0.5f); break;
                case WebPageBlockKind.ListItem: Add("• " + b.Text, b.Kind, fontSize, fontSize * 0.3f); break;
                default: Add(b.Text, b.Kind, fontSize, fontSize * 0.6f); break;
            }
        }
        return (lines, y);
    }

    /// <summary>Breaks one paragraph into lines no wider than <paramref name="width"/> (a word wider than a line is cut).</summary>
    public static List<string> Wrap(string text, float width, float size, IFontMetrics metrics)
    {
        var result = new List<string>();
        var line = new StringBuilder();
        var lineWidth = 0f;
        foreach (var token in Tokens(text))
        {
            var w = Measure(token, size, metrics);
            var isSpace = token == " ";
            // A space never forces a break, even when it overhangs the width; the next word does,
            // and TrimEnd then removes the space. At width 100, a 60 pixel word, a 10 pixel space
            // and a 40 pixel word make 110, so the second word starts a new line.
            if (lineWidth + w > width && line.Length > 0 && !isSpace)
            {
                result.Add(line.ToString().TrimEnd());
                line.Clear();
                lineWidth = 0;
            }
            // A space that would open a line is dropped, so wrapped lines are not indented.
            if (isSpace && line.Length == 0) continue;
            if (w > width)
            {
                // One word wider than the line: cut it where it no longer fits.
                foreach (var rune in token.EnumerateRunes())
                {
                    var rw = metrics.Advance(rune.Value, size);
                    // The length test puts at least one character on each line, even one wider
                    // than the line. At width 100 with 30 pixel characters, three fit and the
                    // fourth starts a new line; what is left stays open for the next token.
                    if (lineWidth + rw > width && line.Length > 0)
                    {
                        result.Add(line.ToString());
                        line.Clear();
                        lineWidth = 0;
                    }
                    line.Append(rune.ToString());
                    lineWidth += rw;
                }
                continue;
            }
            line.Append(token);
            lineWidth += w;
        }
        if (line.Length > 0) result.Add(line.ToString().TrimEnd());
        return result;
    }

    private static float Measure(string s, float size, IFontMetrics metrics)
    {
        var w = 0f;
        foreach (var r in s.EnumerateRunes()) w += metrics.Advance(r.Value, size);
        return w;
    }

    // Words of narrow script stay whole; each wide character is a token of its own; closing punctuation sticks to what it follows.
    private static IEnumerable<string> Tokens(string text)
    {
        var word = new StringBuilder();
        // Holds back a wide character until the next one is seen, since closing punctuation may
        // have to join it. At most one of word and pending holds text at any time, which keeps the
        // tokens in reading order.
        string? pending = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (TextBreaking.IsSpace(cp))
            {
                if (word.Length > 0) { yield return word.ToString(); word.Clear(); }
                if (pending != null) { yield return pending; pending = null; }
                yield return " ";
                continue;
            }
            // Tested before the wide check, so punctuation that is itself wide still joins what it
            // follows. Wide A, wide B and a closing mark give two tokens, A and B with the mark.
            if (TextBreaking.NoLineStart(cp))
            {
                if (word.Length > 0) word.Append(rune.ToString());
                else if (pending != null) pending += rune.ToString();
                else pending = rune.ToString();
                continue;
            }
            if (TextBreaking.IsWide(cp))
            {
                if (word.Length > 0) { yield return word.ToString(); word.Clear(); }
                if (pending != null) yield return pending;
                pending = rune.ToString();
                continue;
            }
            if (pending != null) { yield return pending; pending = null; }
            word.Append(rune.ToString());
        }
        if (word.Length > 0) yield return word.ToString();
        if (pending != null) yield return pending;
    }
}

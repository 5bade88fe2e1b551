/*
 * Breaks a run of parsed characters into lines and gives them positions inside a rectangle. Build
 * walks the items once, appends glyphs at a running x, and moves the tail of a line down when it
 * grows too wide; EndLine records the finished line and enforces the line limit. Place then shifts
 * the stored glyphs by alignment, using the line widths and Height that Build left behind. Place
 * adds to the positions already there, so it belongs after a Build, once per Build.
 */
namespace Engine.UI;

/// <summary>Lines and character positions of a label's text (local units, y up, cell tops).</summary>
internal sealed class TextLayout
{
    public struct Placed
    {
        public float X, Top, Advance;
        public int Codepoint, ColorIndex, Link, Line;
    }

    public struct Line
    {
        public int Start, Count;
        public float Width;
    }

    /// <summary>
    /// Buffers are kept between builds and grow by doubling; entries at or past GlyphCount and
    /// LineCount are leftovers.
    /// </summary>
    public Placed[] Glyphs = new Placed[32];
    public int GlyphCount;
    public Line[] Lines = new Line[4];
    public int LineCount;
    public float LineStep, LineHeight, Width, Height, FontSize;

    /// <summary>Lays the characters out in lines starting at x 0, top 0.</summary>
    public void Build(ReadOnlySpan<TextMarkup.Item> items, float size, float maxWidth, float spacingX, float spacingY, int maxLines, IFontMetrics metrics)
    {
        GlyphCount = 0;
        LineCount = 0;
        FontSize = size;
        LineHeight = metrics.LineHeight(size);
        LineStep = LineHeight + spacingY;
        // A zero, negative or infinite maxWidth turns wrapping off, leaving '\n' as the sole line
        // break.
        var wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        var lineStart = 0;
        // Index of the glyph that would start the next line if the current one overflowed; -1
        // while the line offers no such place.
        var lastBreak = -1;
        var x = 0f;
        var wrapped = false;
        var full = false;

        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            var cp = it.Codepoint;
            if (cp == '\n')
            {
                if (!EndLine(lineStart, maxLines)) { full = true; break; }
                lineStart = GlyphCount; lastBreak = -1; x = 0; wrapped = false;
                continue;
            }
            if (wrapped && GlyphCount == lineStart && TextBreaking.IsSpace(cp)) continue;

            var adv = metrics.Advance(cp, size) + spacingX;
            if (GlyphCount > lineStart)
            {
                var prev = Glyphs[GlyphCount - 1].Codepoint;
                if (TextBreaking.IsSpace(prev) && !TextBreaking.IsSpace(cp)) lastBreak = GlyphCount;
                else if ((TextBreaking.IsWide(cp) || TextBreaking.IsWide(prev)) && !TextBreaking.IsSpace(cp)
                         && !TextBreaking.NoLineStart(cp) && !TextBreaking.NoLineEnd(prev)) lastBreak = GlyphCount;

                // A space may run past maxWidth without wrapping, since EndLine leaves trailing
                // spaces out of the width.
                if (wrap && x + adv > maxWidth && !TextBreaking.IsSpace(cp))
                {
                    int breakAt;
                    // Prefers the last allowed break, otherwise splits the word right before this
                    // character.
                    if (lastBreak > lineStart) breakAt = lastBreak;
                    else if (TextBreaking.NoLineStart(cp)) breakAt = -1; // let the stop hang at the line end
                    else breakAt = GlyphCount;
                    if (breakAt > lineStart)
                    {
                        var moved = GlyphCount - breakAt;
                        // With advances of 10 and maxWidth 40, "ab cd" overflows at d (x 40): the
                        // break is at c, shift is 30, c moves to 0 and d lands at 10.
                        var shift = breakAt < GlyphCount ? Glyphs[breakAt].X : x;
                        // Cuts the count for a moment so that EndLine measures just the closed
                        // line; the moved glyphs stay in the array and are counted again below.
                        GlyphCount = breakAt;
                        if (!EndLine(lineStart, maxLines)) { full = true; break; }
                        lineStart = breakAt;
                        GlyphCount = breakAt + moved;
                        for (var g = breakAt; g < GlyphCount; g++)
                        {
                            // EndLine has already raised LineCount, so these glyphs take the
                            // number and top of the new line.
                            Glyphs[g].X -= shift;
                            Glyphs[g].Line = LineCount;
                            Glyphs[g].Top = -LineCount * LineStep;
                        }
                        x -= shift;
                        lastBreak = -1;
                        wrapped = true;
                    }
                }
            }
            if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
            Glyphs[GlyphCount++] = new Placed
            {
                X = x, Top = -LineCount * LineStep, Advance = adv - spacingX,
                Codepoint = cp, ColorIndex = it.ColorIndex, Link = it.Link, Line = LineCount,
            };
            x += adv;
        }
        // Closes the last line. Empty text still gives one line of width 0, and a final '\n' gives
        // an empty line after it.
        if (!full && (GlyphCount > lineStart || LineCount == 0 || items.Length > 0 && items[^1].Codepoint == '\n')) EndLine(lineStart, maxLines);
        Width = 0;
        for (var l = 0; l < LineCount; l++) Width = MathF.Max(Width, Lines[l].Width);
        // The last line has no spacing below it: three lines of height 20 with spacingY 4 give 72
        // - 4 = 68.
        Height = LineCount > 0 ? LineCount * LineStep - spacingY : 0;
    }

    // Closes the line from lineStart to the current end. False when the line limit is reached.
    private bool EndLine(int lineStart, int maxLines)
    {
        // With a limit of 2, the third call lands here and discards the glyphs gathered for line
        // three. A limit of 0 or less means no limit.
        if (maxLines > 0 && LineCount >= maxLines)
        {
            GlyphCount = lineStart;
            return false;
        }
        // Trailing spaces stay in the line's Count but not in its width, so they don't push
        // right-aligned or centred text aside.
        var end = GlyphCount;
        while (end > lineStart && TextBreaking.IsSpace(Glyphs[end - 1].Codepoint)) end--;
        var width = end > lineStart ? Glyphs[end - 1].X + Glyphs[end - 1].Advance : 0;
        if (LineCount == Lines.Length) Array.Resize(ref Lines, Lines.Length * 2);
        Lines[LineCount++] = new Line { Start = lineStart, Count = GlyphCount - lineStart, Width = width };
        if (maxLines > 0 && LineCount >= maxLines) { /* later text is dropped by the next EndLine */ }
        return true;
    }

    /// <summary>Moves lines into a rectangle by alignment (x0, y0 bottom left, x1, y1 top right).</summary>
    public void Place(float x0, float y0, float x1, float y1, TextAlignment align, VerticalAlignment valign)
    {
        // Glyph tops are 0 or below for the first line and downwards, so one offset places the
        // block. Centred in 0 to 100 with Height 60, the top is 100 - 20 = 80.
        var top = valign switch
        {
            VerticalAlignment.Top => y1,
            VerticalAlignment.Bottom => y0 + Height,
            _ => y1 - ((y1 - y0) - Height) * 0.5f,
        };
        var rectW = x1 - x0;
        for (var l = 0; l < LineCount; l++)
        {
            ref var line = ref Lines[l];
            var dx = align switch
            {
                TextAlignment.Right => x1 - line.Width,
                TextAlignment.Center => x0 + (rectW - line.Width) * 0.5f,
                _ => x0,
            };
            for (var g = line.Start; g < line.Start + line.Count; g++)
            {
                Glyphs[g].X += dx;
                Glyphs[g].Top += top;
            }
        }
    }
}

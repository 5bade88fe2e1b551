/*
 * Checks label text from markup to glyphs: colour runs, links, line breaking, overflow modes,
 * alignment and layout after a change. Most tests read the printed lines or sizes straight from
 * the label, which need no driver step; those that look at drawn glyphs step the driver first. The
 * expected numbers follow from a 20 px font, where a wide character advances 20, a narrow one 10,
 * and a line is 25 high.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

// Headless metrics: narrow characters are half the font size wide, CJK ones the whole size.
public sealed class LabelTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    private Label Make(string text, int width = 400, int height = 200, LabelOverflow overflow = LabelOverflow.ClampContent, int size = 20)
    {
        var l = _s.Add<Label>("l", _s.Window);
        l.SetDimensions(width, height);
        l.FontSize = size;
        l.Overflow = overflow;
        // With no extra spacing, the height of a text is just its line count times the line
        // height.
        l.SpacingY = 0;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Colour_markup_colours_its_run_and_goes_back_to_the_previous_colour()
    {
        // The counted progress text of the loading window.
        var l = Make(string.Format(CultureInfo.InvariantCulture, "{0}[2c8a16]（{1}{2}）[-]", "下载", 33, "%") + "[ff0000]a[00ff00]b[-]c[-]d");
        l.Color = Color.White;
        Assert.Equal(["下载（33%）abcd"], l.GetPrintedLines());
        var green = Color.FromHex("2c8a16");
        // Indexes count printed characters, not markup: 0 to 6 are "下载（33%）" and 7 to 10 are
        // "abcd".
        Assert.Equal(Color.White, l.GetPrintedColor(0));
        Assert.Equal(green, l.GetPrintedColor(2));
        Assert.Equal(green, l.GetPrintedColor(6));
        Assert.Equal(Color.FromHex("ff0000"), l.GetPrintedColor(7));
        Assert.Equal(Color.FromHex("00ff00"), l.GetPrintedColor(8));
        // Colours nest like a stack: the first "[-]" after b returns to red, and the next one to
        // the label's own colour.
        Assert.Equal(Color.FromHex("ff0000"), l.GetPrintedColor(9));
        Assert.Equal(Color.White, l.GetPrintedColor(10));

        // Drawn: the markup colour replaces the label's colour, the label's alpha still applies.
        l.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        _s.Driver.Step();
        var drawn = l.DrawCall!.Glyphs[2].Color;
        Assert.Equal(green.WithAlpha(0.5f), drawn);
        Assert.Equal(l.Color, l.DrawCall.Glyphs[0].Color);
    }

    [Theory]
    [InlineData("[notacolour]x", "[notacolour]x")]
    [InlineData("a[-]b", "ab")]          // an extra "[-]" is harmless
    [InlineData("[12345]x", "[12345]x")]  // not six digits
    [InlineData("half [2c8a16", "half [2c8a16")]
    public void Text_that_is_not_markup_is_shown_as_it_stands(string text, string shown)
    {
        // The width of 2000 keeps wrapping out of the result.
        Assert.Equal([shown], Make(text, width: 2000).GetPrintedLines());
    }

    [Fact]
    public void Markup_can_be_turned_off()
    {
        var l = Make("[2c8a16]x[-]");
        l.SupportMarkup = false;
        Assert.Equal(["[2c8a16]x[-]"], l.GetPrintedLines());
    }

    [Fact]
    public void Links_are_found_at_their_world_position()
    {
        // 20 px font, left aligned, top aligned, label at the origin 400 wide: x from -200, line 0 from y 100 down to 80.
        var l = Make("请阅读[url=policy]协议[/url]和[url=private]政策[/url]");
        l.Alignment = TextAlignment.Left;
        l.VerticalAlignment = VerticalAlignment.Top;
        Assert.Equal(["policy", "private"], l.Links);
        // Three plain characters take 60 px, so 70 px from the left edge is the middle of the
        // first link character.
        Assert.Equal("policy", l.GetLinkAtPosition(new Vector3(-200 + 3 * 20 + 10, 90, 0)));
        // "政策" starts after six characters, at 120 px; 150 falls on its second one.
        Assert.Equal("private", l.GetLinkAtPosition(new Vector3(-200 + 6 * 20 + 30, 90, 0)));
        Assert.Equal("", l.GetLinkAtPosition(new Vector3(-200 + 10, 90, 0)));  // plain text
        Assert.Equal("", l.GetLinkAtPosition(new Vector3(-200 + 70, 40, 0)));  // below the line
        l.Node.LocalPosition = new Vector3(1000, 0, 0);
        // Moving the label moves its links as well, without a driver step in between.
        Assert.Equal("policy", l.GetLinkAtPosition(new Vector3(1000 - 200 + 70, 90, 0)));
    }

    [Fact]
    public void Cjk_wraps_between_characters_latin_at_spaces_and_stops_never_start_a_line()
    {
        // Five characters of 20 px fill 100 exactly, and an exact fit stays on the line.
        Assert.Equal(["一二三四五", "六七"], Make("一二三四五六七", width: 100).GetPrintedLines());
        // "hello" takes 50 px and "hello world" 110, so the break falls at the space, which is not
        // printed.
        Assert.Equal(["hello", "world"], Make("hello world", width: 60).GetPrintedLines());
        // "，" would start line 2; the character before it moves down with it.
        Assert.Equal(["一二三四", "五，六"], Make("一二三四五，六", width: 100).GetPrintedLines());
        // A word longer than the line is cut.
        Assert.Equal(["abcd", "efgh"], Make("abcdefgh", width: 40).GetPrintedLines());
        Assert.Equal(["第一行", "", "第三"], Make("第一行\n\n第三", width: 400).GetPrintedLines());
    }

    [Fact]
    public void Overflow_modes_size_the_label_or_the_text()
    {
        var free = Make("一二三\nab", overflow: LabelOverflow.ResizeFreely);
        Assert.Equal(new Vector2(60, 50), free.Size); // 3 wide characters; two lines of 25

        var grow = Make("一二三四五六七", width: 100, overflow: LabelOverflow.ResizeHeight);
        // Seven characters at five to a line need two lines of 25; the width stays at 100.
        Assert.Equal(50, grow.Size.Y);

        var shrink = Make("一二三四五六七八九十", width: 100, height: 25, overflow: LabelOverflow.ShrinkContent);
        Assert.Equal(1, shrink.LineCount);
        // At size 10 the ten characters take exactly 100 px on one line; at 11 they would need
        // 110.
        Assert.Equal(10, shrink.PrintedFontSize);

        var clamp = Make("一二三四五六七八九十一二", width: 100, height: 50);
        // Twelve characters need three lines, or 75 px, but a height of 50 has room for only two.
        Assert.Equal(2, clamp.LineCount);

        var limited = Make("一二三四五六七八九十一二\n三", width: 100, height: 500);
        limited.MaxLines = 1;
        // Both the wrapped rest and the text after the line break are dropped, although the height
        // would hold them.
        Assert.Equal(["一二三四五"], limited.GetPrintedLines());
        Assert.Equal(new Vector2(100, 25), limited.PrintedSize);
    }

    [Fact]
    public void Alignment_places_lines_in_the_rectangle()
    {
        var l = Make("ab", width: 200, height: 100);
        // "ab" is 20 px wide in a 200 px label: 180 px are left over, half of them on the left
        // when centred and all of them when right aligned.
        foreach (var (align, expectedLeft) in new[] { (TextAlignment.Left, 0f), (TextAlignment.Center, 90f), (TextAlignment.Right, 180f) })
        {
            l.Alignment = align;
            _s.Driver.Step();
            var g = l.DrawCall!.Glyphs[0];
            Assert.Equal(540 + expectedLeft, g.Position.X, 3); // the label's left edge is at screen x 540
            Assert.Equal(20, g.Size);
        }
    }

    [Fact]
    public void Text_changes_lay_out_again_and_new_metrics_apply()
    {
        var l = Make("一二", overflow: LabelOverflow.ResizeFreely);
        Assert.Equal(40, l.Size.X);
        l.Text = "一二三四";
        Assert.Equal(80, l.Size.X);
        // The text is not touched here, so the label itself must notice the new metrics: 4
        // characters x 2 x 20 = 160.
        FontMetrics.Current = new WideMetrics();
        Assert.Equal(160, l.Size.X);
    }

    private sealed class WideMetrics : IFontMetrics
    {
        public float Advance(int codepoint, float size) => 2 * size;
        public float LineHeight(float size) => size;
        public bool HasGlyph(int codepoint) => true;
    }
}

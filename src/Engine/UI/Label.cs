using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in the UI font: font size in UI units, alignment, wrapping, colour markup "[2c8a16]...[-]" and
/// links "[url=id]...[/url]" (see <see cref="GetLinkAtPosition"/>). Line feeds start new lines.
/// </summary>
public sealed class Label : Widget
{
    internal static readonly object TextKey = new();

    private TextMarkup.Item[] _items = [];
    private int _itemCount;
    private List<Color> _palette = new();
    private List<string> _links = new();
    private TextLayout _layout = new();
    private bool _parsed;
    private bool _inLayout;

    // Inputs of the latest layout; a change of any lays the text out again.
    private string? _kText;
    private int _kSize, _kW, _kH, _kMaxLines, _kMetrics = -1;
    private float _kSpX, _kSpY;
    private LabelOverflow _kOverflow;
    private TextAlignment _kAlign;
    private VerticalAlignment _kVAlign;
    private Pivot _kPivot;
    private bool _kMarkup;

    /// <summary>The text, with markup when <see cref="SupportMarkup"/> is set.</summary>
    public string Text = "";

    /// <summary>Font size in UI units.</summary>
    public int FontSize = 22;

    public TextAlignment Alignment = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment = VerticalAlignment.Middle;
    public LabelOverflow Overflow = LabelOverflow.ShrinkContent;

    /// <summary>Most lines shown (0: no limit).</summary>
    public int MaxLines;

    /// <summary>Extra space between characters and between lines, in UI units.</summary>
    public float SpacingX;
    public float SpacingY;

    /// <summary>Colour and link markup is read (true) or shown as it stands.</summary>
    public bool SupportMarkup = true;

    public LabelEffect Effect;
    public Color EffectColor = new(0, 0, 0, 0.6f);

    /// <summary>Offset of the shadow, or thickness of the outline, in UI units.</summary>
    public Vector2 EffectDistance = new(1.5f, 1.5f);

    /// <summary>Draws a line under linked text.</summary>
    public bool UnderlineLinks = true;

    /// <summary>Size of the laid-out text in UI units.</summary>
    public Vector2 PrintedSize
    {
        get { EnsureLayout(); return new Vector2(_layout.Width, _layout.Height); }
    }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when the text was shrunk to fit).</summary>
    public float PrintedFontSize
    {
        get { EnsureLayout(); return _layout.FontSize; }
    }

    /// <summary>Number of lines shown.</summary>
    public int LineCount
    {
        get { EnsureLayout(); return _layout.LineCount; }
    }

    /// <summary>The shown characters line by line, without markup and without spaces at line ends.</summary>
    public string[] GetPrintedLines()
    {
        EnsureLayout();
        var lines = new string[_layout.LineCount];
        var sb = new System.Text.StringBuilder();
        for (var l = 0; l < _layout.LineCount; l++)
        {
            sb.Clear();
            var line = _layout.Lines[l];
            for (var g = line.Start; g < line.Start + line.Count; g++) sb.Append(char.ConvertFromUtf32(_layout.Glyphs[g].Codepoint));
            lines[l] = sb.ToString().TrimEnd(' ', '\t', '\u3000');
        }
        return lines;
    }

    /// <summary>The colour a shown character is drawn in (markup colour or the label's), by its index among shown characters.</summary>
    public Color GetPrintedColor(int index)
    {
        EnsureLayout();
        var ci = _layout.Glyphs[index].ColorIndex;
        return ci >= 0 ? _palette[ci] : Color;
    }

    /// <summary>The link id at a world position (UI world space), or "" when no link is there.</summary>
    public string GetLinkAtPosition(Vector3 worldPosition)
    {
        EnsureLayout();
        if (_links.Count == 0 || !Matrix4x4.Invert(Node.WorldMatrix, out var inv)) return "";
        var p = Vector3.Transform(worldPosition, inv);
        for (var i = 0; i < _layout.GlyphCount; i++)
        {
            ref var g = ref _layout.Glyphs[i];
            if (g.Link < 0) continue;
            if (p.X >= g.X && p.X <= g.X + g.Advance && p.Y <= g.Top && p.Y >= g.Top - _layout.LineStep)
                return _links[g.Link];
        }
        return "";
    }

    /// <summary>The link ids of the text, in order.</summary>
    public IReadOnlyList<string> Links
    {
        get { EnsureLayout(); return _links; }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Template copies share lists and arrays with their source; give this label its own.
        _palette = new List<Color>();
        _links = new List<string>();
        _layout = new TextLayout();
        _items = [];
        _parsed = false;
        _kMetrics = -1;
    }

    protected override void UpdateGeometryIfNeeded() => EnsureLayout();

    /// <summary>Lays the text out again when anything it depends on changed.</summary>
    public void EnsureLayout()
    {
        if (_inLayout) return;
        var metricsVersion = FontMetrics.Version;
        if (_parsed && string.Equals(_kText, Text, StringComparison.Ordinal) && _kSize == FontSize && _kW == Width && _kH == Height
            && _kMaxLines == MaxLines && _kMetrics == metricsVersion && _kSpX == SpacingX && _kSpY == SpacingY
            && _kOverflow == Overflow && _kAlign == Alignment && _kVAlign == VerticalAlignment && _kPivot == Pivot
            && _kMarkup == SupportMarkup) return;
        _inLayout = true;
        try { Relayout(); }
        finally { _inLayout = false; }
        _kText = Text; _kSize = FontSize; _kW = Width; _kH = Height; _kMaxLines = MaxLines;
        _kMetrics = metricsVersion; _kSpX = SpacingX; _kSpY = SpacingY; _kOverflow = Overflow;
        _kAlign = Alignment; _kVAlign = VerticalAlignment; _kPivot = Pivot; _kMarkup = SupportMarkup;
    }

    private void Relayout()
    {
        Text ??= "";
        if (!_parsed || !string.Equals(_kText, Text, StringComparison.Ordinal) || _kMarkup != SupportMarkup)
        {
            _itemCount = TextMarkup.Parse(Text, SupportMarkup, ref _items, _palette, _links);
            _parsed = true;
        }
        var metrics = FontMetrics.Current;
        var items = _items.AsSpan(0, _itemCount);
        var size = Math.Max(1, FontSize);
        switch (Overflow)
        {
            case LabelOverflow.ResizeFreely:
                _layout.Build(items, size, float.PositiveInfinity, SpacingX, SpacingY, MaxLines, metrics);
                Width = Math.Max(2, (int)MathF.Ceiling(_layout.Width));
                Height = Math.Max(2, (int)MathF.Ceiling(_layout.Height));
                break;
            case LabelOverflow.ResizeHeight:
                _layout.Build(items, size, Width, SpacingX, SpacingY, MaxLines, metrics);
                Height = Math.Max(2, (int)MathF.Ceiling(_layout.Height));
                break;
            case LabelOverflow.ShrinkContent:
                _layout.Build(items, size, Width, SpacingX, SpacingY, MaxLines, metrics);
                for (var s = size - 1; s >= Math.Max(4, size / 3) && _layout.Height > Height + 0.5f; s--)
                    _layout.Build(items, s, Width, SpacingX, SpacingY, MaxLines, metrics);
                break;
            default:
                var fit = (int)((Height + SpacingY + 0.5f) / (metrics.LineHeight(size) + SpacingY));
                var limit = Math.Max(1, fit);
                if (MaxLines > 0) limit = Math.Min(limit, MaxLines);
                _layout.Build(items, size, Width, SpacingX, SpacingY, limit, metrics);
                break;
        }
        var r = LocalRect;
        _layout.Place(r.X, r.Y, r.Z, r.W, Alignment, VerticalAlignment);
    }

    internal override object? BatchKey => TextKey;
    internal override bool IsTextBatch => true;
    internal override Texture? BatchTexture => null;

    internal override void Fill(DrawCall call, in Matrix4x4 world, Color tint)
    {
        EnsureLayout();
        if (_layout.GlyphCount == 0) return;
        var scale = new Vector2(world.M21, world.M22).Length();
        var px = _layout.FontSize * scale;
        var baseColor = Color * tint;
        if (Effect != LabelEffect.None && EffectColor.A > 0)
        {
            var ec = EffectColor * tint;
            ec.A *= Color.A;
            var d = EffectDistance;
            if (Effect == LabelEffect.Shadow) AddGlyphs(call, world, px, d.X, -d.Y, ec, tint, true);
            else
            {
                AddGlyphs(call, world, px, -d.X, 0, ec, tint, true);
                AddGlyphs(call, world, px, d.X, 0, ec, tint, true);
                AddGlyphs(call, world, px, 0, -d.Y, ec, tint, true);
                AddGlyphs(call, world, px, 0, d.Y, ec, tint, true);
            }
        }
        AddGlyphs(call, world, px, 0, 0, baseColor, tint, false);
        if (UnderlineLinks && _links.Count > 0) AddUnderlines(call, world, tint);
    }

    private void AddGlyphs(DrawCall call, in Matrix4x4 world, float px, float dx, float dy, Color color, Color tint, bool fixedColor)
    {
        for (var i = 0; i < _layout.GlyphCount; i++)
        {
            ref var g = ref _layout.Glyphs[i];
            if (TextBreaking.IsSpace(g.Codepoint)) continue;
            ref var o = ref call.Glyphs.Add();
            o.Position = ScreenSpace.LocalToScreen(world, g.X + dx, g.Top + dy);
            o.Size = px;
            o.Codepoint = g.Codepoint;
            o.Color = fixedColor || g.ColorIndex < 0 ? color : MarkupColor(g.ColorIndex) * tint;
        }
    }

    // A markup colour replaces the label's colour; the label's alpha still applies.
    private Color MarkupColor(int index)
    {
        var c = _palette[index];
        c.A *= Color.A;
        return c;
    }

    private void AddUnderlines(DrawCall call, in Matrix4x4 world, Color tint)
    {
        var thickness = MathF.Max(1f, _layout.FontSize * 0.07f);
        for (var i = 0; i < _layout.GlyphCount; i++)
        {
            ref var g = ref _layout.Glyphs[i];
            if (g.Link < 0) continue;
            var c = (g.ColorIndex >= 0 ? MarkupColor(g.ColorIndex) : Color) * tint;
            var y = g.Top - _layout.LineHeight * 0.95f;
            AddQuad(call.Quads, world, g.X, y, g.X + g.Advance + SpacingX, y + thickness, Quad.FullUv, c, c, solid: true);
        }
    }
}

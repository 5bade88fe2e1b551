using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the shared <see cref="WebView"/> when it shows: a page-coloured rectangle inside its margins with the
/// page's text, clipped and scrolled, and a scroll bar when the page is longer than the view. The glyphs of
/// each page are loaded from the app font when the page arrives. Add it after the UI layer.
/// </summary>
public sealed class WebViewLayer : IRaylibLayer, IDisposable
{
    private const int RasterSize = 32;

    private static readonly Color PageColor = new(251, 250, 247, 255);
    private static readonly Color TextColor = new(40, 40, 46, 255);
    private static readonly Color HeadingColor = new(20, 20, 26, 255);
    private static readonly Color HintColor = new(120, 120, 130, 255);
    private static readonly Color BarColor = new(0, 0, 0, 70);

    private readonly string? _fontPath;
    private RlFont _font;
    private bool _fontLoaded;
    private int _fontFor = -1;

    /// <param name="fontPath">The font file to draw with; by default the app font of the UI layer.</param>
    public WebViewLayer(string? fontPath = null) => _fontPath = fontPath ?? UILayer.DefaultFontPath();

    public void Draw()
    {
        var view = WebView.Existing;
        if (view == null || !view.IsVisible) return;
        var (x, y, w, h) = view.Rect;
        if (w <= 0 || h <= 0) return;

        var (lines, height) = view.Layout();
        EnsureFont(view, lines);
        var font = _fontLoaded ? _font : GetFontDefault();
        var perEm = FontMetrics() is RaylibFontMetrics m ? m.LineHeightPerEm : 1f;

        DrawRectangle((int)x, (int)y, (int)w, (int)h, PageColor);
        BeginScissorMode((int)x, (int)y, (int)w, (int)h);
        var pad = WebView.Padding;
        if (view.State == WebViewState.Loading)
        {
            DrawTextEx(font, "Loading…", new Vector2(x + pad, y + pad), WebView.FontSize * perEm, 0, HintColor);
        }
        var top = y + pad - view.ScrollOffset;
        foreach (var line in lines)
        {
            var ly = top + line.Top;
            if (ly + line.Size * 2 < y || ly > y + h) continue;
            var color = line.Kind == WebPageBlockKind.Heading ? HeadingColor : TextColor;
            DrawTextEx(font, line.Text, new Vector2(x + pad, ly), line.Size * perEm, 0, color);
        }
        EndScissorMode();

        var visible = h - 2 * pad;
        if (height > visible && height > 0)
        {
            var barH = Math.Max(24, h * visible / height);
            var max = view.MaxScroll;
            var barY = y + (max > 0 ? (h - barH) * view.ScrollOffset / max : 0);
            DrawRectangleRounded(new Rectangle(x + w - 8, barY, 5, barH), 1f, 4, BarColor);
        }
    }

    private static Engine.UI.IFontMetrics FontMetrics() => Engine.UI.FontMetrics.Current;

    // Each page gets a font holding exactly its own characters (the app font has far more than one page needs).
    private void EnsureFont(WebView view, IReadOnlyList<WebViewLine> lines)
    {
        if (_fontFor == view.ContentVersion || _fontPath == null || !File.Exists(_fontPath)) return;
        _fontFor = view.ContentVersion;
        var cps = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++) cps.Add(c);
        foreach (var ch in "…•") cps.Add(ch);
        foreach (var line in lines)
            foreach (var r in line.Text.EnumerateRunes()) cps.Add(r.Value);
        Unload();
        var array = cps.ToArray();
        _font = LoadFontEx(_fontPath, RasterSize, array, array.Length);
        _fontLoaded = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        if (_fontLoaded) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    private void Unload()
    {
        if (_fontLoaded) UnloadFont(_font);
        _fontLoaded = false;
    }

    public void Dispose() => Unload();
}

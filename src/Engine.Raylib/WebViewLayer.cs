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
    private readonly string? _collectionPath;
    private readonly int _collectionFace;
    private IReadOnlySet<int>? _appFontChars;
    private byte[]? _face;
    private bool _faceTried;
    private RlFont _font;
    private bool _fontLoaded;
    private float _perEm = 1f;
    private int _fontFor = -1;

    /// <param name="fontPath">The font file to draw with; by default the app font of the UI layer.</param>
    /// <param name="collectionPath">
    /// A font collection (.ttc) whose face <paramref name="collectionFace"/> serves pages with characters that the
    /// app font lacks (the app font holds only the app's own texts); by default the system's Noto Sans CJK SC.
    /// </param>
    public WebViewLayer(string? fontPath = null, string? collectionPath = DefaultCollection, int collectionFace = 2)
    {
        _fontPath = fontPath ?? UILayer.DefaultFontPath();
        _collectionPath = collectionPath;
        _collectionFace = collectionFace;
    }

    /// <summary>Debian's fonts-noto-cjk; face 2 is Simplified Chinese.</summary>
    public const string DefaultCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    public void Draw()
    {
        var view = WebView.Existing;
        if (view == null || !view.IsVisible) return;
        var (x, y, w, h) = view.Rect;
        if (w <= 0 || h <= 0) return;

        EnsureFont(view);
        var (lines, height) = view.Layout();
        var font = _fontLoaded ? _font : GetFontDefault();
        var perEm = _fontLoaded ? _perEm : 1f;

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

    // Each page gets a font holding exactly its own characters: from the app font when it has them all, else from
    // the collection's face, whose metrics the page is then laid out with.
    private void EnsureFont(WebView view)
    {
        if (_fontFor == view.ContentVersion) return;
        _fontFor = view.ContentVersion;
        var cps = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++) cps.Add(c);
        foreach (var ch in "…•") cps.Add(ch);
        foreach (var r in view.Title.EnumerateRunes()) cps.Add(r.Value);
        foreach (var b in view.Blocks)
            foreach (var r in b.Text.EnumerateRunes()) cps.Add(r.Value);
        var array = cps.ToArray();

        Unload();
        view.Metrics = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var source = "";
        try
        {
            _appFontChars ??= _fontPath != null && File.Exists(_fontPath) ? Engine.UI.OpenTypeInfo.Load(_fontPath).Codepoints : new HashSet<int>();
            var face = array.All(_appFontChars.Contains) ? null : CollectionFace();
            if (face != null)
            {
                var info = Engine.UI.OpenTypeInfo.Parse(face);
                _font = LoadFontFromMemory(".otf", face, RasterSize, array, array.Length);
                _perEm = info.LineHeightPerEm;
                source = Path.GetFileName(_collectionPath) + " face " + _collectionFace;
            }
            else if (_fontPath != null && File.Exists(_fontPath))
            {
                _font = LoadFontEx(_fontPath, RasterSize, array, array.Length);
                _perEm = Engine.UI.FontMetrics.Current is RaylibFontMetrics m ? m.LineHeightPerEm : 1f;
                source = Path.GetFileName(_fontPath);
            }
            _fontLoaded = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"Web view font: {ex.Message}; the built-in font is used.");
            _fontLoaded = false;
        }
        if (!_fontLoaded) return;
        SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        EngineConsole.Info($"Web view font: {_font.GlyphCount} glyphs from {source} in {watch.Elapsed.TotalMilliseconds:0} ms.");
        view.Metrics = new RaylibFontMetrics(_font, _perEm);
    }

    // Read once; null when there is no such collection or face.
    private byte[]? CollectionFace()
    {
        if (_faceTried) return _face;
        _faceTried = true;
        if (_collectionPath == null || !File.Exists(_collectionPath)) return null;
        _face = FontCollection.ExtractFace(File.ReadAllBytes(_collectionPath), _collectionFace);
        return _face;
    }

    private void Unload()
    {
        if (_fontLoaded) UnloadFont(_font);
        _fontLoaded = false;
    }

    public void Dispose() => Unload();
}

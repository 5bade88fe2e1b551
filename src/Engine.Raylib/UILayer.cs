using System.Diagnostics;
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Engine.Rendering.Color;
using ETexture = Engine.Texture;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the UI of the current world: its draw list in order (widget draw calls and renderers), with the
/// app font for text. Its font's metrics reach the labels through the window, so they measure what is drawn.
/// </summary>
public sealed class UILayer : IRaylibLayer, IDisposable
{
    /// <summary>Pixel size the font's glyphs are rasterised at; smaller text is drawn scaled down (mipmapped).</summary>
    public const int FontRasterSize = 48;

    private readonly TextureCache _textures = new();
    private RlFont _font;
    private bool _fontLoaded;
    private RaylibFontMetrics? _metrics;

    /// <summary>Loads the font from a file (.otf/.ttf); none or missing: raylib's built-in font (ASCII only).</summary>
    public UILayer(string? fontPath = null)
    {
        fontPath ??= DefaultFontPath();
        if (fontPath != null && File.Exists(fontPath)) LoadFont(fontPath);
        else EngineConsole.Warning($"UI font not found ({fontPath ?? "no path"}); text falls back to the built-in font.");
        if (!_fontLoaded) _font = GetFontDefault();
        _metrics ??= new RaylibFontMetrics(_font, 1f);
    }

    /// <summary>Besides the engine's own shaders, this layer draws additive particles (the window lends the names).</summary>
    public IEnumerable<string> ShaderNames { get; } = ["Mobile/Particles/Additive"];

    /// <summary>The metrics of the font this layer draws text with (the window hands them to the engine).</summary>
    public IFontMetrics Metrics => _metrics!;

    /// <summary>Time the font took to load, in milliseconds.</summary>
    public double FontLoadMilliseconds { get; private set; }

    /// <summary>The first font in the app's Resources/Fonts folder.</summary>
    public static string? DefaultFontPath()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        if (!Directory.Exists(dir)) return null;
        return Directory.EnumerateFiles(dir, "*.otf").Concat(Directory.EnumerateFiles(dir, "*.ttf")).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private void LoadFont(string path)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var info = OpenTypeInfo.Load(path);
            var cps = info.Codepoints.Order().ToArray();
            _font = LoadFontEx(path, FontRasterSize, cps, cps.Length);
            if (_font.GlyphCount <= 0 || _font.Texture.Id == 0) { EngineConsole.Warning($"Could not load the UI font {path}."); return; }
            _font.Texture = WithMipmaps(_font.Texture);
            SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _fontLoaded = true;
            _metrics = new RaylibFontMetrics(_font, info.LineHeightPerEm);
        }
        catch (InvalidDataException ex)
        {
            EngineConsole.Warning($"Could not read the UI font {path}: {ex.Message}");
        }
        FontLoadMilliseconds = watch.Elapsed.TotalMilliseconds;
        EngineConsole.Info($"UI font {Path.GetFileName(path)}: {_font.GlyphCount} glyphs in {FontLoadMilliseconds:0} ms.");
    }

    // Mipmaps made on the CPU: a software GL driver spends tens of milliseconds on its first GPU mipmap.
    private static RlTexture WithMipmaps(RlTexture texture)
    {
        var image = LoadImageFromTexture(texture);
        ImageMipmaps(ref image);
        var result = LoadTextureFromImage(image);
        UnloadImage(image);
        if (result.Id == 0) return texture;
        UnloadTexture(texture);
        return result;
    }

    public void Draw()
    {
        var ui = UISystem.Current;
        if (ui == null || ui.DrawItems.IsEmpty)
        {
            DrawIdle();
            return;
        }
        var items = ui.DrawItems;
        var scissor = false;
        Vector4 clip = default;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var call = item.Call;
            var wantClip = call is { Clipped: true };
            if (wantClip != scissor || wantClip && call!.ClipRect != clip)
            {
                if (scissor) EndScissorMode();
                scissor = wantClip;
                if (wantClip)
                {
                    clip = call!.ClipRect;
                    BeginScissorMode((int)clip.X, (int)clip.Y, Math.Max(0, (int)MathF.Ceiling(clip.Z)), Math.Max(0, (int)MathF.Ceiling(clip.W)));
                }
            }
            if (call != null) DrawCall(call);
            else DrawRenderer(item);
        }
        if (scissor) EndScissorMode();
    }

    /// <summary>The font text is drawn with (for other layers that draw text, such as toasts).</summary>
    public RlFont Font => _font;

    /// <summary>Shown while the scene has no UI yet: a backdrop and the app's name.</summary>
    private void DrawIdle()
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        DrawRectangleGradientV(0, 0, w, h, new RlColor(28, 40, 64, 255), new RlColor(10, 12, 20, 255));
        var title = Platform.AppName;
        const float size = 48;
        var drawSize = _metrics!.DrawSize(size);
        var tw = MeasureTextEx(_font, title, drawSize, 0).X;
        DrawTextEx(_font, title, new Vector2((w - tw) / 2, h / 2f - drawSize), drawSize, 0, new RlColor(245, 245, 245, 255));
    }

    private void DrawCall(UI.DrawCall call)
    {
        if (call.IsText)
        {
            DrawGlyphs(call);
            DrawQuads(call.Quads.AsSpan(), null);
            return;
        }
        DrawQuads(call.Quads.AsSpan(), call.Texture);
    }

    private void DrawRenderer(DrawItem item)
    {
        var material = item.Renderer!.Material;
        if (material == null || item.Quads.Count == 0) return;
        var additive = material.Blend == Rendering.BlendMode.Additive;
        if (additive) BeginBlendMode(Raylib_cs.BlendMode.Additive);
        DrawQuads(item.Quads.AsSpan(), material.MainTexture, repeat: true);
        if (additive) EndBlendMode();
    }

    private void DrawGlyphs(UI.DrawCall call)
    {
        var metrics = _metrics!;
        foreach (ref readonly var g in call.Glyphs.AsSpan())
        {
            if (g.Color.A <= 0) continue;
            DrawTextCodepoint(_font, g.Codepoint, g.Position, metrics.DrawSize(g.Size), ToRl(g.Color));
        }
    }

    private void DrawQuads(ReadOnlySpan<Rendering.Quad> quads, ETexture? texture, bool repeat = false)
    {
        if (quads.IsEmpty) return;
        var textureId = texture != null ? _textures.Get(texture, repeat) : 0u;
        var white = Rlgl.GetTextureIdDefault();
        uint bound = uint.MaxValue;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Top.A <= 0 && q.Bottom.A <= 0) continue;
            var id = q.Solid || textureId == 0 ? white : textureId;
            if (id != bound)
            {
                if (bound != uint.MaxValue) { Rlgl.End(); Rlgl.SetTexture(0); }
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                bound = id;
            }
            var top = ToRl(q.Top);
            var bottom = ToRl(q.Bottom);
            // Counter-clockwise from top left, as raylib's own textured quads.
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y);
            Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
            Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.W);
            Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W);
            Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y);
            Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        }
        if (bound != uint.MaxValue) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    private static RlColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _textures.Dispose();
        if (_fontLoaded) UnloadFont(_font);
        _fontLoaded = false;
    }
}

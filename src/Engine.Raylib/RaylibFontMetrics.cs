using Engine.UI;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.RaylibHost;

/// <summary>
/// Measures the loaded raylib font. Raylib sizes a font by its line height (ascent minus descent), so a
/// UI font size (an em) is drawn at <see cref="LineHeightPerEm"/> times that many pixels.
/// </summary>
internal sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _baseSize;
    private readonly float _fallback;

    public RaylibFontMetrics(RlFont font, float lineHeightPerEm)
    {
        LineHeightPerEm = lineHeightPerEm;
        _baseSize = Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = adv;
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : _baseSize * 0.5f;
    }

    public float LineHeightPerEm { get; }

    /// <summary>Pixel size to ask raylib for, for a UI font size in pixels.</summary>
    public float DrawSize(float emPixels) => emPixels * LineHeightPerEm;

    public float Advance(int codepoint, float size)
    {
        var adv = _advance.TryGetValue(codepoint, out var a) ? a
            : codepoint == 0x3000 ? _baseSize / LineHeightPerEm
            : _fallback;
        return adv * DrawSize(size) / _baseSize;
    }

    public float LineHeight(float size) => DrawSize(size);

    public bool HasGlyph(int codepoint) => _advance.ContainsKey(codepoint);
}

namespace Engine.UI;

/// <summary>
/// Deterministic metrics used without a window: narrow characters are half the font size wide,
/// wide ones (CJK, full-width forms) the whole size; a line is 1.25 sizes.
/// </summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();

    public float Advance(int codepoint, float size) => (TextBreaking.IsWide(codepoint) ? 1f : 0.5f) * size;
    public float LineHeight(float size) => 1.25f * size;
    public bool HasGlyph(int codepoint) => true;
}

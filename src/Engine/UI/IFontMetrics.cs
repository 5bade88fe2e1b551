namespace Engine.UI;

/// <summary>Measures the UI font. Sizes are in the caller's units (the font size in, advances out).</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at a font size.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Height of one line at a font size (line cells are stacked by this much, before extra spacing).</summary>
    float LineHeight(float size);

    /// <summary>Whether the font has a picture of the character.</summary>
    bool HasGlyph(int codepoint);
}

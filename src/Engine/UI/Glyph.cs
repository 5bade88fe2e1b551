using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One character to draw: top left of its line cell in screen pixels, its size in pixels.</summary>
public struct Glyph
{
    public Vector2 Position;
    public float Size;
    public int Codepoint;
    public Color Color;
}

/// <summary>A growable list of glyphs that keeps its storage between frames.</summary>
public sealed class GlyphList
{
    private Glyph[] _items = new Glyph[64];

    public int Count { get; private set; }
    public ref Glyph this[int index] => ref _items[index];
    public ReadOnlySpan<Glyph> AsSpan() => _items.AsSpan(0, Count);
    public void Clear() => Count = 0;

    public ref Glyph Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}

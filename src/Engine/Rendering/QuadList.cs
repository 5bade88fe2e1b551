namespace Engine.Rendering;

/// <summary>A growable list of quads that keeps its storage between frames (no allocation once warm).</summary>
public sealed class QuadList
{
    private Quad[] _items = new Quad[16];

    public int Count { get; private set; }

    public ref Quad this[int index] => ref _items[index];

    public ReadOnlySpan<Quad> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref Quad Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var q = ref _items[Count++];
        q = default;
        return ref q;
    }

    public void Add(in Quad quad) => Add() = quad;
}

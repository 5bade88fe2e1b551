using Engine.Rendering;

namespace Engine.UI;

/// <summary>One entry of the frame's draw list: a widget draw call, or a renderer with its quads.</summary>
public readonly struct DrawItem
{
    internal DrawItem(DrawCall call) { Call = call; Renderer = null; Quads = call.Quads; }
    internal DrawItem(Renderer renderer, QuadList quads) { Call = null; Renderer = renderer; Quads = quads; }

    /// <summary>The widget batch, or null for a renderer entry.</summary>
    public DrawCall? Call { get; }

    /// <summary>The renderer, or null for a draw call entry.</summary>
    public Renderer? Renderer { get; }

    /// <summary>Quads in screen pixels (for a renderer: its geometry of this frame).</summary>
    public QuadList Quads { get; }

    public int RenderQueue => Call?.RenderQueue ?? Renderer!.Material?.RenderQueue ?? Material.TransparentQueue;
}

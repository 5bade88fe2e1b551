using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A batch of widgets of one panel that share a texture, drawn together. Each frame the widgets of
/// every panel are split into draw calls in panel-depth then widget-depth order, and the draw calls get
/// render queues 3000, 3001, ... in that order. Geometry is in screen pixels.
/// </summary>
public sealed class DrawCall
{
    /// <summary>The render queue of the first draw call of a frame.</summary>
    public const int FirstRenderQueue = Material.TransparentQueue;

    public Panel Panel { get; internal set; } = null!;

    /// <summary>Drawing order among draw calls and renderers: lower first.</summary>
    public int RenderQueue { get; internal set; }

    /// <summary>The texture of the batch; null for plain-colour quads or text.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>True when the batch holds text: <see cref="Glyphs"/> are drawn with the UI font.</summary>
    public bool IsText { get; internal set; }

    /// <summary>Quads in screen pixels (image widgets, and solid parts such as link underlines).</summary>
    public QuadList Quads { get; } = new();

    /// <summary>Characters in screen pixels (text batches).</summary>
    public GlyphList Glyphs { get; } = new();

    /// <summary>True when the panel clips: only <see cref="ClipRect"/> (screen pixels x, y, w, h) is drawn.</summary>
    public bool Clipped { get; internal set; }
    public Vector4 ClipRect { get; internal set; }

    /// <summary>Number of widgets in the batch.</summary>
    public int WidgetCount { get; internal set; }

    internal void Reset(Panel panel, int queue, Texture? texture, bool isText)
    {
        Panel = panel;
        RenderQueue = queue;
        Texture = texture;
        IsText = isText;
        Quads.Clear();
        Glyphs.Clear();
        WidgetCount = 0;
        Clipped = panel.EffectiveClipped;
        ClipRect = panel.EffectiveClipRect;
    }

    public override string ToString() => $"DrawCall {RenderQueue} ({WidgetCount} widgets, panel {Panel?.Node?.Name})";
}

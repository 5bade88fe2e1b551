using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Groups the widgets below it (down to the next panel) into draw calls. Panels are drawn in depth
/// order (lower first; equal depths in scene order); a window template has one at its root.
/// </summary>
public sealed class Panel : Component
{
    // Filled by the UI system each frame.
    internal readonly List<Widget> FrameWidgets = new();
    internal int Order;
    internal float FrameAlpha = 1;
    internal bool EffectiveClipped;
    internal Vector4 EffectiveClipRect;
    internal Matrix4x4 FrameMatrix;

    public int Depth;

    /// <summary>Multiplies the alpha of every widget of the panel (and of panels below it).</summary>
    public float Alpha = 1;

    /// <summary>Only the clip rectangle is drawn and hit (scroll views).</summary>
    public bool Clipping;

    /// <summary>Clip rectangle in the panel's local units: centre x, centre y, width, height.</summary>
    public Vector4 ClipRect = new(0, 0, 300, 300);

    /// <summary>The clip rectangle's edges in local units: (x0, y0) bottom left, (x1, y1) top right.</summary>
    public Vector4 ClipBounds => new(ClipRect.X - ClipRect.Z * 0.5f, ClipRect.Y - ClipRect.W * 0.5f,
        ClipRect.X + ClipRect.Z * 0.5f, ClipRect.Y + ClipRect.W * 0.5f);

    protected override void OnCreate()
    {
        FrameWidgets.Clear();
        if (Node.World != null) UISystem.For(Node.World);
    }
}

using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rectangle of the UI: size in UI units, placed on its object by its pivot, drawn under the nearest
/// <see cref="Panel"/> above it, in widget-depth order. This base class draws nothing; it gives bounds
/// (for hit-testing, grids and scroll views). Sprites, pictures and labels derive from it.
/// </summary>
public class Widget : Component
{

    // Filled by the UI system each frame (not template data).
    internal DrawCall? CurrentDrawCall;
    internal int DrawStamp = -1;
    internal Matrix4x4 FrameMatrix;
    internal Vector2 S0, S1, S2, S3; // screen corners TL, TR, BR, BL
    internal int Order;
    internal float FrameAlpha = 1;

    /// <summary>Drawing order inside the panel: higher is drawn later (on top).</summary>
    public int Depth;

    /// <summary>Width in UI units (drawn at least 2 wide). Labels that size themselves update it when laid out.</summary>
    public int Width = 100;

    /// <summary>Height in UI units (drawn at least 2 high).</summary>
    public int Height = 100;

    /// <summary>Where the rectangle sits on the object's position (default: centred).</summary>
    public Pivot Pivot = Pivot.Center;

    /// <summary>Tint colour; its alpha is the widget's alpha.</summary>
    public Color Color = Color.White;

    /// <summary>A state tint multiplied with <see cref="Color"/> when drawn (buttons set it for hover, press, disabled).</summary>
    public Color TintColor = Color.White;

    /// <summary>
    /// The object takes pointer events (hover, press, click, drag, wheel) where this widget is drawn. Objects
    /// that carry a button, check box, scroll view or drag-scroll component are hit targets anyway.
    /// </summary>
    public bool HitTarget;

    /// <summary>Part of the rectangle to draw, as fractions (x0, y0, x1, y1) from the bottom left; progress bars set it.</summary>
    public Vector4 DrawRegion = new(0, 0, 1, 1);

    /// <summary>Size in UI units (width, height), brought up to date first (self-sizing labels).</summary>
    public Vector2 Size
    {
        get { UpdateGeometryIfNeeded(); return new Vector2(Width, Height); }
    }

    /// <summary>Sets width and height at once.</summary>
    public void SetDimensions(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The draw call that drew this widget in the latest frame, or none (not drawn, or draws nothing).</summary>
    public DrawCall? DrawCall => Node?.World != null && DrawStamp == UISystem.For(Node.World).Stamp ? CurrentDrawCall : null;

    /// <summary>The nearest panel on this object or above it.</summary>
    public Panel? Panel
    {
        get
        {
            for (var o = Node; o != null; o = o.Parent)
                if (o.GetComponent<Panel>() is { } p) return p;
            return null;
        }
    }

    /// <summary>The rectangle in local units: (x0, y0) bottom left, (x1, y1) top right.</summary>
    public Vector4 LocalRect
    {
        get
        {
            UpdateGeometryIfNeeded();
            var w = Math.Max(2, Width); var h = Math.Max(2, Height);
            var o = PivotMath.Offset(Pivot);
            var x0 = -o.X * w; var y0 = -o.Y * h;
            return new Vector4(x0, y0, x0 + w, y0 + h);
        }
    }

    /// <summary>Centre of the widget on screen in pixels, as drawn in the latest frame.</summary>
    public Vector2 ScreenCenter => (S0 + S1 + S2 + S3) * 0.25f;

    /// <summary>Corners on screen (top left, top right, bottom right, bottom left), as drawn in the latest frame.</summary>
    public (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft) ScreenCorners => (S0, S1, S2, S3);

    /// <summary>Corners in world space (UI world: pixels from the screen centre, y up), from the current placement.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = LocalRect;
        var m = Node.WorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.W, 0), m),
            Vector3.Transform(new Vector3(r.Z, r.W, 0), m),
            Vector3.Transform(new Vector3(r.Z, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
        ];
    }

    protected override void OnCreate()
    {
        CurrentDrawCall = null;
        DrawStamp = -1;
        if (Node.World != null) UISystem.For(Node.World);
    }

    /// <summary>Brings computed sizes up to date (labels that size themselves).</summary>
    protected virtual void UpdateGeometryIfNeeded() { }


    // ---- drawing ---------------------------------------------------------------

    /// <summary>What the widget batches by: a texture, a shared key for solid colour or text, or null (draws nothing).</summary>
    internal virtual object? BatchKey => null;

    internal virtual bool IsTextBatch => false;

    internal virtual Texture? BatchTexture => BatchKey as Texture;

    /// <summary>Appends this frame's geometry (screen pixels) to the draw call.</summary>
    internal virtual void Fill(DrawCall call, in Matrix4x4 world, Color tint) { }

    internal static readonly object SolidKey = new();

    /// <summary>Adds a quad of the local rectangle (x0, y0)-(x1, y1) with texture coordinates (u0, v0 top, u1, v1 bottom).</summary>
    internal static void AddQuad(QuadList quads, in Matrix4x4 m, float x0, float y0, float x1, float y1, Vector4 uv, Color top, Color bottom, bool solid)
    {
        ref var q = ref quads.Add();
        q.TopLeft = ScreenSpace.LocalToScreen(m, x0, y1);
        q.TopRight = ScreenSpace.LocalToScreen(m, x1, y1);
        q.BottomRight = ScreenSpace.LocalToScreen(m, x1, y0);
        q.BottomLeft = ScreenSpace.LocalToScreen(m, x0, y0);
        q.Uv = uv;
        q.Top = top;
        q.Bottom = bottom;
        q.Solid = solid;
    }

    internal Vector4 ClampedRegion => new(Math.Clamp(DrawRegion.X, 0, 1), Math.Clamp(DrawRegion.Y, 0, 1),
        Math.Clamp(DrawRegion.Z, 0, 1), Math.Clamp(DrawRegion.W, 0, 1));

    /// <summary>The local rectangle cut to <see cref="DrawRegion"/>.</summary>
    internal Vector4 RegionRect()
    {
        var r = LocalRect;
        var d = ClampedRegion;
        var w = r.Z - r.X; var h = r.W - r.Y;
        return new Vector4(r.X + d.X * w, r.Y + d.Y * h, r.X + d.Z * w, r.Y + d.W * h);
    }
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content object inside the clip rectangle of the <see cref="Panel"/> on its own object, by
/// drag and mouse wheel. The content is <see cref="Content"/> or, when none, the first child. Drag amount
/// (0, 0) shows the start of the content (top left), (1, 1) its end.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler, IUIUpdate
{
    private Vector4 _bounds; // content bounds in view-local units with the content at offset 0
    private bool _hasBounds;
    private Vector2 _velocity;
    private bool _dragging;
    private double _lastDragTime;

    public ScrollMovement Movement = ScrollMovement.Vertical;

    /// <summary>The moved object; none: the first child.</summary>
    public SceneObject? Content;

    /// <summary>Local units moved per wheel step.</summary>
    public float WheelStep = 60;

    /// <summary>Keeps moving after a drag, slowing down (0: stops at once).</summary>
    public float Momentum = 0.9f;

    /// <summary>The content's bounds (x0, y0, x1, y1) in view-local units with the content at its rest position.</summary>
    public Vector4 Bounds
    {
        get { if (!_hasBounds) RecalculateBounds(); return _bounds; }
    }

    public bool IsDragging => _dragging;

    private Panel? ViewPanel => Node.GetComponent<Panel>();

    private SceneObject? ContentNode => Content ?? (Node.ChildCount > 0 ? Node.GetChild(0) : null);

    protected override void OnCreate()
    {
        _hasBounds = false;
        _velocity = default;
        _dragging = false;
        if (Node.World != null) UISystem.For(Node.World);
    }

    /// <summary>Measures the content again (after rows were added or removed).</summary>
    public void RecalculateBounds()
    {
        var content = ContentNode;
        _hasBounds = true;
        if (content == null) { _bounds = default; return; }
        if (!Matrix4x4.Invert(Node.WorldMatrix, out var toView)) { _bounds = default; return; }
        var any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        foreach (var w in content.GetComponentsInChildren<Widget>())
        {
            var r = w.LocalRect;
            var m = w.Node.WorldMatrix * toView;
            Span<Vector2> pts = [new(r.X, r.Y), new(r.Z, r.Y), new(r.Z, r.W), new(r.X, r.W)];
            foreach (var p in pts)
            {
                var v = Vector2.Transform(p, m);
                if (!any) { x0 = x1 = v.X; y0 = y1 = v.Y; any = true; }
                else { x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y); }
            }
        }
        var off = content.LocalPosition;
        _bounds = any ? new Vector4(x0 - off.X, y0 - off.Y, x1 - off.X, y1 - off.Y) : default;
    }

    /// <summary>The content offset for a drag amount along each axis (0: start, 1: end).</summary>
    private Vector2 OffsetFor(Vector2 amount)
    {
        var clip = ClipBounds();
        var b = Bounds;
        // x: left edges meet at 0, right edges at 1; y: top edges meet at 0, bottom edges at 1.
        var xStart = clip.X - b.X; var xEnd = clip.Z - b.Z;
        var yStart = clip.W - b.W; var yEnd = clip.Y - b.Y;
        if (xEnd > xStart) xEnd = xStart;
        if (yEnd < yStart) yEnd = yStart;
        return new Vector2(xStart + (xEnd - xStart) * amount.X, yStart + (yEnd - yStart) * amount.Y);
    }

    private Vector4 ClipBounds()
    {
        var panel = ViewPanel;
        if (panel != null && panel.Clipping) return panel.ClipBounds;
        return Bounds;
    }

    /// <summary>The current drag amount (0..1 along each axis; 0 when the content fits).</summary>
    public Vector2 DragAmount
    {
        get
        {
            var content = ContentNode;
            if (content == null) return default;
            var s = OffsetFor(Vector2.Zero);
            var e = OffsetFor(Vector2.One);
            var p = content.LocalPosition;
            return new Vector2(e.X != s.X ? (p.X - s.X) / (e.X - s.X) : 0, e.Y != s.Y ? (p.Y - s.Y) / (e.Y - s.Y) : 0);
        }
    }

    /// <summary>Moves the content to a drag amount. Scroll bars are not kept here, so <paramref name="updateScrollBars"/> changes nothing.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollBars)
    {
        var content = ContentNode;
        if (content == null) return;
        _velocity = default;
        var cur = content.LocalPosition;
        var o = OffsetFor(new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1)));
        content.LocalPosition = new Vector3(
            Movement == ScrollMovement.Vertical ? cur.X : o.X,
            Movement == ScrollMovement.Horizontal ? cur.Y : o.Y, cur.Z);
    }

    /// <summary>Keeps the content inside its scroll range (after its size changed).</summary>
    public void UpdatePosition() => Restrict();

    /// <summary>Shows the start of the content.</summary>
    public void ResetPosition()
    {
        RecalculateBounds();
        SetDragAmount(0, 0, false);
        SetDragAmount(0, 0, true);
        UpdatePosition();
    }

    /// <summary>Moves the content by a delta in view-local units, kept within range.</summary>
    public void MoveRelative(Vector2 delta)
    {
        var content = ContentNode;
        if (content == null) return;
        if (Movement == ScrollMovement.Vertical) delta.X = 0;
        if (Movement == ScrollMovement.Horizontal) delta.Y = 0;
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
        Restrict();
    }

    private void Restrict()
    {
        var content = ContentNode;
        if (content == null) return;
        var s = OffsetFor(Vector2.Zero);
        var e = OffsetFor(Vector2.One);
        var p = content.LocalPosition;
        var x = Math.Clamp(p.X, MathF.Min(s.X, e.X), MathF.Max(s.X, e.X));
        var y = Math.Clamp(p.Y, MathF.Min(s.Y, e.Y), MathF.Max(s.Y, e.Y));
        if (Movement == ScrollMovement.Vertical) x = p.X;
        if (Movement == ScrollMovement.Horizontal) y = p.Y;
        if (x != p.X || y != p.Y) content.LocalPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>Scrolls by wheel steps (positive: towards the start).</summary>
    public void Scroll(float steps)
    {
        var d = -steps * WheelStep;
        MoveRelative(Movement == ScrollMovement.Horizontal ? new Vector2(-d, 0) : new Vector2(0, d));
    }

    /// <summary>A drag began or ended.</summary>
    public void Press(bool down)
    {
        _dragging = down;
        if (down) { _velocity = default; RecalculateBounds(); }
        else if (Time.RealTime - _lastDragTime > 0.1) _velocity = default;
    }

    /// <summary>A drag moved by a world-space delta.</summary>
    public void Drag(Vector2 worldDelta)
    {
        var scale = Node.WorldScale;
        var local = new Vector2(scale.X != 0 ? worldDelta.X / scale.X : 0, scale.Y != 0 ? worldDelta.Y / scale.Y : 0);
        MoveRelative(local);
        var dt = Math.Max(1e-3f, Time.UnscaledDeltaTime);
        _velocity = local / dt;
        _lastDragTime = Time.RealTime;
    }

    void IUIUpdate.UIUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        if (Momentum <= 0) { _velocity = default; return; }
        var dt = Time.UnscaledDeltaTime;
        MoveRelative(_velocity * dt);
        _velocity = Momentum <= 0 ? default : _velocity * MathF.Pow(Math.Clamp(Momentum, 0, 0.99f), dt * 60);
        if (_velocity.LengthSquared() < 4) _velocity = default;
    }

    void IPointerHandler.PointerPress(bool down) => Press(down);
    void IPointerHandler.PointerDrag(Vector2 delta) => Drag(delta);
    void IPointerHandler.PointerScroll(float delta) => Scroll(delta);
}

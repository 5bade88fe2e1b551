/*
 * Builds a world's draw list and hit list from its scene tree, and answers hit tests from the
 * result. The constructor hooks ProcessInput and Layout into the world's frame. Layout clears the
 * previous frame's lists, lets Visit collect panels, widgets and renderers, sorts them, batches
 * widgets into draw calls and merges the renderers in. HitTest reads the hit list in reverse until
 * the next Layout replaces it. Draw calls and quad lists are pooled, so their contents are valid
 * for one layout.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one world. In the draw phase of each frame it walks the scene, orders panels by depth and
/// their widgets by depth, splits them into draw calls with render queues from 3000, and merges the
/// renderers in by render queue (a renderer goes before a draw call of the same queue). After the late
/// callbacks it turns this frame's pointer input into widget events, hit-testing the latest draw order.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>
    /// Weak keys let a world be collected although it has an entry here.
    /// </summary>
    private static readonly ConditionalWeakTable<World, UISystem> Systems = new();

    private readonly World _world;
    private readonly List<Panel> _panels = new();
    private readonly List<(Renderer Renderer, int Order)> _renderers = new();
    /// <summary>
    /// Grows but does not shrink; the first _callCount entries belong to the current layout.
    /// </summary>
    private readonly List<DrawCall> _callPool = new();
    private readonly List<QuadList> _rendererQuadPool = new();
    private readonly List<DrawItem> _items = new();
    /// <summary>
    /// Filled in drawing order, so the topmost target comes last.
    /// </summary>
    private readonly List<HitEntry> _hits = new();
    private int _callCount;
    /// <summary>
    /// Widgets and renderers draw numbers from the same counter; panels have their own. They break
    /// ties in the sorts by scene order.
    /// </summary>
    private int _widgetOrder, _panelOrder;

    private struct HitEntry
    {
        public Widget Widget;
        public bool Clipped;
        /// <summary>
        /// Left, top, width and height in screen pixels; meaningful when Clipped is set.
        /// </summary>
        public Vector4 Clip;
    }

    private UISystem(World world)
    {
        _world = world;
        Action input = ProcessInput, layout = Layout;
        world.AddFrameHook(_ => Guard(input, "UI input"));
        world.DrawPhase += () => Guard(layout, "UI layout");
    }

    // The frame goes on whatever the UI does; a fault is logged.
    private static void Guard(Action step, string what)
    {
        try { step(); }
        catch (Exception ex) { EngineConsole.Exception(ex, what); }
    }

    /// <summary>The UI of a world (made on first use).</summary>
    public static UISystem For(World world) => Systems.GetValue(world, w => new UISystem(w));

    /// <summary>The UI of the current world, or none when there is no world.</summary>
    public static UISystem? Current => World.Current is { } w ? For(w) : null;

    /// <summary>Goes up by one on every layout.</summary>
    public int Stamp { get; private set; }

    /// <summary>This frame's draw list, in drawing order.</summary>
    public ReadOnlySpan<DrawItem> DrawItems => CollectionsMarshal.AsSpan(_items);

    /// <summary>This frame's widget draw calls, in drawing order.</summary>
    public IEnumerable<DrawCall> DrawCalls
    {
        // Evaluated lazily over the pool, so finish enumerating before the next Layout.
        get
        {
            for (var i = 0; i < _callCount; i++) yield return _callPool[i];
        }
    }

    public int DrawCallCount => _callCount;

    /// <summary>Lays out and builds the draw list (the draw phase does this every frame).</summary>
    public void Layout()
    {
        // Widget.DrawCall compares this with the widget's DrawStamp, so a widget not drawn this
        // time reports no draw call.
        Stamp++;
        _panels.Clear();
        _renderers.Clear();
        _hits.Clear();
        _items.Clear();
        _callCount = 0;
        _widgetOrder = 0;
        _panelOrder = 0;

        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i], Matrix4x4.Identity, null);

        // List.Sort is not stable; the Order tie-break in the comparers keeps equal depths from
        // swapping between frames.
        _panels.Sort(ComparePanels);
        var queue = DrawCall.FirstRenderQueue;
        for (var p = 0; p < _panels.Count; p++)
        {
            var panel = _panels[p];
            var widgets = panel.FrameWidgets;
            widgets.Sort(CompareWidgets);
            // Reset for each panel, so widgets of different panels do not share a call even with
            // equal keys.
            DrawCall? call = null;
            object? lastKey = null;
            var panelTint = new Color(1, 1, 1, panel.FrameAlpha);
            for (var i = 0; i < widgets.Count; i++)
            {
                var w = widgets[i];
                // Done before the batch key is looked at, so a widget that draws nothing can still
                // take pointer events.
                if (IsHitTarget(w))
                    _hits.Add(new HitEntry { Widget = w, Clipped = panel.EffectiveClipped, Clip = panel.EffectiveClipRect });
                var key = w.BatchKey;
                // Skipping here leaves the open call alone, so an invisible widget between two
                // with the same key does not split their batch.
                if (key == null) { w.CurrentDrawCall = null; continue; }
                // Only neighbours in depth order merge: keys A, A, B, A give three calls with
                // consecutive queues, since joining the last A to the first call would draw it
                // below B.
                if (call == null || !ReferenceEquals(key, lastKey))
                {
                    call = NextCall(panel, queue++, w.BatchTexture, w.IsTextBatch);
                    lastKey = key;
                }
                try { w.Fill(call, w.FrameMatrix, w.TintColor * panelTint); }
                catch (Exception ex) { ReportFailure(w, ex); }
                call.WidgetCount++;
                w.CurrentDrawCall = call;
                w.DrawStamp = Stamp;
            }
        }

        _renderers.Sort(CompareRenderers);
        var r = 0;
        for (var c = 0; c < _callCount; c++)
        {
            // Both lists rise by queue, so one pass merges them. Renderers at 2999 and 3001 with
            // calls at 3000 and 3001 give renderer, call, renderer, call.
            var call = _callPool[c];
            while (r < _renderers.Count && _renderers[r].Renderer.Material!.RenderQueue <= call.RenderQueue) AddRenderer(r++);
            _items.Add(new DrawItem(call));
        }
        while (r < _renderers.Count) AddRenderer(r++);
    }

    // A widget that cannot draw is skipped (and reported once) so the rest of the UI still draws.
    private void ReportFailure(Component c, Exception ex)
    {
        // Remembers components by reference for the life of this UISystem, so one that fails in
        // each frame is logged once.
        _failed ??= new HashSet<Component>(ReferenceEqualityComparer.Instance);
        if (_failed.Add(c)) EngineConsole.Exception(ex, $"drawing {c.GetType().Name} on '{c.Node?.Name}'");
    }

    private HashSet<Component>? _failed;

    private void AddRenderer(int index)
    {
        var renderer = _renderers[index].Renderer;
        // Indexes arrive in order from 0, so adding a single list is enough to reach this one.
        if (_rendererQuadPool.Count <= index) _rendererQuadPool.Add(new QuadList());
        var quads = _rendererQuadPool[index];
        quads.Clear();
        // On failure the half-built quads are thrown away; the renderer keeps its place in the
        // list with none.
        try { renderer.BuildQuads(quads); }
        catch (Exception ex) { quads.Clear(); ReportFailure(renderer, ex); }
        _items.Add(new DrawItem(renderer, quads));
    }

    /// <summary>
    /// Hands out a pooled call after resetting it, so a reference kept from an earlier layout may
    /// now describe other widgets.
    /// </summary>
    private DrawCall NextCall(Panel panel, int queue, Texture? texture, bool isText)
    {
        if (_callCount == _callPool.Count) _callPool.Add(new DrawCall());
        var call = _callPool[_callCount++];
        call.Reset(panel, queue, texture, isText);
        return call;
    }

    /// <summary>
    /// Depth-first walk, parents before children. An inactive or dead object ends the walk for its
    /// whole subtree.
    /// </summary>
    private void Visit(SceneObject o, in Matrix4x4 parentMatrix, Panel? panel)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.Components;
        // Updates run before the matrix is read, so a change they make to this object's placement
        // shows in the same frame.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ScreenRoot root && root.Enabled && root.IsAlive) root.Apply();
            else if (c is IUIUpdate u && c.Enabled && c.IsAlive)
            {
                try { u.UIUpdate(); }
                catch (Exception ex) { ReportFailure(c, ex); }
            }
        }
        var m = o.LocalMatrix * parentMatrix;

        // The panel is settled before the widgets, so a widget on the same object belongs to it
        // whatever the component order. The first enabled panel is taken.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Panel p || !p.Enabled || !p.IsAlive) continue;
            p.FrameMatrix = m;
            p.Order = _panelOrder++;
            // Alpha multiplies down the tree: 0.5 inside 0.5 gives 0.25.
            p.FrameAlpha = (panel?.FrameAlpha ?? 1f) * p.Alpha;
            p.FrameWidgets.Clear();
            SetClip(p, panel, m);
            _panels.Add(p);
            panel = p;
            break;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            if (c is Widget w)
            {
                w.FrameMatrix = m;
                w.Order = _widgetOrder++;
                // Reading LocalRect first brings self-sizing labels up to date, so the corners
                // match the new size.
                var r = w.LocalRect;
                w.S0 = ScreenSpace.LocalToScreen(m, r.X, r.W);
                w.S1 = ScreenSpace.LocalToScreen(m, r.Z, r.W);
                w.S2 = ScreenSpace.LocalToScreen(m, r.Z, r.Y);
                w.S3 = ScreenSpace.LocalToScreen(m, r.X, r.Y);
                // Without a panel above, a widget gets screen corners but is neither drawn nor
                // hit.
                panel?.FrameWidgets.Add(w);
            }
            else if (c is Renderer rd && rd.Material != null)
            {
                _renderers.Add((rd, _widgetOrder++));
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], m, panel);
    }

    // A clipping panel's rectangle on screen, cut by the clip of the panel above it.
    private static void SetClip(Panel p, Panel? parent, in Matrix4x4 m)
    {
        // A panel that does not clip passes on the clip it inherited.
        var clipped = parent?.EffectiveClipped ?? false;
        var rect = parent?.EffectiveClipRect ?? default;
        if (p.Clipping)
        {
            var b = p.ClipBounds;
            var a = ScreenSpace.LocalToScreen(m, b.X, b.W);
            var c = ScreenSpace.LocalToScreen(m, b.Z, b.Y);
            // Local y points up and screen y down, so the corners are put in order before use.
            var x0 = MathF.Min(a.X, c.X); var y0 = MathF.Min(a.Y, c.Y);
            var x1 = MathF.Max(a.X, c.X); var y1 = MathF.Max(a.Y, c.Y);
            if (clipped)
            {
                x0 = MathF.Max(x0, rect.X); y0 = MathF.Max(y0, rect.Y);
                x1 = MathF.Min(x1, rect.X + rect.Z); y1 = MathF.Min(y1, rect.Y + rect.W);
            }
            // Clamping makes rectangles that don't overlap empty instead of negative. A parent
            // spanning x 0 to 100 and a panel spanning 80 to 150 leave 80 with width 20.
            rect = new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            clipped = true;
        }
        p.EffectiveClipped = clipped;
        p.EffectiveClipRect = rect;
    }

    private static bool IsHitTarget(Widget w)
    {
        if (w.HitTarget) return true;
        var comps = w.Node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler && comps[i].Enabled) return true;
        return false;
    }

    private static readonly Comparison<Panel> ComparePanels = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<Widget> CompareWidgets = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<(Renderer Renderer, int Order)> CompareRenderers = static (a, b) =>
    {
        var qa = a.Renderer.Material!.RenderQueue;
        var qb = b.Renderer.Material!.RenderQueue;
        return qa != qb ? qa.CompareTo(qb) : a.Order.CompareTo(b.Order);
    };

    /// <summary>The topmost hit target at a screen point (pixels, top left origin), by the latest draw order.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Clipped && (screen.X < h.Clip.X || screen.Y < h.Clip.Y || screen.X > h.Clip.X + h.Clip.Z || screen.Y > h.Clip.Y + h.Clip.W))
                continue;
            var w = h.Widget;
            // Objects can die or be deactivated after the layout, so this is checked again here;
            // equal opposite corners mean there is no area to hit.
            if (!w.IsAlive || !w.Node.ActiveInHierarchy || w.S0 == w.S2) continue;
            if (InQuad(screen, w.S0, w.S1, w.S2, w.S3)) return w;
        }
        return null;
    }

    private static bool InQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // A point is inside when it lies on the same side of all four edges, borders included.
        // Accepting both signs covers mirrored quads. For a square from 0 to 10, (5, 5) gives 50
        // four times, while (15, 5) gives 50 and -50 and is outside.
        var s0 = Cross(a, b, p); var s1 = Cross(b, c, p); var s2 = Cross(c, d, p); var s3 = Cross(d, a, p);
        return (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

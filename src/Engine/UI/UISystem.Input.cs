/*
 * Translates pointer state into hover, press, drag, click and scroll calls on components that
 * implement IPointerHandler. ProcessInput hit-tests against the list built by the latest Layout,
 * updates hover, replays the frame's press and release edges, then handles remaining movement and
 * the wheel. Press, DragTo and Release share the pressed object, its positions and the drag flag,
 * and Send delivers the result.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class UISystem
{
    /// <summary>Pointer movement (pixels) after which a press becomes a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 8;

    private SceneObject? _hovered, _pressed;
    /// <summary>
    /// _pressPos stays at the press and measures the threshold; _lastPos follows the pointer and
    /// gives the step of a drag.
    /// </summary>
    private Vector2 _pressPos, _lastPos;
    private bool _dragging;

    /// <summary>World position (UI world space) of the latest press or click that hit a target.</summary>
    public Vector3 LastHitPosition { get; private set; }

    /// <summary>The object under the pointer (a hit target), or none.</summary>
    public SceneObject? Hovered => _hovered is { IsAlive: true } h ? h : null;

    /// <summary>The object being pressed, or none.</summary>
    public SceneObject? Pressed => _pressed is { IsAlive: true } p ? p : null;

    /// <summary>Turns this frame's pointer input into events on hit targets, presses and releases in order.</summary>
    public void ProcessInput()
    {
        var pos = Input.PointerPosition;
        var hit = HitTest(pos)?.Node;

        // Hover is frozen while the pointer is held, except in the frame of the press, so a target
        // receives hover before its press.
        if (!Input.PointerDown || Input.PointerPressed) UpdateHover(hit);

        var edges = Input.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            // Several edges can fall in one frame, so each is tested at its own position; the hit
            // found above is reused when a lone edge lies at the same point.
            var at = edges.Count == 1 && edge.Position == pos ? hit : HitTest(edge.Position)?.Node;
            if (edge.Down) Press(at, edge.Position);
            else Release(at, edge.Position);
        }

        if (_pressed != null && Input.PointerDown && pos != _lastPos) DragTo(pos);

        if (Input.WheelDelta != 0 && hit != null) Send(hit, Event.Scroll, false, new Vector2(0, Input.WheelDelta));
    }

    private void UpdateHover(SceneObject? hit)
    {
        if (ReferenceEquals(hit, _hovered)) return;
        if (_hovered is { IsAlive: true } old) Send(old, Event.Hover, false, default);
        _hovered = hit;
        if (hit != null) Send(hit, Event.Hover, true, default);
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        // A press that arrives before the earlier one was released first ends that earlier one,
        // keeping handlers' press calls paired.
        if (_pressed is { IsAlive: true } stale) Send(stale, Event.Press, false, default);
        _pressed = hit;
        _pressPos = _lastPos = pos;
        _dragging = false;
        if (hit == null) return;
        LastHitPosition = ScreenSpace.ScreenToWorld(pos);
        Send(hit, Event.Press, true, default);
    }

    private void DragTo(Vector2 pos)
    {
        if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold) _dragging = true;
        // The step counts from the last position, and y is flipped to point up. Pressed at x 100
        // with threshold 8, moving to 105 sends nothing; moving on to 110 sends 5, not 10.
        if (_dragging && _pressed is { IsAlive: true } p) Send(p, Event.Drag, false, new Vector2(pos.X - _lastPos.X, _lastPos.Y - pos.Y));
        _lastPos = pos;
    }

    private void Release(SceneObject? hit, Vector2 pos)
    {
        var pressed = _pressed;
        if (pressed == null) return;
        // Movement up to the release counts first, so a fast swipe within one frame becomes a drag
        // and does not click.
        if (pos != _lastPos) DragTo(pos);
        // Cleared before any handler runs, so Pressed is already null for them.
        _pressed = null;
        if (pressed.IsAlive)
        {
            Send(pressed, Event.Press, false, default);
            // Tested after the press-end event, because a handler may have deactivated the object.
            if (!_dragging && ReferenceEquals(hit, pressed) && pressed.ActiveInHierarchy)
            {
                LastHitPosition = ScreenSpace.ScreenToWorld(pos);
                Send(pressed, Event.Click, false, default);
            }
        }
        _dragging = false;
    }

    private enum Event { Hover, Press, Click, Drag, Scroll }

    private static void Send(SceneObject target, Event e, bool flag, Vector2 v)
    {
        var comps = target.Components;
        var count = comps.Count;
        var others = false;
        // Checking both counts keeps the loop off components appended by a handler and within a
        // list that a handler shortened.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerHandler h) { others = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            // A handler that throws is logged, and the remaining components still get the event.
            try
            {
                switch (e)
                {
                    case Event.Hover: h.PointerHover(flag); break;
                    case Event.Press: h.PointerPress(flag); break;
                    case Event.Click: h.PointerClick(); break;
                    case Event.Drag: h.PointerDrag(v); break;
                    case Event.Scroll: h.PointerScroll(v.Y); break;
                }
            }
            catch (Exception ex) { EngineConsole.Exception(ex, $"{c.GetType().Name} pointer event"); }
        }
        // Other components hear of a click by name, like any engine message.
        if (e == Event.Click && others && target.IsAlive) target.SendMessage("OnClick");
    }
}

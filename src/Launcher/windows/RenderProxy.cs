using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Keeps the render queue of the renderers below it (effects) just above the draw call of a chosen
/// widget, so that they sort correctly among the widgets.
/// </summary>
public class RenderProxy : Component
{
    public bool ChangeLog;
    public float UpdateGap = 0.2f;
    public bool SetOnce;
    public bool OnlyUpperQueue;
    public bool OnlyLowerQueue;
    public Widget? DownTarget;
    public Widget? UpTarget;
    public Widget? widget;
    public Renderer[]? renders;
    public bool isSet;
    public float time;

    protected override void OnCreate()
    {
        widget = Node.GetComponent<Widget>();
        renders = Node.GetComponentsInChildren<Renderer>().ToArray();
    }

    protected override void OnStart()
    {
        if (widget == null) widget = Node.GetComponent<Widget>();
        if (renders == null) renders = Node.GetComponentsInChildren<Renderer>().ToArray();
    }

    protected override void OnEnabled() => isSet = false;

    protected override void OnLateFrame()
    {
        var now = (float)Time.GameTime;
        if (now - time > UpdateGap)
        {
            time = now;
            UpdateRenderQueue();
        }
    }

    /// <summary>Sets the alpha of every renderer's own material, keeping its colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (renders == null) return;
        foreach (var r in renders)
        {
            var m = r.Material;
            if (m != null) m.Color = m.Color.WithAlpha(alpha);
        }
    }

    public void UpdateRenderQueue()
    {
        if (SetOnce && isSet) return;

        int q;
        if (DownTarget != null && DownTarget.DrawCall is { } down) q = down.RenderQueue + 1;
        else if (UpTarget != null && UpTarget.DrawCall is { } up) q = up.RenderQueue + 1;
        else if (widget != null && widget.DrawCall is { } own) q = own.RenderQueue;
        else return;

        // The first widget queue: renderers stay where they are.
        if (q == Material.TransparentQueue) return;
        if (renders == null || renders.Length == 0) return;

        var changed = false;
        foreach (var r in renders)
        {
            var m = r.Material;
            if (m == null) continue;
            var a = m.RenderQueue;
            if (a == q) continue;
            if (isSet)
            {
                if (OnlyUpperQueue) { if (q <= a) continue; }
                else if (OnlyLowerQueue && q >= a) continue;
            }
            if (ChangeLog) EngineConsole.Info($"RenderQueue: {a}->{q}");
            m.RenderQueue = q;
            changed = true;
        }
        if (changed) isSet = true;
    }
}

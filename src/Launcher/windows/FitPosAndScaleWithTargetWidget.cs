/*
 * Takes the target's size and this object's local placement as a baseline at creation, then checks
 * the target each late frame and recomputes placement only when its width or height has changed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Moves and scales its object in proportion to a target widget's size change.</summary>
public class FitPosAndScaleWithTargetWidget : Component
{
    public Widget? Target;
    public Vector2 targetInitSize;
    public Vector3 iniPos;
    public Vector3 initScale;
    public int targetW;
    public int targetH;

    protected override void OnCreate()
    {
        // Target must be assigned before creation, because the baseline size is read only here.
        if (Target != null)
        {
            targetInitSize = Target.Size;
            targetW = Target.Width;
            targetH = Target.Height;
        }
        iniPos = Node.LocalPosition;
        initScale = Node.LocalScale;
    }

    protected override void OnLateFrame()
    {
        if (Target == null) return;
        int w = Target.Width, h = Target.Height;
        if (w == targetW && h == targetH) return;
        targetW = w;
        targetH = h;
        // Ratios use the creation size, not the previous one, so changes don't accumulate: 200 to
        // 300 wide gives 1.5, and back to 200 gives 1.
        var rx = w / targetInitSize.X;
        var ry = h / targetInitSize.Y;
        var scale = Node.LocalScale;
        var pos = Node.LocalPosition;
        // X and Y are overwritten from the baseline, discarding changes made elsewhere; Z keeps
        // its current value.
        Node.LocalScale = new Vector3(rx * initScale.X, ry * initScale.Y, scale.Z);
        Node.LocalPosition = new Vector3(rx * iniPos.X, ry * iniPos.Y, pos.Z);
    }
}

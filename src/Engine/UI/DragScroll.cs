using System.Numerics;

namespace Engine.UI;

/// <summary>Passes drags and wheel turns on its object (a list row) to a scroll view.</summary>
public sealed class DragScroll : Component, IPointerHandler
{
    /// <summary>The scroll view this object drives.</summary>
    public ScrollView? ScrollView;

    void IPointerHandler.PointerPress(bool down)
    {
        if (ScrollView != null && IsActiveAndEnabled) ScrollView.Press(down);
    }

    void IPointerHandler.PointerDrag(Vector2 delta)
    {
        if (ScrollView != null && IsActiveAndEnabled) ScrollView.Drag(delta);
    }

    void IPointerHandler.PointerScroll(float delta)
    {
        if (ScrollView != null && IsActiveAndEnabled) ScrollView.Scroll(delta);
    }
}

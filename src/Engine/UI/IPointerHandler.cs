using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component that takes pointer events when its object is hit. Events go to the topmost hit
/// target in draw order; any other component on that object gets a click as a call of "OnClick".
/// </summary>
public interface IPointerHandler
{
    void PointerHover(bool over) { }
    void PointerPress(bool down) { }
    void PointerClick() { }

    /// <summary>The pointer moved while pressed, past the drag threshold; delta in world units (y up).</summary>
    void PointerDrag(Vector2 delta) { }

    /// <summary>Mouse wheel over the object; positive is away from the user.</summary>
    void PointerScroll(float delta) { }
}

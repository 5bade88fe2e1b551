namespace Engine.UI;

/// <summary>
/// Work a UI component does once a frame, in the UI pass of the draw phase (before its object's children
/// are laid out), instead of in a frame callback of its own.
/// </summary>
internal interface IUIUpdate
{
    void UIUpdate();
}

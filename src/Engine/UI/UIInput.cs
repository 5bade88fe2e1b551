using System.Numerics;

namespace Engine.UI;

/// <summary>Pointer and back-key state of the UI of the current world.</summary>
public static class UIInput
{
    /// <summary>World position (UI world space) of the latest press or click that hit a target.</summary>
    public static Vector3 LastHitPosition => UISystem.Current?.LastHitPosition ?? default;

    /// <summary>The hit target under the pointer, or none.</summary>
    public static SceneObject? Hovered => UISystem.Current?.Hovered;

    /// <summary>The device's back key (Escape on the desktop) went down in this frame.</summary>
    public static bool BackPressed => Input.KeyPressed(Key.Escape);

    /// <summary>The device's back key (Escape on the desktop) was released in this frame.</summary>
    public static bool BackReleased => Input.KeyReleased(Key.Escape);
}

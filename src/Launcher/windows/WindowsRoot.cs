using Engine;

/// <summary>Marks the persistent root object of the windows, so the window manager finds it.</summary>
public class WindowsRoot : Component
{
    /// <summary>The root component; set when the engine creates it, never cleared.</summary>
    public static WindowsRoot? Instance;

    /// <summary>Not used by the launcher; kept for the game module.</summary>
    public SceneObject? background;

    protected override void OnCreate() => Instance = this;

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }
}

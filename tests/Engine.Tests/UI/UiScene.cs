using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with a UI root (one unit = one pixel) and one window panel.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Driver = new HeadlessDriver();
        Root = new SceneObject("UIRoot");
        ScreenRoot = Root.AddComponent<ScreenRoot>();
        ScreenRoot.FitWidth = ScreenRoot.FitHeight = false;
        Window = Child("Window", Root);
        WindowPanel = Window.AddComponent<Panel>();
    }

    public HeadlessDriver Driver { get; }
    public SceneObject Root { get; }
    public ScreenRoot ScreenRoot { get; }
    public SceneObject Window { get; }
    public Panel WindowPanel { get; }
    public UISystem UI => UISystem.For(Driver.World);

    public static SceneObject Child(string name, SceneObject parent, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.LocalPosition = position;
        return o;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public T Add<T>(string name, SceneObject parent, Vector3 position = default) where T : Component, new() =>
        Child(name, parent, position).AddComponent<T>();

    /// <summary>A solid sprite of a size at a position.</summary>
    public Sprite Box(string name, SceneObject parent, float x, float y, int w = 100, int h = 50, int depth = 0)
    {
        var s = Add<Sprite>(name, parent, new Vector3(x, y, 0));
        s.SetDimensions(w, h);
        s.Depth = depth;
        return s;
    }

    /// <summary>Clicks a widget's centre as drawn in the latest frame, then runs the frame that handles it.</summary>
    public void Click(Widget w)
    {
        Input.FeedClick(w.ScreenCenter);
        Driver.Step();
    }

    public void Dispose() => Driver.Dispose();
}

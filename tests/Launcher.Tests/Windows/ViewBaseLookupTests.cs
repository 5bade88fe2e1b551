using Engine;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class ViewBaseLookupTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly ProbeWindow _window;
    private readonly Marker _deep;
    private readonly Marker _direct;

    /// <summary>A component to find.</summary>
    public sealed class Marker : Component { }

    // win
    //   a
    //     b        (deep, first in pre-order)
    //   b          (direct child, later in pre-order)
    //     c
    public ViewBaseLookupTests()
    {
        var root = new SceneObject("win");
        _window = root.AddComponent<ProbeWindow>();
        var a = Child(root, "a");
        _deep = Child(a, "b").AddComponent<Marker>();
        var b = Child(root, "b");
        _direct = b.AddComponent<Marker>();
        Child(b, "c").AddComponent<Marker>();
    }

    public void Dispose() => _driver.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        return o;
    }

    [Fact]
    public void A_plain_name_finds_the_first_object_in_pre_order_the_window_itself_first()
    {
        Assert.Same(_deep, _window.FindComponentOrlux<Marker>("b"));
        Assert.Same(_deep.Node, _window.GetChild("b"));
        Assert.Same(_deep.Node, _window.Find("b"));
        Assert.Same(_window.Node, _window.GetChild("win"));
        Assert.Same(_window, _window.FindComponentOrlux<ProbeWindow>("win"));
    }

    [Fact]
    public void A_name_with_a_slash_finds_only_that_path()
    {
        Assert.Same(_direct.Node.Find("c")!.GetComponent<Marker>(), _window.FindComponentOrlux<Marker>("b/c"));
        Assert.Same(_deep, _window.FindComponentOrlux<Marker>("a/b"));
        Assert.Null(_window.FindComponentOrlux<Marker>("x/b"));
        Assert.Same(_direct.Node.Find("c"), _window.Find("b/c"));
    }

    [Fact]
    public void The_plain_lookup_without_a_type_is_a_path_lookup_of_direct_children()
    {
        Assert.Same(_direct.Node, _window.FindComponentOrlux("b"));
        Assert.Null(_window.FindComponentOrlux("c"));
    }

    [Fact]
    public void Missing_objects_and_components_give_null()
    {
        Assert.Null(_window.FindComponentOrlux<Marker>("zzz"));
        Assert.Null(_window.FindComponentOrlux<ProbeWindow>("a"));
        Assert.Null(_window.FindComponentsInChildren<Marker>("zzz"));
        Assert.Null(_window.FindComponentArrayInChildren_TAMRO<Marker>("zzz", "b"));
    }

    [Fact]
    public void Components_in_children_include_inactive_ones()
    {
        _direct.Node.Find("c")!.SetActive(false);
        Assert.Equal(2, _window.FindComponentsInChildren<Marker>("b")!.Length);
    }
}

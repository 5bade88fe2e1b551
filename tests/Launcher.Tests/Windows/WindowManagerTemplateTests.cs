using System.Numerics;
using Engine;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
/// <summary>Windows loaded from built-in templates: where the instance goes and how often the template is used.</summary>
public sealed class WindowManagerTemplateTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly GUIManagerAOT _manager = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "win-templates-" + Guid.NewGuid().ToString("N"));

    public WindowManagerTemplateTests()
    {
        LauncherState.ResetForTests();
        GUIManagerAOT.Instance = _manager;
        Directory.CreateDirectory(Path.Combine(_folder, "KUI"));
        // Placed and scaled in the template: the instance keeps the position, not the scale.
        File.WriteAllText(Path.Combine(_folder, "KUI", nameof(ProbeWindow) + ".prefab"), """
            {
              "name": "ProbeWindow",
              "position": [12, -34, 0],
              "scale": [2, 2, 2],
              "children": [ { "name": "body" } ]
            }
            """);
        BuiltInResources.Root = _folder;
        BuiltInResources.Refresh();
    }

    public void Dispose()
    {
        LauncherState.ResetForTests();
        _driver.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_window_is_made_once_from_its_template_under_the_root_hidden_and_created()
    {
        var root = new SceneObject("UIRoot") { Tag = GUIManagerAOT.RootTag };
        root.LocalPosition = new Vector3(100, 0, 0);

        var first = _manager.Get<ProbeWindow>(true);
        var second = _manager.Get<ProbeWindow>(true);

        Assert.NotNull(first);
        Assert.Same(first, second);
        var node = first!.Node;
        Assert.Equal(nameof(ProbeWindow), node.Name);
        Assert.Same(root, node.Parent);
        Assert.Equal(new Vector3(12, -34, 0), node.LocalPosition);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.False(node.ActiveSelf);
        Assert.True(first.created_TAMRO);
        Assert.False(first.visible);
        Assert.Equal(["awake"], first.Calls);
        Assert.Single(root.Children);
        Assert.Equal([first], _manager.CreatedWindows);
    }

    [Fact]
    public void Without_a_root_object_the_window_has_no_parent()
    {
        var window = _manager.Get<ProbeWindow>(true);

        Assert.NotNull(window);
        Assert.Null(window!.Node.Parent);
        Assert.Equal(new Vector3(12, -34, 0), window.Node.LocalPosition);
    }

    [Fact]
    public void A_destroyed_window_is_replaced_by_a_new_one_that_later_calls_find()
    {
        _ = new SceneObject("UIRoot") { Tag = GUIManagerAOT.RootTag };
        var first = _manager.Get<ProbeWindow>(true)!;
        SceneObject.Destroy(first.Node);

        var replacement = _manager.Get<ProbeWindow>(true);

        Assert.NotNull(replacement);
        Assert.NotSame(first, replacement);
        Assert.Same(replacement, _manager.Get<ProbeWindow>(true));
        Assert.Equal([replacement!], _manager.CreatedWindows);
    }
}

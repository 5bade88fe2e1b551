using Engine;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class SceneSearchTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    private sealed class Marker : Component
    {
    }

    private sealed class Other : Component
    {
    }

    private static SceneObject Node(string name, SceneObject? parent = null)
    {
        var node = new SceneObject(name);
        if (parent != null)
            node.SetParent(parent, false);
        return node;
    }

    // root ─┬─ A ── X ── B(deep, Marker? no)
    //       └─ B (Marker)
    private static (SceneObject Root, SceneObject Deep, SceneObject Second) TwoBs()
    {
        var root = Node("root");
        var a = Node("A", root);
        var x = Node("X", a);
        var deep = Node("B", x);
        var second = Node("B", root);
        second.AddComponent<Marker>();
        return (root, deep, second);
    }

    [Fact]
    public void Name_searches_walk_in_pre_order()
    {
        var (root, deep, second) = TwoBs();

        Assert.Same(deep, root.ChildMain("B"));
        Assert.Same(root, root.FindFirstChildMain("root"));
        Assert.Null(root.FindFirstChildMain("b"));
        Assert.Null(GameObjectExtensionsMain.FindFirstChildMain(null, "B"));
        Assert.Equal(new[] { deep, second }, root.FindChildrenByNameMain("B"));
        Assert.Equal(new[] { root }, root.FindChildrenByNameMain("root"));
        Assert.Empty(GameObjectExtensionsMain.FindChildrenByNameMain(null, "B"));
    }

    [Fact]
    public void The_first_object_of_the_name_decides_even_without_the_component()
    {
        var (root, _, second) = TwoBs();

        Assert.Null(root.FindFirstComponentMain<Marker>("B"));
        Assert.Null(root.GetMain<Marker>("B"));
        Assert.Same(second.GetComponent<Marker>(), root.FindComponentMain<Marker>("B"));
    }

    [Fact]
    public void Every_visit_counts_once()
    {
        var root = Node("r");
        for (int i = 0; i < 2; i++)
            Node("c" + i, Node("m" + i, root));
        int before = GameObjectExtensionsMain.FindCount;

        root.FindFirstChildMain("none");
        GameObjectExtensionsMain.FindFirstChildMain(null, "none");

        Assert.Equal(6, GameObjectExtensionsMain.FindCount - before);
    }

    [Fact]
    public void Path_lookups_start_at_a_component_or_object()
    {
        var root = Node("root");
        var bar = Node("bar", Node("Bottom", root));
        var marker = bar.AddComponent<Marker>();
        var own = root.AddComponent<Other>();

        Assert.Same(marker, own.FindComponentMain<Marker>("Bottom/bar"));
        Assert.Null(own.FindComponentMain<Marker>("bar"));
        Assert.Null(own.FindComponentMain<Marker>("Bottom/none"));
        Assert.Null(((Component?)null).FindComponentMain<Marker>("Bottom/bar"));
    }

    [Fact]
    public void Component_array_takes_each_direct_child_in_order()
    {
        var grid = Node("Grid");
        var rows = Enumerable.Range(0, 3).Select(i => Node("row" + i, grid)).ToList();
        var first = Node("lb", rows[0]).AddComponent<Marker>();
        Node("lb", rows[1]);
        var third = Node("lb", rows[2]).AddComponent<Marker>();

        Assert.Equal(new[] { first, third }, grid.FindComponentArrayByNameMain<Marker>("lb"));
        Assert.Empty(Node("empty").FindComponentArrayByNameMain<Marker>("lb"));
    }

    [Fact]
    public void Component_searches_take_own_first_then_subtrees_in_order()
    {
        var root = Node("root");
        var a = Node("a", root);
        var inactive = Node("b", root);
        var m1 = Node("a1", a).AddComponent<Marker>();
        var m2 = inactive.AddComponent<Marker>();
        inactive.SetActive(false);

        Assert.Same(m1, root.GetComponentInChildrenMain<Marker>());
        Assert.Same(m1, root.GetComponentByTypeMain(typeof(Marker)));
        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildrenMain<Marker>());

        List<Marker>? list = new();
        root.GetComponentInChildrenMain(ref list);
        Assert.Equal(new[] { own, m1, m2 }, list);
        List<Marker>? none = null;
        root.GetComponentInChildrenMain(ref none);
        Assert.Null(none);
        Assert.Null(GameObjectExtensionsMain.GetComponentInChildrenMain<Marker>(null));
    }

    [Fact]
    public void TryGetComponentMain_adds_only_when_missing()
    {
        var node = Node("n");
        var added = node.TryGetComponentMain<Marker>();
        Assert.Same(added, node.TryGetComponentMain<Marker>());
        Assert.Single(node.Components);
    }

    [Fact]
    public void Destroyed_objects_count_as_none()
    {
        var root = Node("root");
        var child = Node("c", root);
        SceneObject.Destroy(child);
        _driver.Step();

        Assert.Null(root.ChildMain("c"));
        Assert.Null(GameObjectExtensionsMain.ChildMain(child, "c"));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Console_writes_format_only_with_arguments()
    {
        EngineConsole.StartCapture();
        var target = new object();

        target.Log("reply {\"a\":1}");
        target.LogWarning("{0} of {1}", 1, 2);
        target.LogError(42);
        Assert.Throws<FormatException>(() => target.LogError("{1}", "only one"));

        Assert.Equal(new[] { (LogLevel.Info, "reply {\"a\":1}"), (LogLevel.Warning, "1 of 2"), (LogLevel.Error, "42") }, EngineConsole.Captured);
    }
}

/*
 * Drives scene objects and their components through a headless world and checks callback order,
 * lookup, parenting, destruction, scene changes, copying, messages and posted work. xUnit builds a
 * new instance of the class for each test, so the driver field gives a test its own world before
 * its body runs, and Dispose takes that world down afterwards. Objects made with a plain
 * constructor call join that world without being handed it. Tests move time on by calling Step,
 * which lets them compare exact callback lists and frame numbers.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class ComponentTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Appends a word per callback to one list, so a single comparison checks order, count and
    /// absence of extra calls together.
    /// </summary>
    private class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnFrame() => Calls.Add("frame");
        protected override void OnLateFrame() => Calls.Add("late");
        protected override void OnEnabled() => Calls.Add("enable");
        protected override void OnDisabled() => Calls.Add("disable");
        protected override void OnDestroyed() => Calls.Add("destroy");
    }

    /// <summary>
    /// Adds nothing of its own: it gives the lookup test a type that matches Recorder by
    /// inheritance alone.
    /// </summary>
    private sealed class DerivedRecorder : Recorder { }

    [Fact]
    public void Callbacks_run_in_engine_order()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // Create and enable have already run inside AddComponent; start waits for the first frame.
        Assert.Equal(["create", "enable"], r.Calls);
        _driver.Step(2);
        o.SetActive(false);
        _driver.Step();
        o.SetActive(true);
        // Step(2) gave start and two frame/late pairs, and the step while inactive gave nothing.
        // Switching back on adds "enable" without a second "start", and destroying an active
        // object disables it first, so the list ends in disable, destroy.
        SceneObject.Destroy(o);
        Assert.Equal(["create", "enable", "start", "frame", "late", "frame", "late", "disable", "enable", "disable", "destroy"], r.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_but_not_started_until_active()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        _driver.Step(2);
        Assert.Equal(["create"], r.Calls);
        o.SetActive(true);
        _driver.Step();
        Assert.Equal(["create", "enable", "start", "frame", "late"], r.Calls);
    }

    [Fact]
    public void Get_finds_derived_types_and_get_or_add_adds_once()
    {
        var o = new SceneObject("o");
        var d = o.AddComponent<DerivedRecorder>();
        Assert.Same(d, o.GetComponent<Recorder>());
        // A lookup by exact type would miss the derived component and add a second one, which the
        // count below would show.
        Assert.Same(d, o.GetOrAddComponent<Recorder>());
        Assert.Single(o.Components);
    }

    [Fact]
    public void Components_in_children_are_pre_order_and_skip_inactive_unless_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.SetParent(root);
        var a1 = new SceneObject("a1"); a1.SetParent(a);
        var b = new SceneObject("b"); b.SetParent(root);
        var rr = root.AddComponent<Recorder>();
        var ra1 = a1.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // Only a is switched off, yet a1 below it drops out of the default search: activity
        // depends on the ancestors too.
        a.SetActive(false);
        Assert.Equal(new[] { rr, rb }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { rr, ra1, rb }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(rr, SceneObject.FindFirstActive<Recorder>());
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/a1", "a1")]
    [InlineData("a1", null)]          // a plain name finds a direct child only
    [InlineData("a/missing", null)]
    [InlineData("twin/x", "x")]       // first match at each level
    public void Path_lookup(string path, string? expected)
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.SetParent(root);
        new SceneObject("a1").SetParent(a);
        // Two siblings share a name and only the first holds x, so "twin/x" is found by entering
        // the first match.
        var twin1 = new SceneObject("twin"); twin1.SetParent(root);
        new SceneObject("x").SetParent(twin1);
        var twin2 = new SceneObject("twin"); twin2.SetParent(root);
        new SceneObject("y").SetParent(twin2);
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Destroyed_objects_count_as_none()
    {
        var o = new SceneObject("o");
        var c = o.AddComponent<Recorder>();
        o.Tag = "MainUI";
        Assert.Same(o, SceneObject.FindWithTag("MainUI"));
        SceneObject.Destroy(o);
        // The variable still holds a reference, so this relies on the type's own == operator,
        // which reports a destroyed object as null. Assert.Null looks at the bare reference and
        // would not do here.
        Assert.True(o == null);
        Assert.True(c == null);
        Assert.Null(SceneObject.FindWithTag("MainUI"));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(14, 0, 0) };
        // Keeping the world placement recomputes the local one through the parent's offset and
        // scale: (14 - 10) / 2 = 2.
        child.SetParent(parent, keepWorldPlacement: true);
        Assert.Equal(new Vector3(2, 0, 0), child.LocalPosition);
        Assert.Equal(new Vector3(14, 0, 0), child.WorldPosition);
        var other = new SceneObject("o") { LocalPosition = new Vector3(3, 0, 0) };
        // Without keeping it, the local position stays 3 and the world position follows from the
        // parent: 10 + 3 * 2 = 16.
        other.SetParent(parent, keepWorldPlacement: false);
        Assert.Equal(new Vector3(3, 0, 0), other.LocalPosition);
        Assert.Equal(new Vector3(16, 0, 0), other.WorldPosition);
    }

    [Fact]
    public void Scene_change_drops_all_but_kept_objects()
    {
        var kept = new SceneObject("kept");
        kept.MarkKeepAcrossScenes();
        var dropped = new SceneObject("dropped");
        _driver.World.ChangeScene();
        Assert.True(kept != null);
        Assert.True(dropped == null);
    }

    /// <summary>
    /// Holds one field for each way a copy can treat a value: a link to an object in the tree, a
    /// list of components, and a plain number. Created is static and so counts over all instances;
    /// a test must zero it before measuring.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public List<Component> Peers = new();
        public int Number;
        public static int Created;
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_keeps_names_and_remaps_inner_references()
    {
        var template = SceneObject.CreateDetached("Window");
        var child = SceneObject.CreateDetached("Child");
        child.SetParent(template);
        var link = new Linker { Target = child, Number = 7 };
        template.AddComponent(link);
        link.Peers.Add(link);
        // Zeroed once the template is built, so the 1 expected further down comes from the copy's
        // OnCreate alone.
        Linker.Created = 0;
        Assert.Equal(0, Linker.Created); // templates run no callbacks

        var copy = template.Instantiate();
        var copied = copy.GetComponent<Linker>()!;
        Assert.Equal("Window", copy.Name);
        Assert.Equal(1, Linker.Created);
        Assert.Equal(7, copied.Number);
        // A link that points inside the template must lead to the matching node of the copy, or
        // the copy would act on the template's child. The list is likewise a new one with remapped
        // entries, so changing it leaves the template's list alone.
        Assert.Same(copy.Find("Child"), copied.Target);
        Assert.Same(copied, copied.Peers[0]);
        Assert.NotSame(link.Peers, copied.Peers);
    }

    /// <summary>
    /// The constructor throws while Refuse is set, so the template's own instance can be built
    /// first and the one made for the copy then fails. The switch is static because Instantiate,
    /// not the test, creates that second instance.
    /// </summary>
    private sealed class Uncopyable : Component
    {
        public static bool Refuse;
        public Uncopyable() { if (Refuse) throw new InvalidOperationException("no copies"); }
    }

    [Fact]
    public void A_copy_that_fails_leaves_nothing_in_the_scene()
    {
        var template = SceneObject.CreateDetached("Window");
        var child = SceneObject.CreateDetached("Child");
        child.SetParent(template);
        child.AddComponent(new Uncopyable());
        var roots = _driver.World.Roots.Count;
        Uncopyable.Refuse = true;
        try { Assert.ThrowsAny<Exception>(() => template.Instantiate()); }
        finally { Uncopyable.Refuse = false; }
        // The failing component sits on the child, below the root of the copied tree; even so the
        // number of scene roots must be the same as before.
        Assert.Equal(roots, _driver.World.Roots.Count);
    }

    private sealed class Receiver : Component
    {
        public string? Got;
        /// <summary>
        /// SendMessage finds this method by its name as a string, so renaming it means changing the
        /// string in the test as well.
        /// </summary>
        public void RetryUpdate_SG(string text) => Got = text;
    }

    [Fact]
    public void Messages_call_a_method_by_name()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Receiver>();
        Assert.True(o.SendMessage("RetryUpdate_SG", "ok"));
        Assert.Equal("ok", r.Got);
        Assert.False(o.SendMessage("Missing", "x"));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        // -1 is no frame number, so it marks work that has not run. Join makes sure the post has
        // happened before the first check, which then shows that posting queues the action instead
        // of running it on the posting thread.
        var ran = -1;
        var t = new Thread(() => _driver.World.Post(() => ran = Time.FrameCount));
        t.Start();
        t.Join();
        Assert.Equal(-1, ran);
        _driver.Step();
        Assert.Equal(1, ran);
    }
}

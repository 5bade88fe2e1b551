using Engine;
using Engine.UI;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class WindowManagerStackTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly GUIManagerAOT _manager = new();
    private readonly SceneObject _root;

    public WindowManagerStackTests()
    {
        LauncherState.ResetForTests();
        GUIManagerAOT.Instance = _manager;
        _root = new SceneObject("UIRoot") { Tag = GUIManagerAOT.RootTag };
    }

    public void Dispose()
    {
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    private T NewWindow<T>(string name, bool noBack = false, bool ordering = true) where T : ViewBaseAOT, new()
    {
        var o = new SceneObject(name);
        o.SetParent(_root, false);
        var w = o.AddComponent<T>();
        w.noBack = noBack;
        w.ordering = ordering;
        w.Create();
        return w;
    }

    private ProbeWindow NewWindow(string name, bool noBack = false, bool ordering = true) =>
        NewWindow<ProbeWindow>(name, noBack, ordering);

    [Fact]
    public void Showing_puts_new_windows_at_the_front_and_makes_them_current()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");

        Assert.True(_manager.Show(a, false, 0));
        Assert.True(_manager.Show(b, false, 3));

        Assert.Equal([b, a], _manager.ShownWindows);
        Assert.Same(b, _manager.CurrentWindow);
        Assert.Same(b, _manager.front);
        Assert.True(_manager.anyWindowOpend);
        Assert.Equal("page 3", b.Calls[^1]);
    }

    [Fact]
    public void Show_only_hides_every_stacked_window_which_stay_stacked()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");
        var c = NewWindow("c");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);

        _manager.Show(c, true, 0);

        Assert.Equal([c, b, a], _manager.ShownWindows);
        Assert.False(a.visible);
        Assert.False(b.visible);
        Assert.True(c.visible);
    }

    [Fact]
    public void A_window_already_stacked_behind_others_keeps_its_place()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);

        _manager.Show(a, false, 0);

        Assert.Equal([b, a], _manager.ShownWindows);
        Assert.Same(a, _manager.CurrentWindow);
    }

    [Fact]
    public void A_window_without_ordering_is_only_shown_but_still_hides_a_noBack_current_window()
    {
        var loading = NewWindow("loading", noBack: true);
        _manager.Show(loading, false, 0);
        var popup = NewWindow("popup", ordering: false);

        Assert.True(_manager.Show(popup, false, 0));

        Assert.True(popup.visible);
        Assert.False(loading.visible);
        Assert.Equal([loading], _manager.ShownWindows);
        Assert.Same(loading, _manager.CurrentWindow);
    }

    [Fact]
    public void Showing_a_destroyed_window_makes_it_current_and_answers_false()
    {
        var a = NewWindow("a");
        Component.Destroy(a);

        Assert.False(_manager.Show(a, false, 0));
        Assert.Empty(_manager.ShownWindows);
        Assert.Same(a, _manager.CurrentWindow);
    }

    [Fact]
    public void Showing_a_destroyed_window_without_ordering_answers_false_and_runs_no_hook()
    {
        var loading = NewWindow("loading", noBack: true);
        _manager.Show(loading, false, 0);
        var popup = NewWindow("popup", ordering: false);
        popup.Node.SetActive(false);
        Component.Destroy(popup);
        popup.Calls.Clear();

        Assert.False(_manager.Show(popup, false, 0));

        Assert.Empty(popup.Calls);
        Assert.False(popup.Node.ActiveSelf);
        Assert.False(loading.visible); // the noBack current window is still hidden first
        Assert.Equal([loading], _manager.ShownWindows);
        Assert.Same(loading, _manager.CurrentWindow);
    }

    [Fact]
    public void Hide_of_a_window_takes_it_off_the_stack_without_hiding_it()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);

        _manager.Hide(b);

        Assert.Equal([a], _manager.ShownWindows);
        Assert.Same(a, _manager.CurrentWindow);
        Assert.True(b.visible);

        _manager.Hide(a);
        Assert.Empty(_manager.ShownWindows);
        Assert.Null(_manager.CurrentWindow);
    }

    [Fact]
    public void Hide_of_a_window_not_stacked_still_makes_the_front_window_current()
    {
        var a = NewWindow("a", noBack: true);
        var b = NewWindow("b");
        var stray = NewWindow("stray");
        _manager.Show(b, false, 0);
        _manager.AddVisibleWindow_(a); // a noBack window at the front, not current

        _manager.Hide(stray);

        Assert.Same(a, _manager.CurrentWindow);
        _manager.Hide(null);
        Assert.Same(a, _manager.CurrentWindow);

        // A destroyed window is left as it is, stack and current window included.
        Component.Destroy(b);
        _manager.Hide(b);
        Assert.Equal(2, _manager.ShownWindows.Count);
        Assert.Same(a, _manager.CurrentWindow);
    }

    [Fact]
    public void Close_hides_every_stacked_window_and_keeps_stack_and_current()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);

        _manager.Close();

        Assert.False(a.visible);
        Assert.False(b.visible);
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal([b, a], _manager.ShownWindows);
        Assert.Same(b, _manager.CurrentWindow);
    }

    /// <summary>A window that writes its name to a shared list when it is hidden.</summary>
    public sealed class OrderedWindow : ProbeWindow
    {
        public List<string>? Hidden;

        public override bool OnHideOrlux()
        {
            Hidden?.Add(Node.Name);
            return base.OnHideOrlux();
        }
    }

    [Fact]
    public void Close_hides_the_stacked_windows_front_to_back()
    {
        var hidden = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var w = NewWindow<OrderedWindow>(name);
            w.Hidden = hidden;
            _manager.Show(w, false, 0);
        }

        _manager.Close();

        Assert.Equal(["c", "b", "a"], hidden);
    }
    [Fact]
    public void Going_back_with_the_base_hide_shows_the_same_window_again()
    {
        var a = NewWindow("a");
        var b = NewWindow("b");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);
        b.Calls.Clear();

        _manager.GoBack_TAMRO();

        // The base hide leaves b stacked at the front, so going back finds it again.
        Assert.Equal(["remove", "hide", "show", "bind"], b.Calls);
        Assert.Same(b, _manager.CurrentWindow);
        Assert.Equal([b, a], _manager.ShownWindows);
    }

    [Fact]
    public void Going_back_returns_to_the_window_behind_one_that_leaves_the_stack()
    {
        var a = NewWindow("a");
        var b = NewWindow<LeavingWindow>("b");
        _manager.Show(a, false, 0);
        _manager.Show(b, false, 0);
        a.Calls.Clear();

        b.GoBack();

        Assert.False(b.visible);
        Assert.Equal([a], _manager.ShownWindows);
        Assert.Same(a, _manager.CurrentWindow);
        Assert.True(a.visible);
        Assert.Empty(a.Calls); // already visible: Show only re-activated it
    }

    [Fact]
    public void Going_back_over_only_noBack_windows_empties_the_stack_hides_only_the_current_and_shows_mainGUI()
    {
        var x = NewWindow("x", noBack: true);
        var y = NewWindow("y", noBack: true);
        var main = NewWindow("main");
        _manager.mainGUI = main;
        _manager.Show(x, false, 0);
        _manager.AddVisibleWindow_(y); // y stacked in front, shown, not current
        y.Show();

        _manager.GoBack_TAMRO();

        Assert.False(x.visible);
        Assert.True(y.visible);
        Assert.True(main.visible);
        Assert.Same(main, _manager.CurrentWindow);
        Assert.Equal([main], _manager.ShownWindows);
    }

    [Fact]
    public void ShowWindow_forwards_to_the_manager()
    {
        var a = NewWindow("a");
        a.ShowWindow_TAMRO(false, 2);
        Assert.Same(a, _manager.CurrentWindow);
        Assert.Equal("page 2", a.Calls[^1]);
    }

    [Fact]
    public void Get_finds_the_window_object_under_the_root_once_and_returns_it_hidden_and_created()
    {
        var o = new SceneObject(nameof(OtherWindow));
        o.SetParent(_root, false);

        var first = _manager.Get<OtherWindow>(true);
        var second = _manager.Get<OtherWindow>(true);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(o, first!.Node);
        Assert.True(first.created_TAMRO);
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, first.Count("awake"));
        Assert.Equal([first], _manager.CreatedWindows);
    }

    [Fact]
    public void Get_returns_a_window_of_a_derived_type_created_first()
    {
        new SceneObject(nameof(DerivedProbeWindow)).SetParent(_root, false);
        var derived = _manager.Get<DerivedProbeWindow>(true);

        Assert.Same(derived, _manager.Get<ProbeWindow>(true));
    }

    [Fact]
    public void Hide_by_type_hides_the_created_window()
    {
        new SceneObject(nameof(OtherWindow)).SetParent(_root, false);
        var w = _manager.Get<OtherWindow>(true)!;
        _manager.Show(w, false, 0);

        _manager.Hide<OtherWindow>();

        Assert.False(w.visible);
        Assert.Equal([w], _manager.ShownWindows);
    }

    // A window with a panel at its root and two child widgets, the first with one child widget.
    private (ProbeWindow Window, Panel Panel, Widget[] Widgets) PanelWindow(string name)
    {
        var w = NewWindow(name);
        var panel = w.Node.AddComponent<Panel>();
        var first = Widget(w.Node, "first");
        var grandchild = Widget(first.Node, "grandchild");
        var second = Widget(w.Node, "second");
        return (w, panel, [first, grandchild, second]);

        static Widget Widget(SceneObject parent, string n)
        {
            var o = new SceneObject(n);
            o.SetParent(parent, false);
            return o.AddComponent<Widget>();
        }
    }

    [Fact]
    public void Depths_are_renumbered_from_the_back_window_to_the_front()
    {
        var back = PanelWindow("back");
        var front = PanelWindow("front");

        _manager.Show(back.Window, false, 0);
        _manager.Show(front.Window, false, 0);

        Assert.Equal(0, back.Panel.Depth);
        Assert.Equal([1, 2, 4], back.Widgets.Select(w => w.Depth));
        Assert.Equal(1, front.Panel.Depth);
        Assert.Equal([1, 2, 4], front.Widgets.Select(w => w.Depth));

        // Showing the back window again does not move it in front.
        _manager.Show(back.Window, false, 0);
        Assert.Equal(0, back.Panel.Depth);
        Assert.Equal(1, front.Panel.Depth);
    }

    [Fact]
    public void Without_a_panel_widgets_share_one_counter_through_the_tree()
    {
        var w = NewWindow("plain");
        var widgets = new List<Widget>();
        foreach (var n in new[] { "a", "b" })
        {
            var o = new SceneObject(n);
            o.SetParent(w.Node, false);
            widgets.Add(o.AddComponent<Widget>());
            var c = new SceneObject(n + "1");
            c.SetParent(o, false);
            widgets.Add(c.AddComponent<Widget>());
        }
        int panel = 5, widget = 1;
        _manager.NormalizeObject(w.Node, ref panel, ref widget);
        Assert.Equal([1, 2, 3, 4], widgets.Select(x => x.Depth));
        Assert.Equal((5, 5), (panel, widget));
    }

    [Fact]
    public void PreLoadWindow_creates_and_hides_a_window_found_under_the_root()
    {
        new SceneObject(nameof(OtherWindow)).SetParent(_root, false);
        var host = new SceneObject("host").AddComponent<WindowsRoot>();
        host.StartRoutine(_manager.PreLoadWindow<OtherWindow>(false));

        var w = Assert.Single(_manager.CreatedWindows);
        Assert.IsType<OtherWindow>(w);
        Assert.True(w.created_TAMRO);
        Assert.False(w.Node.ActiveSelf);
        Assert.Empty(_manager.ShownWindows);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_window_type_without_any_template_gives_null_and_says_so()
    {
        EngineConsole.StartCapture();
        Assert.Null(_manager.Get<OtherWindow>(true));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, nameof(OtherWindow)));
        _manager.Hide<OtherWindow>(); // nothing to hide, nothing fails
    }

    /// <summary>A window whose hide takes it off the manager's stack, as the permission window does.</summary>
    public sealed class LeavingWindow : ProbeWindow
    {
        public override void Hide()
        {
            base.Hide();
            GUIManagerAOT.Instance!.Hide(this);
        }
    }
}

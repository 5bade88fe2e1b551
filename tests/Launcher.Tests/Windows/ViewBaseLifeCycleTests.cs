using Engine;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class ViewBaseLifeCycleTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    private static ProbeWindow NewWindow(bool dynamicListener = true)
    {
        var w = new SceneObject("win").AddComponent<ProbeWindow>();
        w.dynamicListener = dynamicListener;
        return w;
    }

    [Fact]
    public void Show_of_a_window_never_created_activates_its_object_and_runs_no_hook()
    {
        var w = NewWindow();
        w.Node.SetActive(false);

        w.Show();

        Assert.True(w.Node.ActiveSelf);
        Assert.False(w.visible);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void Create_runs_the_awake_hook_once()
    {
        var w = NewWindow();
        w.Create();
        w.Create();
        Assert.Equal(["awake"], w.Calls);
        Assert.True(w.created_TAMRO);
    }

    [Fact]
    public void Show_hide_show_runs_start_once_show_twice_hide_once_with_listeners_per_show()
    {
        var w = NewWindow();
        w.Create();

        w.Show();
        w.Node.SetActive(false);
        w.Show(); // already visible: only re-activates
        Assert.True(w.Node.ActiveSelf);
        w.Hide();
        w.Show();

        Assert.Equal(["awake", "start", "show", "bind", "remove", "hide", "show", "bind"], w.Calls);
        Assert.True(w.visible);
        Assert.True(w.started_TAMRO);
    }

    [Fact]
    public void Without_dynamic_listeners_they_are_bound_once_at_creation_and_never_removed()
    {
        var w = NewWindow(dynamicListener: false);
        w.Create();
        w.Show();
        w.Hide();
        w.Show();
        w.Hide();

        Assert.Equal(1, w.Count("bind"));
        Assert.Equal(0, w.Count("remove"));
        Assert.Equal("bind", w.Calls[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hide_of_a_hidden_or_never_created_window_runs_no_hook_and_deactivates(bool created)
    {
        var w = NewWindow();
        if (created) w.Create();
        w.Calls.Clear();

        w.Hide();

        Assert.Empty(w.Calls);
        Assert.False(w.Node.ActiveSelf);
    }

    [Fact]
    public void Show_after_hide_reactivates_the_object_and_the_hide_hook_result_is_ignored()
    {
        var w = NewWindow();
        w.Create();
        w.Show();
        w.Hide(); // the probe's hide hook answers false

        Assert.False(w.visible);
        Assert.False(w.Node.ActiveSelf);
        w.Show();
        Assert.True(w.Node.ActiveSelf);
    }

    [Fact]
    public void OnHideMe_runs_the_hide_hooks_but_leaves_flags_and_object_alone()
    {
        var w = NewWindow();
        w.Create();
        w.Show();
        w.Calls.Clear();

        w.OnHideMe();

        Assert.Equal(["remove", "hide"], w.Calls);
        Assert.True(w.visible);
        Assert.True(w.Node.ActiveSelf);
    }

    [Fact]
    public void A_wired_button_calls_the_click_handler_with_its_own_object_and_rewiring_replaces_it()
    {
        var first = NewWindow();
        var second = NewWindow();
        var clicks = new List<(ViewBaseAOT, object)>();
        first.Clicked = go => clicks.Add((first, go));
        second.Clicked = go => clicks.Add((second, go));
        var button = new SceneObject("ok").AddComponent<Engine.UI.Button>();
        button.AddHandler(() => clicks.Add((null!, "stale")));

        button.SetEventHandlerMain(first);
        button.SetEventHandlerMain(first);
        button.Click();
        button.SetEventHandlerMain(second);
        button.Click();
        ((Engine.UI.Button?)null).SetEventHandlerMain(first); // ignored

        Assert.Equal([(first, (object)button.Node), (second, button.Node)], clicks);
    }
}

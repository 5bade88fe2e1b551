using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class RenderProxyTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly Widget _first, _second, _third;
    private readonly RenderProxy _proxy;
    private readonly Material _a, _b;

    // A panel whose widgets fall into three draw calls: 3000 (sprite), 3001 (label), 3002 (sprite).
    public RenderProxyTests()
    {
        var panel = new SceneObject("panel");
        panel.AddComponent<Panel>();
        _first = Add<Sprite>(panel, "first", 1);
        var label = Add<Label>(panel, "second", 2);
        label.Text = "文字";
        _second = label;
        _third = Add<Sprite>(panel, "third", 3);

        var effect = new SceneObject("effect");
        _a = Renderer(effect, "ribbon a");
        _b = Renderer(effect, "ribbon b");
        _proxy = effect.AddComponent<RenderProxy>();
        UISystem.For(_driver.World).Layout();
        Assert.Equal(3002, _third.DrawCall!.RenderQueue);
    }

    public void Dispose() => _driver.Dispose();

    private static T Add<T>(SceneObject parent, string name, int depth) where T : Widget, new()
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        var w = o.AddComponent<T>();
        w.Depth = depth;
        return w;
    }

    private static Material Renderer(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        var m = new Material { Name = name };
        o.AddComponent<QuadRenderer>().Material = m;
        return m;
    }

    private (int, int) Queues => (_a.RenderQueue, _b.RenderQueue);

    [Fact]
    public void The_renderers_go_just_above_the_down_target_then_the_up_target_then_the_own_widget()
    {
        Assert.Equal(2, _proxy.renders!.Length);

        _proxy.UpTarget = _first;
        _proxy.UpdateRenderQueue();
        Assert.Equal((3001, 3001), Queues); // also + 1 for the upper target
        Assert.True(_proxy.isSet);

        _proxy.DownTarget = _second;
        _proxy.UpdateRenderQueue();
        Assert.Equal((3002, 3002), Queues);
    }

    [Fact]
    public void The_own_widget_gives_its_queue_unchanged_and_3000_changes_nothing()
    {
        var own = _proxy.Node.AddComponent<Label>();
        own.Text = "字";
        own.Node.SetParent(_first.Node.Parent, false);
        own.Depth = 4; // text after a sprite: a fourth draw call, 3003
        UISystem.For(_driver.World).Layout();
        _proxy.widget = own;
        _proxy.UpdateRenderQueue();
        Assert.Equal((3003, 3003), Queues);

        _proxy.widget = _first; // queue 3000, used as it stands
        _a.RenderQueue = 3100;
        _proxy.UpdateRenderQueue();
        Assert.Equal((3100, 3003), Queues);
    }

    [Fact]
    public void Without_a_reference_that_is_drawn_nothing_changes_and_it_tries_again_every_gap()
    {
        _proxy.UpdateRenderQueue();
        Assert.Equal((3000, 3000), Queues);
        Assert.False(_proxy.isSet);

        _proxy.DownTarget = _third;
        _driver.StepSeconds(0.5); // the late callback updates once the gap has passed
        Assert.Equal((3003, 3003), Queues);
    }

    [Theory]
    [InlineData(false, false, 3003, 3001)] // neither flag: always follows
    [InlineData(true, false, 3002, 3001)]  // only lower: a raise is ignored
    [InlineData(false, true, 3003, 3003)]  // only upper: a lowering is ignored
    [InlineData(true, true, 3003, 3003)]   // only upper wins over only lower
    public void After_the_first_change_the_flags_limit_the_direction(bool onlyLower, bool onlyUpper, int afterRaise, int afterLowering)
    {
        _proxy.OnlyLowerQueue = onlyLower;
        _proxy.OnlyUpperQueue = onlyUpper;
        _proxy.DownTarget = _second;
        _proxy.UpdateRenderQueue(); // the first change is always taken
        Assert.Equal((3002, 3002), Queues);

        _proxy.DownTarget = _third;
        _proxy.UpdateRenderQueue();
        Assert.Equal((afterRaise, afterRaise), Queues);

        _proxy.DownTarget = _first;
        _proxy.UpdateRenderQueue();
        Assert.Equal((afterLowering, afterLowering), Queues);
    }

    [Fact]
    public void Materials_already_at_the_target_queue_are_left_alone()
    {
        _a.RenderQueue = _b.RenderQueue = 3001;
        _proxy.DownTarget = _first;
        _proxy.UpdateRenderQueue();
        Assert.False(_proxy.isSet);
    }

    [Fact]
    public void SetOnce_stops_after_the_first_change_until_the_component_is_enabled_again()
    {
        _proxy.SetOnce = true;
        _proxy.DownTarget = _first;
        _proxy.UpdateRenderQueue();
        _proxy.DownTarget = _third;
        _proxy.UpdateRenderQueue();
        Assert.Equal((3001, 3001), Queues);

        _proxy.Enabled = false;
        _proxy.Enabled = true;
        Assert.False(_proxy.isSet);
        _proxy.UpdateRenderQueue();
        Assert.Equal((3003, 3003), Queues);
    }

    [Fact]
    public void SetAlpha_keeps_the_colour()
    {
        _a.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        _proxy.SetAlpha(0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), _a.Color);
        Assert.Equal(0.3f, _b.Color.A);
    }
}

/*
 * Checks that engine services which look global belong to a world, and that the driver brings that
 * world with it. One test dirties many services in a first driver and looks for leftovers in a
 * second; the others check which world a task or a thread sees.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Core;

public class WorldServicesTests
{
    private sealed class Probe : Component { }

    [Fact]
    public void A_new_headless_world_starts_from_clean_engine_state()
    {
        using (var first = new HeadlessDriver())
        {
            Platform.TargetFrameRate = 30;
            Platform.ReachabilityOverride = NetworkReachability.NotReachable;
            Platform.UrlOpenerOverride = _ => { };
            Prefs.SetInt("left", 1);
            Input.FeedKey(Key.Enter, true);
            Input.FeedPointerMove(new Vector2(5, 5));
            BuiltInResources.Override("left/behind", new TextAsset("x", "y"));
            ShaderLookup.ExternalLoader = _ => null;
            NativeBridge.Register("left.Behind", new object());
            Engine.Toasts.Show("left");
            FontMetrics.Current = new SimpleFontMetrics();
            Time.Random = new Random(1);
            first.Step();
        }
        // The first driver was disposed at the end of its block, so whatever is still set here
        // would have outlived its world.
        using var next = new HeadlessDriver();
        Assert.Equal(60, Platform.TargetFrameRate);
        Assert.Null(Platform.ReachabilityOverride);
        Assert.Null(Platform.UrlOpenerOverride);
        Assert.False(Prefs.HasKey("left"));
        // A frame runs before the input checks, so that a key or pointer move still queued from
        // the first world would have had its chance to show.
        next.Step();
        Assert.False(Input.KeyDown(Key.Enter));
        Assert.Equal(Vector2.Zero, Input.PointerPosition);
        Assert.Null(BuiltInResources.Load<TextAsset>("left/behind"));
        Assert.Null(ShaderLookup.ExternalLoader);
        Assert.False(NativeBridge.HasClass("left.Behind"));
        Assert.Empty(Engine.Toasts.Current);
        Assert.Same(SimpleFontMetrics.Instance, FontMetrics.Current);
        Assert.Null(WebView.Existing);
    }

    [Fact]
    public async Task Two_worlds_in_two_flows_each_see_their_own_services()
    {
        using var mine = new HeadlessDriver();
        Platform.TargetFrameRate = 24;
        var theirs = await Task.Run(() =>
        {
            using var other = new HeadlessDriver();
            Platform.TargetFrameRate = 90;
            other.Step();
            return (Platform.TargetFrameRate, World.Current == other.World);
        });
        Assert.Equal((90, true), theirs);
        Assert.Same(mine.World, World.Current);
        Assert.Equal(24, Platform.TargetFrameRate);
    }

    [Fact]
    public void Work_started_from_a_world_flow_logs_to_that_world()
    {
        using var driver = new HeadlessDriver();
        EngineConsole.StartCapture();
        EngineConsole.ToStandardError = false;
        // The thread is told of no world, so its line can only be captured here if the world
        // follows from the flow that started it.
        var thread = new Thread(() => EngineConsole.Info("from a worker"));
        thread.Start();
        thread.Join();
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "from a worker"));
    }
}

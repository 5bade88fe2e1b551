/*
 * Checks that a settled UI allocates no managed memory from frame to frame. Both tests build the
 * same busy window, run some frames so that first-use work is done, and compare the thread's
 * allocation counter before and after twenty more. One calls layout and input directly, the other
 * steps whole frames through the driver.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutCostTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>A loading-window-sized tree: background, bar, texts, a message box with two buttons, effects.</summary>
    internal static void BuildLoadingLikeWindow(UiScene s)
    {
        var bg = s.Add<Picture>("texture_bg", s.Window);
        bg.Texture = new Texture2D("bg", 4, 4, new byte[64]);
        bg.SetDimensions(1280, 720);
        var bar = s.Box("bar", s.Window, 0, -300, 800, 20, depth: 1);
        var fg = s.Box("fg", bar.Node, 0, 0, 800, 20, depth: 2);
        var pb = bar.Node.AddComponent<ProgressBar>();
        pb.Foreground = fg;
        pb.Value = 0.4f;
        var op = s.Add<Label>("curOperation", bar.Node, new Vector3(0, 30, 0));
        op.Width = 800;
        op.Text = "正在下载资源[2c8a16]（1.00MB/3.00MB）[-]";
        op.Depth = 3;
        var notice = s.Add<Label>("Label", s.Window, new Vector3(0, 320, 0));
        notice.SetDimensions(1200, 80);
        notice.Text = "本网络游戏适合年满16岁以上用户，为了您的健康，请合理控制游戏时间。\n抵制不良游戏，拒绝盗版游戏，注意自我保护，谨防受骗上当。";
        var box = UiScene.Child("MsgBox", s.Window);
        box.AddComponent<Panel>().Depth = 1;
        s.Box("frame", box, 0, 0, 600, 300);
        var content = s.Add<Label>("content", box, new Vector3(0, 40, 0));
        content.SetDimensions(520, 150);
        content.Text = "检测到新版本，是否立即更新？更新需要消耗一定流量，建议在无线网络下进行。";
        content.Depth = 1;
        // The buttons are both created at (0, 0); placing them side by side is left to the grid.
        var grid = UiScene.Child("Grid", box, new Vector3(0, -100, 0)).AddComponent<Grid>();
        grid.Pivot = Pivot.Center;
        foreach (var name in new[] { "ok", "cancel" })
        {
            var b = s.Box(name, grid.Node, 0, 0, 200, 60, depth: 2);
            b.Node.AddComponent<Button>();
            var cap = s.Add<Label>("Label", b.Node);
            cap.Text = name == "ok" ? "确定" : "取消";
            cap.Depth = 3;
        }
        var fx = UiScene.Child("Effect", s.Window);
        fx.AddComponent<ParticleSystem>();
        // Queues 3100 and 3001 make layout merge these renderers with the widget draw calls, so
        // that path is measured too.
        fx.AddComponent<ParticleRenderer>().Material = new Material { MainTexture = new Texture2D("dot", 2, 2, new byte[16]), RenderQueue = 3100 };
        var ribbon = s.Add<QuadRenderer>("proxy_effect_piaodai", s.Window);
        ribbon.Material = new Material { RenderQueue = 3001 };
    }

    [Fact]
    public void A_warm_frame_of_a_full_window_allocates_nothing_in_layout_and_input()
    {
        BuildLoadingLikeWindow(_s);
        _s.Driver.Step(5);
        // World (0, -100), the place of the button grid, so input has hit targets to test against.
        Input.FeedPointerMove(new Vector2(640, 460));
        var ui = _s.UI;
        // One uncounted round after the pointer moved, so that anything allocated for the new
        // position falls before the measurement.
        ui.Layout();
        ui.ProcessInput();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            ui.ProcessInput();
            ui.Layout();
        }
        // The difference is taken before any assertion runs, as assertions may allocate on this
        // same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty result: without widgets drawn, zero bytes would prove nothing.
        Assert.True(ui.DrawCallCount >= 5);
    }

    [Fact]
    public void Whole_warm_frames_allocate_nothing_in_the_ui()
    {
        BuildLoadingLikeWindow(_s);
        // Set before the warm-up here, so the five steps also absorb the change of hover.
        Input.FeedPointerMove(new Vector2(640, 460));
        _s.Driver.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _s.Driver.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

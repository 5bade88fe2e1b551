/*
 * Times the per-frame work of the UI system on a fixed tree: a window with a picture, a progress
 * bar and labels, plus a message box with two buttons and two non-widget renderers. Setup builds
 * the tree through the Child, Box and Text helpers, places the pointer and steps the driver, then
 * keeps the world's UISystem. InputAndLayout calls that system directly, so the rest of the
 * engine's frame stays out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// One UI frame of a loading-window-sized tree with an open message box: hit-testing the pointer, then
/// layout and draw-list building (goal: under 1 ms, no allocation).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FoundationInProcessConfig))]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's [GlobalCleanup] disposes the driver.")]
public class UiLayoutBench
{
    private HeadlessDriver _driver = null!;
    private UISystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new HeadlessDriver();
        // After the driver: its world has a console of its own.
        EngineConsole.ToStandardError = false;
        var root = new SceneObject("UIRoot");
        root.AddComponent<ScreenRoot>();
        var win = Child("KVLLoadingWindow", root, default);
        win.AddComponent<Panel>();
        var bg = Child("texture_bg", win, default).AddComponent<Picture>();
        // Four bytes a pixel: 4 x 4 pixels take 64 bytes, and the 2 x 2 dot further down takes 16.
        bg.Texture = new Texture2D("bg", 4, 4, new byte[64]);
        bg.SetDimensions(1280, 720);
        var bar = Box("bar", win, new(0, -300, 0), 800, 20, 1);
        var pb = bar.Node.AddComponent<ProgressBar>();
        pb.Foreground = Box("fg", bar.Node, default, 800, 20, 2);
        pb.Value = 0.4f;
        Text("curOperation", bar.Node, new(0, 30, 0), 800, "正在下载资源[2c8a16]（1.00MB/3.00MB）[-]");
        Text("Label", win, new(0, 320, 0), 1200, "本网络游戏适合年满16岁以上用户，为了您的健康，请合理控制游戏时间。\n抵制不良游戏，拒绝盗版游戏，注意自我保护，谨防受骗上当。");
        // Six labels going down in steps of 30, from y = 200 to y = 50.
        for (var i = 0; i < 6; i++) Text($"info{i}", win, new(-500, 200 - i * 30, 0), 300, $"版本 1.0.{i}");
        var box = Child("MsgBox", win, default);
        // The box has a panel of its own at depth 1, and the widget depths inside it start from 0
        // again.
        box.AddComponent<Panel>().Depth = 1;
        Box("frame", box, default, 600, 300, 0);
        Text("content", box, new(0, 40, 0), 520, "检测到新版本，是否立即更新？更新需要消耗一定流量，建议在无线网络下进行。");
        var grid = Child("Grid", box, new(0, -100, 0)).AddComponent<Grid>();
        grid.Pivot = Pivot.Center;
        foreach (var name in new[] { "ok", "cancel" })
        {
            var b = Box(name, grid.Node, default, 200, 60, 2);
            b.Node.AddComponent<Button>();
            Text("Label", b.Node, default, 180, name == "ok" ? "确定" : "取消");
        }
        var fx = Child("Effect", win, default);
        fx.AddComponent<ParticleSystem>();
        fx.AddComponent<ParticleRenderer>().Material = new Material { MainTexture = new Texture2D("dot", 2, 2, new byte[16]), RenderQueue = 3100 };
        Child("proxy_effect_piaodai", win, default).AddComponent<QuadRenderer>().Material = new Material { RenderQueue = 3001 };
        // Half of 1280 across. If y runs down a 720-high screen, 460 is 100 below the middle,
        // level with the Grid node at y = -100.
        Input.FeedPointerMove(new Vector2(640, 460));
        // Frames run before the measurement, so the work of the first ones is not counted.
        _driver.Step(10);
        _ui = UISystem.For(_driver.World);
    }

    /// <summary>
    /// The parent is set before the position, so pos is local to the parent.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent, Vector3 pos)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.LocalPosition = pos;
        return o;
    }

    private static Sprite Box(string name, SceneObject parent, Vector3 pos, int w, int h, int depth)
    {
        var s = Child(name, parent, pos).AddComponent<Sprite>();
        s.SetDimensions(w, h);
        s.Depth = depth;
        return s;
    }

    /// <summary>
    /// Depth 3 puts the text above the boxes, which use depths 0 to 2.
    /// </summary>
    private static void Text(string name, SceneObject parent, Vector3 pos, int w, string text)
    {
        var l = Child(name, parent, pos).AddComponent<Label>();
        l.Width = w;
        l.Text = text;
        l.Depth = 3;
    }

    /// <summary>
    /// The count is returned so that the measured work has a result the benchmark runner consumes.
    /// </summary>
    [Benchmark]
    public int InputAndLayout()
    {
        _ui.ProcessInput();
        _ui.Layout();
        return _ui.DrawCallCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _driver.Dispose();
}

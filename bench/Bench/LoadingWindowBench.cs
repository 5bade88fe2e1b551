using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// The real loading window (the App's built-in templates) with an open message box and its ribbon and
/// particle effects: one UI frame (hit-testing, layout, draw list) and one whole world frame.
/// Goal: under 1 ms, no allocation per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FoundationInProcessConfig))]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's [GlobalCleanup] disposes the driver.")]
public class LoadingWindowBench
{
    private HeadlessDriver _driver = null!;
    private UISystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _driver = new HeadlessDriver();
        // After the driver: its world has a console of its own.
        EngineConsole.ToStandardError = false;
        BuiltInResources.Root = AppResources();
        var host = new SceneObject("APPEntry");
        host.SetActive(false);
        host.AddComponent<APPEntry>().StartRoutine(OpenLoadingWindow());
        _driver.StepUntil(() => Utils.loadingView != null, 10);
        var view = Utils.loadingView ?? throw new InvalidOperationException("The loading window did not open.");
        view.SetProgress(0.4f, "正在下载资源");
        view.ShowMessageBox("检测到新版本，是否立即更新？", "确定", "取消", null, null);
        Input.FeedPointerMove(new Vector2(640, 460));
        _driver.Step(30);
        _ui = UISystem.For(_driver.World);
    }

    // What base initialisation does first.
    private static System.Collections.IEnumerator OpenLoadingWindow()
    {
        GUIManagerAOT.Instance = new GUIManagerAOT();
        yield return GUIManagerAOT.Instance.Initialize();
        Utils.loadingView = UILoadingWinView.Instance;
    }

    private static string AppResources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "App", "Resources"));

    [Benchmark]
    public int UiFrame()
    {
        _ui.ProcessInput();
        _ui.Layout();
        return _ui.DrawCallCount;
    }

    [Benchmark]
    public void WorldFrame() => _driver.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _driver.Dispose();
        BuiltInResources.Root = null!;
    }
}

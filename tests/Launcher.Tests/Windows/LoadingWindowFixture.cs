using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Launcher.Tests.Windows;

/// <summary>
/// A headless world with the app's own built-in resources, the entry component as routine host (its
/// object inactive, so the launch flow does not start) and the loading window opened as start-up does.
/// </summary>
public sealed class LoadingWindowFixture : IDisposable
{
    public LoadingWindowFixture(bool open = true, GameChannel? channel = null)
    {
        Driver = new HeadlessDriver();
        LauncherState.ResetForTests();
        GameChannelMgr.channelForTests = channel;
        BuiltInResources.Root = AppResourcesFolder();
        var hostObject = new SceneObject("APPEntry");
        hostObject.SetActive(false);
        Host = hostObject.AddComponent<APPEntry>();
        if (!open) return;
        Host.StartRoutine(OpenLoadingWindow());
        Driver.StepUntil(() => Utils.loadingView != null, 10);
        Assert.NotNull(Utils.loadingView);
    }

    public HeadlessDriver Driver { get; }
    public APPEntry Host { get; }
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public UILoadingWinView View => Utils.loadingView!;

    /// <summary>A click as the widget layer delivers it: the button's handlers run inside the call.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public void Click(Button button) => button.Click();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public string Caption(Button button) => button.Node.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    public void Dispose()
    {
        LauncherState.ResetForTests();
        Driver.Dispose();
    }

    /// <summary>What base initialisation does first: the window manager, its start-up, the hand-over to the alert layer.</summary>
    public static System.Collections.IEnumerator OpenLoadingWindow()
    {
        GUIManagerAOT.Instance = new GUIManagerAOT();
        yield return GUIManagerAOT.Instance.Initialize();
        Utils.loadingView = UILoadingWinView.Instance;
    }

    /// <summary>The App's resource folder in the source tree (tests build elsewhere).</summary>
    public static string AppResourcesFolder([CallerFilePath] string here = "")
    {
        var dir = Path.GetDirectoryName(here)!;
        while (dir != null && !File.Exists(Path.Combine(dir, "Launcher.slnx"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new InvalidOperationException("Repository root not found."), "src", "App", "Resources");
    }
}

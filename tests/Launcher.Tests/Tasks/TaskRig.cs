using Engine;

namespace Launcher.Tests.Tasks;

/// <summary>
/// A headless launcher for one task: temp persistent and package folders, an entry component that hosts the
/// routines without starting the launch flow, the device SDK bridge opened on a <see cref="TaskDevice"/>, and
/// the message box of <see cref="AlertBox"/>.
/// </summary>
internal sealed class TaskRig : IDisposable
{
    private sealed class QuietEntry : APPEntry
    {
        protected override void OnStart() { }
    }

    public readonly HeadlessDriver Driver;
    public readonly TaskDevice Device = new();
    public readonly AlertBox Alerts;
    public readonly List<(float Value, string Tip)> Progress = new();
    public readonly string Root;

    public TaskRig(bool withDevice = true, string appVersion = "1.0.0")
    {
        Root = Path.Combine(Path.GetTempPath(), "tasks-test-" + Guid.NewGuid().ToString("N"));
        Driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(Root, "persistent"),
            PackagePath = Path.Combine(Root, "package"),
            DataPath = Path.Combine(Root, "app", "Data"),
            Settings = AppSettings.FromPairs(("appVersion", appVersion)),
        });
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Package);
        LauncherState.ResetForTests();
        new SceneObject("APPEntry").AddComponent<QuietEntry>();
        var sdk = new SceneObject(SDKInterface.ObjectName).AddComponent<SDKInterface>();
        if (withDevice)
        {
            NativeBridge.Register(SDKInterface.JavaClassName, Device);
            sdk.Initialize();
        }
        Alerts = new AlertBox();
        EngineConsole.StartCapture();
    }

    public string Persistent => Driver.Options.PersistentDataPath;
    public string Package => Driver.Options.PackagePath;
    public string PersistentAb => Path.Combine(Persistent, "ab");

    /// <summary>Starts <paramref name="task"/> the way the launch flow does: a routine that waits on it.</summary>
    public T Run<T>(T task) where T : GTask
    {
        task.SetProgressHandler((value, tip) => Progress.Add((value, tip)), 1f);
        APPEntry.Ins!.StartRoutine(WaitOn(task));
        return task;
    }

    private static System.Collections.IEnumerator WaitOn(GTask task)
    {
        yield return task;
    }

    /// <summary>Runs frames until the condition holds, letting the writer threads of the tasks get on between frames.</summary>
    public bool Until(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || Driver.World.QuitRequested)
                return condition();
            Driver.Step();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Runs frames until a message box shows; its text.</summary>
    public string NextAlert(double seconds = 20)
    {
        Assert.True(Until(() => Alerts.IsShown, seconds), "no message box showed");
        return Alerts.Content;
    }

    public bool Quitting => Driver.World.QuitRequested;

    public void Dispose()
    {
        LauncherState.ResetForTests();
        Driver.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/*
 * Sets up and tears down an isolated launcher for one test. The constructor makes a temp folder
 * and a driver, points the built-in resources at a private copy, resets the launcher's statics,
 * then creates the entry and bridge objects and, if wanted, the device SDK. Tests start tasks with
 * Run, step Driver themselves and ask Finished for the outcome; InitializeBase does all three for
 * the first task. Much of the state is static, so one rig must be disposed before the next is
 * built.
 */
using System.Runtime.CompilerServices;
using DeviceSdk;
using Engine;
using Engine.UI;

namespace Launcher.Tests.Consent;

/// <summary>
/// A headless launcher for the first two tasks: temp folders, the app's real built-in resources (a private copy
/// a test may change), an entry component that hosts routines without starting the flow, the bridge component,
/// and the desktop device SDK with a profile (or none: the bridge stays closed).
/// </summary>
internal sealed class ConsentRig : IDisposable
{
    /// <summary>
    /// Gives Run an APPEntry.Ins to start routines on; OnStart leaves out the base call so that
    /// nothing else runs beside the task under test.
    /// </summary>
    private sealed class QuietEntry : APPEntry
    {
        protected override void OnStart() { }
    }

    public readonly HeadlessDriver Driver;
    public readonly string Root;
    public readonly string BuiltIn;
    public readonly SDKInterface Bridge;
    /// <summary>
    /// Null when the rig is built without a device.
    /// </summary>
    public DesktopDeviceSdk? Sdk { get; private set; }
    public readonly List<string> Opened = new();

    public ConsentRig(DeviceProfile? profile = null, bool withDevice = true, bool openBridge = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "consent-test-" + Guid.NewGuid().ToString("N"));
        Driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(Root, "persistent"),
            PackagePath = Path.Combine(Root, "package"),
            DataPath = Path.Combine(Root, "app"),
            Settings = AppSettings.FromPairs(("notice.baseUrl", "https://notice.example")),
        });
        Directory.CreateDirectory(Driver.Options.PersistentDataPath);
        BuiltIn = Path.Combine(Root, "builtin");
        // AppResources works from the source path of its caller, which is this file here, and
        // climbs three folders to the repository root. A caller at another folder depth would get
        // a wrong path unless it passed one.
        CopyTree(AppResources(), BuiltIn);
        BuiltInResources.Root = BuiltIn;
        BuiltInResources.Refresh();
        LauncherState.ResetForTests();
        // Addresses the app opens are collected in Opened, so no browser starts during a test.
        Platform.UrlOpenerOverride = Opened.Add;

        new SceneObject("APPEntry").AddComponent<QuietEntry>();
        Bridge = new SceneObject(SDKInterface.ObjectName).AddComponent<SDKInterface>();
        if (withDevice) Sdk = DesktopDeviceSdk.Install(profile ?? DeviceProfile.Machine);
        // The SDK has to be installed before this, since the bridge stays closed when it finds no
        // device.
        if (withDevice && openBridge) Bridge.Initialize();
        EngineConsole.StartCapture();
    }

    /// <summary>The app's built-in resources folder in the source tree.</summary>
    public static string AppResources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "App", "Resources"));

    public void WriteBuiltIn(string relative, string text)
    {
        var file = Path.Combine(BuiltIn, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        // The file changed behind the resource system's back, so it must be refreshed before the
        // next read.
        BuiltInResources.Refresh();
    }

    public void DeleteBuiltIn(string relative)
    {
        File.Delete(Path.Combine(BuiltIn, relative));
        BuiltInResources.Refresh();
    }

    /// <summary>Starts <paramref name="task"/> the way the launch flow does: a routine that waits on it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public T Run<T>(T task) where T : GTask
    {
        APPEntry.Ins!.StartRoutine(WaitOn(task));
        return task;
    }

    private static System.Collections.IEnumerator WaitOn(GTask task)
    {
        // Yielding the task itself makes the routine wait until the task is finished.
        yield return task;
    }

    /// <summary>Brings up the window manager and the loading window the way the base initialisation does.</summary>
    public void InitializeBase()
    {
        var task = Run(new TaskInitializeBase());
        // Needs a readable configuration; with a bad one the task waits at its message box and
        // this fails after 600 steps, listing the captured log.
        Assert.True(Driver.StepUntil(() => Finished(task), 600), "the base initialisation did not finish:\n" + string.Join("\n", EngineConsole.Captured.Select(c => c.Text)));
    }

    /// <summary>
    /// Reads a private field by name, so renaming _finished in GTask breaks this at run time and
    /// not at compile time.
    /// </summary>
    public static bool Finished(GTask task) => (bool)typeof(GTask)
        .GetField("_finished", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(task)!;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the rig, used through its instance.")]
    public KVLPermissionDesc? Consent => GUIManagerAOT.Instance?.CreatedWindows.OfType<KVLPermissionDesc>().FirstOrDefault();

    public KVLPermissionDesc ShownConsent()
    {
        var window = Consent;
        Assert.True(window != null && window.visible, "the consent window is not shown");
        return window!;
    }

    public static void Tick(PermissionItem row, bool ticked) => row.toggle!.Value = ticked;

    public static void Click(Button button)
    {
        // Calling Click in code involves no pointer, so the enabled state is checked here first.
        Assert.True(button.IsEnabled, $"{button.Node.Name} is disabled");
        button.Click();
    }

    /// <summary>
    /// Matches the whole recorded text, arguments included, as in "InitSdk_GS(1)". Without a device
    /// the count is 0.
    /// </summary>
    public int Count(string call) => Sdk?.Calls.Count(c => c == call) ?? 0;

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, which a fresh folder rules out. Folders without files
            // are not copied.
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        DesktopDeviceSdk.Uninstall();
        LauncherState.ResetForTests();
        Driver.Dispose();
        // A file still held open must not fail a test that has passed, so the folder may be left
        // behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

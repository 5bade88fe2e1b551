using System.Collections;
using System.Security.Cryptography;
using Engine;

namespace Launcher.Tests.GameModule;

/// <summary>
/// A headless app with the sample cipher settings, a module signing key whose public half is the app
/// setting, an entry component, a window manager with one shown window, and "x.bytes" placed in the
/// built-in resources (or in a pack) by the test.
/// </summary>
public abstract class GameStartFixture : IDisposable
{
    internal const string SampleSalt = "3b91e4075fa2c8d61e7094b3a5f2d8c0";
    internal const string SampleKeyText = "ZG1GdWRISmxiQzF6WVcxd2JHVXRhMlY1TFRBeA==";

    internal static readonly ECDsa SigningKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private readonly List<TaskStartGame> _tasks = new();
    protected readonly HeadlessDriver Driver;
    protected readonly string BuiltInFolder;
    protected readonly string AbFolder;
    protected readonly CountingWindow Window;

    // The routine host only: the launch flow itself would start and fail here without the app's resources.
    private sealed class QuietEntry : APPEntry
    {
        protected override void OnStart() { }
    }

    protected GameStartFixture()
    {
        var root = Path.Combine(Path.GetTempPath(), "gamestart-test-" + Guid.NewGuid().ToString("N"));
        Driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(root, "persistent"),
            PackagePath = Path.Combine(root, "package"),
            DataPath = Path.Combine(root, "data"),
            Settings = AppSettings.FromPairs(
                ("cipher.salt", SampleSalt),
                ("cipher.keyText", SampleKeyText),
                (ModuleSignature.PublicKeySetting, ModuleSignature.PublicKeyText(SigningKey))),
        });
        BuiltInFolder = Path.Combine(root, "builtin");
        AbFolder = Path.Combine(root, "ab");
        Directory.CreateDirectory(BuiltInFolder);
        Directory.CreateDirectory(AbFolder);
        BuiltInResources.Root = BuiltInFolder;
        LauncherState.ResetForTests();
        GameBaseConfig.sdABFloder = AbFolder;
        ModuleHooks.Reset();
        EngineConsole.StartCapture();

        new SceneObject("APPEntry").AddComponent<QuietEntry>();
        GUIManagerAOT.Instance = new GUIManagerAOT();
        var node = new SceneObject("Loading");
        Window = node.AddComponent<CountingWindow>();
        Window.Create();
        GUIManagerAOT.Instance.Show(Window, false, 0);
    }

    public void Dispose()
    {
        foreach (var task in _tasks)
            EventDispatcherAOT.Ins.RemoveListener(task);
        ModuleHooks.Reset();
        LauncherState.ResetForTests();
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }

    internal static string Password => Crypto.Symmetric.Base64ToString2(SampleKeyText);

    internal static byte[] Encrypt(byte[] module, string? password = null) => Crypto.Symmetric.Encrypt(module, password ?? Password);

    internal static string Sign(byte[] module, ECDsa? key = null) => ModuleSignature.Sign(module, key ?? SigningKey);

    /// <summary>Writes a built-in resource file (path with extension, as the hub asks for it).</summary>
    protected void BuiltIn(string path, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(BuiltInFolder, path), bytes);
        BuiltInResources.Refresh();
    }

    protected void BuiltIn(string path, string text) => BuiltIn(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Places an encrypted, signed module in the built-in resources.</summary>
    protected void PlaceModule(byte[] module)
    {
        BuiltIn(GameStart.ModulePath, Encrypt(module));
        BuiltIn(ModuleSignature.AssetPath, Sign(module));
    }

    /// <summary>Runs the task as the launch flow would and lets a few frames pass.</summary>
    protected TaskStartGame Start(int frames = 5)
    {
        var task = new TaskStartGame();
        _tasks.Add(task);
        APPEntry.Ins!.StartRoutine(WaitOn(task));
        Driver.Step(frames);
        return task;
    }

    private static IEnumerator WaitOn(GTask task)
    {
        yield return task;
    }

    protected static bool Logged(string fragment) => EngineConsole.HasCaptured(LogLevel.Error, fragment);

    /// <summary>A window that counts its hides.</summary>
    public sealed class CountingWindow : ViewBaseAOT
    {
        public int Hides;

        public override bool OnHideOrlux()
        {
            Hides++;
            return true;
        }
    }
}

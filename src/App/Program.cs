using App;
using Engine;
using Engine.RaylibHost;

var (options, error) = HostOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.Out.WriteLine(HostOptions.Help);
    return 0;
}
if (!options.Headless && !RaylibWindowHost.DisplayAvailable)
{
    Console.Error.WriteLine("error: no display (DISPLAY and WAYLAND_DISPLAY are unset). Run under a desktop session, under xvfb-run, or with --headless.");
    return 2;
}

var baseDir = AppContext.BaseDirectory;
var settingsPath = Path.Combine(baseDir, "app.settings.json");
var startFault = StartupChecks.SettingsFault(settingsPath);
var settings = startFault == null ? AppSettings.Load(settingsPath) : AppSettings.Empty;
var persistent = options.DataDir ?? DefaultPersistentFolder(settings.GetString("appName", "Launcher"));
startFault ??= StartupChecks.DataFolderFault(persistent, options.DataDir != null ? "--data-dir" : "data folder");
if (startFault != null)
{
    Console.Error.WriteLine($"error: {startFault}");
    return 2;
}

var world = World.CreateCurrent(new SystemClock(), new EngineServices(new PlatformOptions
{
    PersistentDataPath = Path.GetFullPath(persistent),
    PackagePath = Path.Combine(baseDir, "Package"),
    DataPath = baseDir,
    Settings = settings,
}));
EngineConsole.OpenLogFile(Path.Combine(Platform.PersistentDataPath, "logs", "engine.log"));
EngineConsole.Info($"{Platform.AppName} {Platform.AppVersion} starting; data in {Platform.PersistentDataPath}");
var contentHost = ContentHost.Start(Platform.Settings, baseDir);
DeviceSdk.DesktopDeviceSdk.Install(options.DeviceProfile);

if (options.TestHooks) TestHooks.Start(world);
using var signals = new QuitSignals(world);
FirstScene.Build();

RaylibWindowHost? window = null;
try
{
    if (!options.Headless)
    {
        window = new RaylibWindowHost(Platform.AppName, 1280, 720);
        var ui = new UILayer();
        window.AddLayer(ui);
        window.AddLayer(new WebViewLayer());
        window.AddLayer(new ToastLayer(() => ui.Font));
    }
    var code = FrameLoop.Run(world, window, new LoopOptions
    {
        MaxFrames = options.Frames,
        MaxSeconds = options.Seconds,
        ScreenshotPath = options.Screenshot,
    });
    EngineConsole.Info($"Exiting with code {code}.");
    EngineConsole.Event("app.exit", ("code", code));
    return code;
}
finally
{
    window?.Dispose();
    contentHost.Dispose(); // its stop line still reaches the log file
    EngineConsole.CloseLogFile();
}

static string DefaultPersistentFolder(string appName)
{
    var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    return Path.Combine(root, appName);
}

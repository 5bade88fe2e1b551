using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone }

public enum NetworkReachability { NotReachable, ViaCarrierData, ViaLocalArea }

/// <summary>Where the platform's folders are and what the app is built with; given to <see cref="Platform.Configure"/>.</summary>
public sealed record PlatformOptions
{
    /// <summary>Per-user writable storage; survives restarts.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The app's shipped content (read-only).</summary>
    public required string PackagePath { get; init; }

    /// <summary>The app's own data folder (where its built-in resources and settings lie).</summary>
    public required string DataPath { get; init; }

    public AppSettings Settings { get; init; } = AppSettings.Empty;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>One world's platform state: folders, build settings, screen, frame rate, network and opener overrides.</summary>
public sealed class PlatformState
{
    private readonly EngineServices _services;
    private PlatformOptions? _options;

    internal PlatformState(EngineServices services) => _services = services;

    public void Configure(PlatformOptions options)
    {
        _options = options;
        Directory.CreateDirectory(options.PersistentDataPath);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        _services.Prefs.Open(Path.Combine(options.PersistentDataPath, "prefs.json"));
    }

    public PlatformOptions Options => _options ?? throw new InvalidOperationException("Platform.Configure was not called.");
    public bool IsConfigured => _options != null;
    public AppSettings Settings => _options?.Settings ?? AppSettings.Empty;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int TargetFrameRate { get; set; } = 60;
    public bool RunInBackground { get; set; }
    public int SleepTimeout { get; set; } = -2;
    public NetworkReachability? ReachabilityOverride { get; set; }
    public Action<string>? UrlOpenerOverride { get; set; }
    public Action<string>? ClipboardWriter { get; set; }
}

/// <summary>App services: quit, browser, folders, build settings, screen, network, frame rate (the current world's).</summary>
public static class Platform
{
    private static PlatformState S => EngineServices.Current.Platform;

    public static void Configure(PlatformOptions options) => S.Configure(options);

    private static PlatformOptions Options => S.Options;

    public static bool IsConfigured => S.IsConfigured;

    public static PlatformKind Kind { get; } =
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    /// <summary>Always true here: there is no editor mode.</summary>
    public static bool IsPlaying => true;

    public static string PersistentDataPath => Options.PersistentDataPath;
    public static string PackagePath => Options.PackagePath;
    public static string DataPath => Options.DataPath;
    public static AppSettings Settings => S.Settings;

    public static string AppName => Settings.GetString("appName", "Launcher");
    public static string AppVersion => Settings.GetString("appVersion", "1.0.0");

    /// <summary>Screen (window) size in pixels, kept up to date by the host.</summary>
    public static int ScreenWidth { get => S.ScreenWidth; set => S.ScreenWidth = value; }
    public static int ScreenHeight { get => S.ScreenHeight; set => S.ScreenHeight = value; }

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool RunInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }

    /// <summary>Screen sleep time-out in seconds; -1 never sleeps.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    /// <summary>Overrides the machine's network state (device profiles, tests); null asks the machine.</summary>
    public static NetworkReachability? ReachabilityOverride { get => S.ReachabilityOverride; set => S.ReachabilityOverride = value; }

    public static NetworkReachability Reachability =>
        ReachabilityOverride ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable);

    /// <summary>A stable identifier of this installation.</summary>
    public static string DeviceUniqueId
    {
        get
        {
            var file = Path.Combine(PersistentDataPath, "device-id");
            try
            {
                if (File.Exists(file)) return File.ReadAllText(file).Trim();
                var id = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(file, id);
                return id;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "unknown-device"; }
        }
    }

    /// <summary>Replaces how addresses are opened (tests record them instead of starting a browser).</summary>
    public static Action<string>? UrlOpenerOverride { get => S.UrlOpenerOverride; set => S.UrlOpenerOverride = value; }

    /// <summary>Opens an http or https address in the system browser; other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineConsole.Warning($"OpenUrl refused a non-web address: {url}");
            return false;
        }
        if (UrlOpenerOverride is { } o) { o(uri.AbsoluteUri); return true; }
        return StartOpener(uri.AbsoluteUri);
    }

    /// <summary>Starts the desktop's own opener for a file, folder or address, passed as one argument, no shell.</summary>
    public static bool StartOpener(string target)
    {
        var psi = new ProcessStartInfo(DesktopOpener.Program) { UseShellExecute = false };
        psi.ArgumentList.Add(target);
        return DesktopOpener.TryStart(psi);
    }

    /// <summary>Clipboard access, provided by the window host; null without a window.</summary>
    public static Action<string>? ClipboardWriter { get => S.ClipboardWriter; set => S.ClipboardWriter = value; }

    /// <summary>Asks the app to end: no routine is resumed after this, and the process exits at the end of the frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        EngineConsole.Info("Quit requested.");
        EngineConsole.Event("app.quit", ("code", exitCode));
        World.Current?.RequestQuit(exitCode);
    }

    public static bool IsQuitting => World.Current?.QuitRequested ?? false;
}

using System.Text;
using System.Text.Json;
using Engine;

namespace DeviceSdk;

/// <summary>
/// The desktop's own platform side of the device SDK: registered with the native bridge under the
/// device SDK's class name, it answers the launcher's calls with what a desktop can tell (or what a
/// device profile says) and sends its answers back as messages to the bridge component's object.
/// All calls come on the main thread.
/// </summary>
public sealed class DesktopDeviceSdk
{
    /// <summary>The full class name under which the launcher looks for the device SDK.</summary>
    public const string ClassName = "com.mendaro.sdk.SDKInterface";

    /// <summary>The scene object that carries the launcher's bridge component, unless the host names another.</summary>
    public const string DefaultMessageTarget = "SDKInterface";

    /// <summary>The file of the persistent folder to which analytics events are appended, one JSON line each.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly PermissionStore _store = new();
    private readonly List<string> _calls = new();
    private List<string> _named = new();
    private bool _setReachability;

    private DesktopDeviceSdk(DeviceProfile profile, string messageTarget)
    {
        Profile = profile;
        MessageTarget = messageTarget;
    }

    /// <summary>The instance installed in the current world's bridge, or null before <see cref="Install(string?, string)"/>.</summary>
    public static DesktopDeviceSdk? Current => EngineServices.Current.Native.InstanceOf(ClassName) as DesktopDeviceSdk;

    public DeviceProfile Profile { get; }

    /// <summary>The name of the scene object to which answers are sent.</summary>
    public string MessageTarget { get; }

    /// <summary>Every call received, as "Name(arguments)", oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The permissions named by the last "SetPermissions", in its order.</summary>
    public IReadOnlyList<string> NamedPermissions => _named;

    /// <summary>
    /// Registers the desktop device SDK with the native bridge; call once at start-up, after the platform's
    /// folders are configured. A profile file (may be null) replaces some of the machine's answers.
    /// </summary>
    public static DesktopDeviceSdk Install(string? profilePath = null, string messageTarget = DefaultMessageTarget) =>
        Install(profilePath == null ? DeviceProfile.Machine : DeviceProfile.Load(profilePath), messageTarget);

    public static DesktopDeviceSdk Install(DeviceProfile profile, string messageTarget = DefaultMessageTarget)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentException.ThrowIfNullOrEmpty(messageTarget);
        var sdk = new DesktopDeviceSdk(profile, messageTarget);
        sdk._setReachability = ApplyReachability(profile);
        NativeBridge.Register(ClassName, sdk);
        EngineConsole.Info($"Device SDK: desktop device SDK ready ({profile.Describe()}{(profile.Source.Length > 0 ? ", from " + profile.Source : "")}).");
        return sdk;
    }

    /// <summary>Takes the desktop device SDK off the bridge again (tests); the engine's network state is the machine's again.</summary>
    public static void Uninstall()
    {
        var installed = Current;
        NativeBridge.Unregister(ClassName);
        if (installed is { _setReachability: true }) Platform.ReachabilityOverride = null;
    }

    // The engine's own reachability follows the profile, so that every part of the app sees the same device.
    private static bool ApplyReachability(DeviceProfile p)
    {
        if (p.NetworkAvailable == false) Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        else if (p.Cellular == true) Platform.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        else if (p.NetworkAvailable == true || p.Cellular == false) Platform.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        else return false;
        return true;
    }

    // ---- permissions -----------------------------------------------------

    /// <summary>The permissions the app needs, as full permission names joined with ";".</summary>
    [NativeMethod("SetPermissions")]
    public void SetPermissions(string permissions)
    {
        Record("SetPermissions", permissions);
        _named = (permissions ?? "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Distinct(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>A desktop has no permission prompt: the named permissions are granted (unless the profile refuses them) and the answer follows a frame later.</summary>
    [NativeMethod("RequestPermission")]
    public void RequestPermission()
    {
        Record("RequestPermission");
        var grant = Profile.PermissionsGranted != false;
        if (grant) _store.Grant(_named);
        EngineConsole.Info($"Device SDK: permissions {(grant ? "granted" : "refused")}: {(_named.Count == 0 ? "(none named)" : string.Join(", ", _named))}.");
        EngineConsole.Event("device.permissions", ("granted", grant), ("answers", Profile.SdkAnswers != false));
        if (Profile.SdkAnswers == false)
        {
            EngineConsole.Info("Device SDK: this profile never answers a permission request.");
            return;
        }
        NativeBridge.SendMessage(MessageTarget, "RetryUpdate_SG", grant ? "granted" : "refused");
    }

    [NativeMethod("CheckPermissions")]
    public bool CheckPermissions()
    {
        Record("CheckPermissions");
        if (Profile.CheckPermissions is { } fixedAnswer) return fixedAnswer;
        if (Profile.PermissionsGranted == false) return _named.Count == 0;
        return _named.All(_store.IsGranted);
    }

    // ---- SDK start-up ----------------------------------------------------

    [NativeMethod("InitSdk_GS")]
    public void InitSdk(int agree)
    {
        Record("InitSdk_GS", agree);
        EngineConsole.Info($"Device SDK: SDK started, agreement {(agree == 1 ? "given" : "refused")} ({agree}).");
    }

    [NativeMethod("InitYSDK")]
    public void InitYSdk()
    {
        Record("InitYSDK");
        EngineConsole.Info("Device SDK: second SDK started.");
    }

    // ---- network and storage ---------------------------------------------

    [NativeMethod("IsNetworkAvailable")]
    public bool IsNetworkAvailable()
    {
        Record("IsNetworkAvailable");
        return Profile.NetworkAvailable ?? MachineState.IsNetworkAvailable();
    }

    [NativeMethod("IsCellularNetwork")]
    public bool IsCellularNetwork()
    {
        Record("IsCellularNetwork");
        return Profile.Cellular ?? MachineState.IsCellular();
    }

    /// <summary>Free bytes of the persistent folder's drive (a desktop has one storage for both kinds), at most <see cref="int.MaxValue"/>; -1 when unknown.</summary>
    [NativeMethod("GetAvailableDiskSpace")]
    public int GetAvailableDiskSpace(bool internalStorage)
    {
        Record("GetAvailableDiskSpace", internalStorage);
        var bytes = Profile.FreeDiskBytes ?? MachineState.FreeBytes(Platform.PersistentDataPath);
        return bytes < 0 ? -1 : (int)Math.Min(bytes, int.MaxValue);
    }

    // ---- messages, clipboard, analytics ----------------------------------

    [NativeMethod("ShowReleaseTips")]
    public void ShowReleaseTips(string message)
    {
        Record("ShowReleaseTips", message);
        Toasts.Show(message ?? "");
        EngineConsole.Info($"Device SDK message: {message}");
    }

    /// <summary>The last text put on the clipboard through the device SDK (the only clipboard of a run without a window).</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Puts the text on the window's clipboard; without a window it is only remembered.</summary>
    [NativeMethod("CopyTextToClipboard")]
    public bool CopyTextToClipboard(string text)
    {
        Record("CopyTextToClipboard", text);
        if (text == null) return false;
        var writer = Platform.ClipboardWriter;
        if (writer != null)
        {
            try
            {
                writer(text);
            }
            catch (Exception ex)
            {
                EngineConsole.Warning($"Device SDK: the clipboard refused the text ({ex.Message}).");
                return false;
            }
        }
        ClipboardText = text;
        return true;
    }

    [NativeMethod("AppsFlyer_TrackEvent")]
    public void TrackEvent(string eventType, string[] values)
    {
        Record("AppsFlyer_TrackEvent", eventType, values);
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.Now.ToString("o"),
            ["event"] = eventType,
            ["values"] = values ?? [],
        });
        var path = Path.Combine(Platform.PersistentDataPath, AnalyticsFileName);
        try
        {
            File.AppendAllText(path, line + "\n", Utf8NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"Device SDK: analytics event {eventType} not written ({ex.Message}).");
        }
    }

    /// <summary>Sends a message to the launcher's listeners (the way the device SDK talks to the game module).</summary>
    public bool SendMessageToListeners(string message) => NativeBridge.SendMessage(MessageTarget, "SetMessage_SG", message);

    private void Record(string method, params object?[] args) =>
        _calls.Add($"{method}({string.Join(", ", args.Select(Show))})");

    private static string Show(object? a) => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        string[] list => "[" + string.Join(", ", list.Select(Show)) + "]",
        _ => a.ToString() ?? "",
    };
}

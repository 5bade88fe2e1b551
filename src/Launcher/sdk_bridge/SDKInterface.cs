using Engine;

/// <summary>
/// The one way to the app's device SDK: calls its methods by name through the engine's native bridge
/// and receives its answers as one-text messages on this component's object. Every call falls back
/// quietly when the bridge is closed. Main thread only.
/// </summary>
public partial class SDKInterface : Component
{
    /// <summary>The name of the first scene's object that carries this component: the device SDK sends its messages there.</summary>
    public const string ObjectName = "SDKInterface";

    public static SDKInterface? Instance;

    /// <summary>The full class name of the device SDK.</summary>
    public static readonly string JavaClassName = "com.mendaro.sdk.SDKInterface";

    // Empty while the bridge is closed.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private NativeObject? androidInterface_;

    private readonly List<ISDKListener> listeners_ = new();

    /// <summary>Whether <see cref="Initialize"/> found the device SDK.</summary>
    public bool IsOpen => androidInterface_ != null;

    protected override void OnCreate()
    {
        Node.MarkKeepAcrossScenes();
        Instance = this;
    }

    /// <summary>
    /// Opens the bridge when the platform provides the device SDK class (on a desktop: when the desktop
    /// device SDK is installed). A failure is logged and leaves the bridge closed.
    /// </summary>
    public void Initialize()
    {
        if (!NativeBridge.HasClass(JavaClassName))
        {
            EngineConsole.Info("SDKInterface: the platform has no device SDK; the bridge stays closed.");
            return;
        }
        try
        {
            NativeClass javaClass = NativeBridge.FindClass(JavaClassName);
            androidInterface_ = javaClass.GetStatic("Instance");
        }
        catch (Exception e)
        {
            ObjectExtension.LogError(this, e);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public string GetJavaClassName() => JavaClassName;

    /// <summary>Calls a device SDK method and drops its result; nothing with the bridge closed; an error is logged and swallowed.</summary>
    public void CallShellMethod_(string name, params object?[] args)
    {
        if (androidInterface_ == null)
            return;
        try
        {
            androidInterface_.Call(name, args);
        }
        catch (Exception e)
        {
            EngineConsole.Error(e.Message);
        }
    }

    // The typed calls leave errors to the operation, which has its own fallback.
    private bool CallBool(string name, params object?[] args) =>
        androidInterface_ != null && androidInterface_.Call<bool>(name, args);

    private int CallInt(string name, params object?[] args) =>
        androidInterface_ == null ? 0 : androidInterface_.Call<int>(name, args);

    public void RequestPermission() => CallShellMethod_("RequestPermission");

    /// <summary>Starts the platform SDK: 1 when the user agreed, 0 when refused.</summary>
    public void InitPlatformSdk(int agree) => CallShellMethod_("InitSdk_GS", agree);

    public void InitYSDK() => CallShellMethod_("InitYSDK");

    /// <summary>Whether every permission handed over with <see cref="SetPermissions"/> is granted.</summary>
    public bool CheckPermissions()
    {
        GameChannel channel = GameChannelMgr.currentChannel;
        if (channel == GameChannel.NeiBu || channel == GameChannel.Harmony)
            return true;
        try
        {
            bool result = CallBool("CheckPermissions");
            EngineConsole.Info("CheckPermissions result：" + (result ? "True" : "False"));
            return result;
        }
        catch (Exception e)
        {
            // A device that cannot tell must not keep the user at the consent window.
            EngineConsole.Warning("CallShellMethod_ exception：" + e);
            return true;
        }
    }

    public bool IsNetworkAvailable()
    {
        if (GameChannelMgr.currentChannel == GameChannel.NeiBu)
            return true;
        try
        {
            return CallBool("IsNetworkAvailable");
        }
        catch (Exception)
        {
            return Platform.Reachability != NetworkReachability.NotReachable;
        }
    }

    public bool IsCellularNetwork()
    {
        try
        {
            return CallBool("IsCellularNetwork");
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Shows a message the platform's own way.</summary>
    public void ShowNativeMessage(string msg) => CallShellMethod_("ShowReleaseTips", msg);

    /// <summary>Hands the permissions to the device SDK as one text: the full permission names joined with ";".</summary>
    public void SetPermissions(List<Permission>? permissions)
    {
        var names = new List<string>();
        if (permissions != null)
        {
            foreach (Permission p in permissions)
            {
                if (p != null)
                    names.Add("android.permission." + p.id);
            }
        }
        CallShellMethod_("SetPermissions", string.Join(";", names));
    }

    /// <summary>Free bytes of the storage (at most 2,147,483,647); -1 when unknown.</summary>
    public long GetAvailableDiskSpace(bool internalStorage)
    {
        if (androidInterface_ == null)
            return -1;
        try
        {
            return CallInt("GetAvailableDiskSpace", internalStorage);
        }
        catch (Exception)
        {
            return -1;
        }
    }

    public bool SetTextToClipbord(string content)
    {
        try
        {
            return CallBool("CopyTextToClipboard", content);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Sends an analytics event with its values to the device SDK.</summary>
    public void TrackEvent(string EventType, List<string>? eventValue)
    {
        EngineConsole.Warning("AppsFlyer_TrackEvent" + EventType);
        CallShellMethod_("AppsFlyer_TrackEvent", EventType, (eventValue ?? new List<string>()).ToArray());
    }

    public void SendAppsFlyerLoadingBegin()
    {
        if (GameChannelMgr.currentChannel != GameChannel.Official2)
            return;
        TrackEvent("loading_start", new List<string> { "af_param_1", "1" });
    }

    public void SendAppsFlyerLoadingError(string msg, string code)
    {
        if (GameChannelMgr.currentChannel != GameChannel.Official2)
            return;
        TrackEvent("loading_error", new List<string> { "af_param_1", msg, "af_param_2", code });
    }

    /// <summary>Opens the app's store entry (item 4 of the remote address list) in the system browser, when there is one.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void GotoAPPHomePage()
    {
        URLItem? item = APPGlobals.urls?.Get(4);
        if (item == null || string.IsNullOrEmpty(item.url))
            return;
        Platform.OpenUrl(item.url);
    }

    public void AddListener(ISDKListener listener) => listeners_.Add(listener);

    public void RemoveListener(ISDKListener listener) => listeners_.Remove(listener);

    /// <summary>Message from the device SDK: consent and permissions are settled.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void RetryUpdate_SG(string msg)
    {
        HideConsentWindow();
        EventDispatcherAOT.Ins.Trigger(1001, msg);
    }

    /// <summary>Message from the device SDK for the game module's listeners, in the order they were added.</summary>
    public void SetMessage_SG(string message)
    {
        // A listener that adds or removes listeners must not break the walk.
        foreach (ISDKListener listener in listeners_.ToArray())
            listener.OnReceiveMessage(message);
    }

    // Hides the consent window through the window manager; written next to the consent window.
    static partial void HideConsentWindow();
}

/*
 * Drives SDKInterface, which stands between the launcher and a native device SDK, in both
 * directions. Outgoing calls go through NativeBridge to the FakeDevice registered under
 * JavaClassName; Initialize decides whether the bridge is open, so registration has to come first,
 * as in Open. When the bridge is closed or the device fails, each operation has its own fallback,
 * and the device's Calls show whether it was asked. Incoming messages reach the component by
 * object and method name and go on to listeners or to an event.
 */
using Engine;

namespace Launcher.Tests.SdkBridge;

[Collection(LauncherCollection.Name)]
public sealed class SDKInterfaceTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly FakeDevice _device = new();
    private readonly SDKInterface _sdk;

    public SDKInterfaceTests()
    {
        LauncherState.ResetForTests();
        // The object must carry this name, because messages from the device are addressed to it.
        _sdk = new SceneObject(SDKInterface.ObjectName).AddComponent<SDKInterface>();
        EngineConsole.StartCapture();
    }

    public void Dispose()
    {
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    /// <summary>
    /// Registers before Initialize, which looks for the device class. The assertion keeps a test
    /// from passing on fallback values while the bridge is closed.
    /// </summary>
    private void Open()
    {
        NativeBridge.Register(SDKInterface.JavaClassName, _device);
        _sdk.Initialize();
        Assert.True(_sdk.IsOpen);
    }

    /// <summary>
    /// Takes short ids; SetPermissions adds the "android.permission." prefix.
    /// </summary>
    private static List<Permission> Perms(params string[] ids) => ids.Select(id => new Permission { id = id }).ToList();

    [Fact]
    public void The_component_is_the_instance_and_survives_scene_changes()
    {
        Assert.Same(_sdk, SDKInterface.Instance);
        _driver.World.ChangeScene();
        Assert.True(_sdk.Node.IsAlive);
        Assert.Equal("com.mendaro.sdk.SDKInterface", _sdk.GetJavaClassName());
        Assert.Equal(GameChannel.HuaWei, GameChannelMgr.currentChannel);
        // Pins the number behind the channel as well as its name, so renumbering the enum fails
        // here.
        Assert.Equal(9, (int)GameChannelMgr.currentChannel);
    }

    /// <summary>
    /// A closed bridge turns calls without a result into no-ops and answers false to every
    /// yes-or-no question asked here. Disk space gives -1, which cannot be mistaken for a full disk
    /// with 0 left. This differs from a device error on an open bridge, where CheckPermissions
    /// answers true.
    /// </summary>
    [Fact]
    public void With_the_bridge_closed_every_call_falls_back_without_a_device()
    {
        _sdk.Initialize(); // no device SDK class: stays closed
        Assert.False(_sdk.IsOpen);
        NativeBridge.Register(SDKInterface.JavaClassName, _device); // too late: Initialize already ran

        _sdk.RequestPermission();
        _sdk.InitPlatformSdk(1);
        _sdk.InitYSDK();
        _sdk.ShowNativeMessage("x");
        _sdk.SetPermissions(Perms("CAMERA"));
        _sdk.TrackEvent("e", ["v"]);
        Assert.False(_sdk.CheckPermissions());
        Assert.False(_sdk.IsNetworkAvailable());
        Assert.False(_sdk.IsCellularNetwork());
        Assert.False(_sdk.SetTextToClipbord("t"));
        Assert.Equal(-1, _sdk.GetAvailableDiskSpace(true));

        Assert.Empty(_device.Calls);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "CheckPermissions result：False"));
    }

    /// <summary>
    /// Registration alone does not open the bridge: the answer is -1 and not the device's 1234.
    /// </summary>
    [Fact]
    public void Disk_space_is_minus_one_before_Initialize_has_run()
    {
        NativeBridge.Register(SDKInterface.JavaClassName, _device);
        Assert.Equal(-1, _sdk.GetAvailableDiskSpace(true));
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void An_open_bridge_passes_the_calls_and_their_arguments_through()
    {
        Open();
        // The largest int shows that the size arrives unchanged, without scaling or narrowing.
        _device.Space = int.MaxValue;
        _sdk.RequestPermission();
        _sdk.InitPlatformSdk(0);
        _sdk.InitYSDK();
        _sdk.ShowNativeMessage("网络连接不可用，请稍后再试");
        Assert.Equal(int.MaxValue, _sdk.GetAvailableDiskSpace(true));
        Assert.True(_sdk.IsNetworkAvailable());
        Assert.True(_sdk.IsCellularNetwork());
        Assert.True(_sdk.SetTextToClipbord("copy"));
        Assert.True(_sdk.CheckPermissions());
        // Comparing the whole list proves that each call arrived once, in order and with its
        // arguments.
        Assert.Equal(
            ["RequestPermission", "InitSdk_GS 0", "InitYSDK", "ShowReleaseTips 网络连接不可用，请稍后再试", "GetAvailableDiskSpace True",
             "IsNetworkAvailable", "IsCellularNetwork", "CopyTextToClipboard copy", "CheckPermissions"],
            _device.Calls);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "CheckPermissions result：True"));
    }

    /// <summary>
    /// Two ids become one text with a semicolon only between them. An empty list still makes the
    /// call, with an empty text.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "CAMERA" }, "android.permission.CAMERA")]
    [InlineData(new[] { "READ_PHONE_STATE", "WRITE_EXTERNAL_STORAGE" }, "android.permission.READ_PHONE_STATE;android.permission.WRITE_EXTERNAL_STORAGE")]
    public void SetPermissions_passes_one_text_of_full_names_joined_by_semicolons(string[] ids, string text)
    {
        Open();
        _sdk.SetPermissions(Perms(ids));
        Assert.Equal([$"SetPermissions [{text}]"], _device.Calls);
    }

    /// <summary>
    /// The device throws on each call here, and the fallback depends on the operation: permissions
    /// count as granted, the network question goes to the engine, the clipboard reports failure and
    /// disk space is -1.
    /// </summary>
    [ExpectsLoggedErrors]
    [Fact]
    public void Errors_of_the_device_fall_back_per_operation()
    {
        Open();
        _device.Fail = true;
        Platform.ReachabilityOverride = NetworkReachability.ViaCarrierData;

        _sdk.RequestPermission(); // logged and swallowed
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "device gone"));
        // The device's Answer is true as well, but Fail throws before it can be returned, so this
        // true is the fallback.
        Assert.True(_sdk.CheckPermissions());
        // The IOException from the device arrives wrapped in the bridge's own exception type.
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "CallShellMethod_ exception：Engine.NativeBridgeException"));
        Assert.True(_sdk.IsNetworkAvailable()); // the engine still sees a network
        Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        // Same device error, but now the engine reports no network, so the fallback follows the
        // engine and is not a fixed true.
        Assert.False(_sdk.IsNetworkAvailable());
        Assert.False(_sdk.IsCellularNetwork());
        Assert.False(_sdk.SetTextToClipbord("t"));
        Assert.Equal(-1, _sdk.GetAvailableDiskSpace(true));
    }

    /// <summary>
    /// Answers CheckPermissions with an int where a bool is asked for. The 1 is not converted to
    /// true; it counts as an error.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Native methods are called on the registered instance.")]
    private sealed class WrongDevice
    {
        [NativeMethod] public int CheckPermissions() => 1;
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Unknown_methods_and_results_of_the_wrong_kind_are_errors_with_fallbacks_not_crashes()
    {
        NativeBridge.Register(SDKInterface.JavaClassName, new WrongDevice());
        _sdk.Initialize();
        // Called directly, because the name has to be one that the device lacks.
        _sdk.CallShellMethod_("NoSuchMethod", 1, "a");
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "has no method 'NoSuchMethod'"));
        Assert.True(_sdk.CheckPermissions());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "but a Boolean was asked for"));
        // WrongDevice has no method for disk space, so this covers a missing method that should
        // return a value.
        Assert.Equal(-1, _sdk.GetAvailableDiskSpace(true));
    }

    /// <summary>
    /// The device answers false, so a true can come only from the channel's shortcut. That is why
    /// one flag serves both as the expected answer and, negated, as whether the device was called.
    /// NeiBu skips both calls, Harmony only the permission check, and HuaWei asks the device for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(GameChannel.NeiBu, true, true)]
    [InlineData(GameChannel.Harmony, true, false)]
    [InlineData(GameChannel.HuaWei, false, false)]
    public void Internal_and_Harmony_builds_answer_true_without_asking(GameChannel channel, bool permissionsWithoutCall, bool networkWithoutCall)
    {
        Open();
        _device.Answer = false;
        GameChannelMgr.channelForTests = channel;
        Assert.Equal(permissionsWithoutCall, _sdk.CheckPermissions());
        Assert.Equal(networkWithoutCall, _sdk.IsNetworkAvailable());
        Assert.Equal(!permissionsWithoutCall, _device.Calls.Contains("CheckPermissions"));
        Assert.Equal(!networkWithoutCall, _device.Calls.Contains("IsNetworkAvailable"));
    }

    /// <summary>
    /// The first round runs on the default channel and must neither send nor log anything. After
    /// the switch to Official2 the values go out as alternating names and values, so the error
    /// event carries "timeout" under af_param_1 and "7" under af_param_2.
    /// </summary>
    [Fact]
    public void Loading_events_go_to_analytics_only_in_the_Official2_build()
    {
        Open();
        _sdk.SendAppsFlyerLoadingBegin();
        _sdk.SendAppsFlyerLoadingError("timeout", "7");
        Assert.Empty(_device.Calls);
        Assert.False(EngineConsole.HasCaptured(LogLevel.Warning, "AppsFlyer_TrackEvent"));

        GameChannelMgr.channelForTests = GameChannel.Official2;
        _sdk.SendAppsFlyerLoadingBegin();
        _sdk.SendAppsFlyerLoadingError("timeout", "7");
        Assert.Equal(
            ["AppsFlyer_TrackEvent loading_start [af_param_1,1]", "AppsFlyer_TrackEvent loading_error [af_param_1,timeout,af_param_2,7]"],
            _device.Calls);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "AppsFlyer_TrackEventloading_error"));
    }

    /// <summary>
    /// Three tries, of which only the last opens a page: no list at all, item 4 with an empty
    /// address, then item 4 with an address. Item 1 has an address throughout and must not be used
    /// in its place.
    /// </summary>
    [Fact]
    public void The_store_page_opens_item_4_of_the_address_list_when_it_has_an_address()
    {
        var opened = new List<string>();
        // Collects the addresses, so the test can compare them and no browser is started.
        Platform.UrlOpenerOverride = opened.Add;
        _sdk.GotoAPPHomePage(); // no list
        APPGlobals.urls = new URLS { infos = [new URLItem { id = 1, url = "https://cdn.example.com/" }, new URLItem { id = 4, url = "" }] };
        _sdk.GotoAPPHomePage(); // empty address
        // Position 1 in the list is the entry with id 4; the lookup goes by id, not by position.
        APPGlobals.urls.infos[1].url = "https://store.example.com/app";
        _sdk.GotoAPPHomePage();
        Assert.Equal(["https://store.example.com/app"], opened);
    }

    /// <summary>
    /// Writes to the log before it throws, so the log also shows the delivery that failed.
    /// </summary>
    private sealed class Listener(List<string> log, string name, bool fail = false) : ISDKListener
    {
        public void OnReceiveMessage(string message)
        {
            log.Add($"{name}:{message}");
            if (fail) throw new InvalidOperationException("listener failed");
        }
    }

    /// <summary>
    /// The same listener may be added twice, which gives the order a, b, c, a. For "m1" the
    /// exception from b reaches the caller, and neither c nor the second a hears the message.
    /// Removing b and one a leaves c, a, which is the order seen for "m2".
    /// </summary>
    [Fact]
    public void SetMessage_goes_to_the_listeners_in_order_and_a_failing_one_ends_the_delivery()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b", fail: true);
        var c = new Listener(log, "c");
        _sdk.AddListener(a);
        _sdk.AddListener(b);
        _sdk.AddListener(c);
        _sdk.AddListener(a);
        Assert.Throws<InvalidOperationException>(() => _sdk.SetMessage_SG("m1"));
        Assert.Equal(["a:m1", "b:m1"], log);

        log.Clear();
        _sdk.RemoveListener(b);
        _sdk.RemoveListener(a); // the first of the two entries
        _sdk.SetMessage_SG("m2");
        Assert.Equal(["c:m2", "a:m2"], log);
    }

    [Fact]
    public void Messages_sent_by_the_device_reach_the_component_by_name_a_frame_later()
    {
        var raised = new List<object?>();
        var owner = new object();
        // The handler is bound to event 1001, which RetryUpdate_SG raises with its text. The owner
        // object is the key for removing the binding.
        EventDispatcherAOT.Ins.BindOrlux(1001, raised.Add, owner);
        var log = new List<string>();
        _sdk.AddListener(new Listener(log, "game"));
        try
        {
            NativeBridge.SendMessage(SDKInterface.ObjectName, "RetryUpdate_SG", "granted");
            NativeBridge.SendMessage(SDKInterface.ObjectName, "SetMessage_SG", "{\"k\":1}");
            // SendMessage only queues; the component hears nothing until the driver steps a frame.
            Assert.Empty(raised);
            _driver.Step();
            Assert.Equal(["granted"], raised);
            Assert.Equal(["game:{\"k\":1}"], log);
        }
        finally
        {
            // The dispatcher is a shared instance, so a binding left behind would still be called
            // in later tests.
            EventDispatcherAOT.Ins.RemoveListener(owner);
        }
    }

    /// <summary>
    /// Raising the event with nobody bound must not throw, and must leave no binding behind.
    /// </summary>
    [Fact]
    public void RetryUpdate_without_a_waiting_task_raises_event_1001_with_no_binding()
    {
        _sdk.RetryUpdate_SG("granted");
        Assert.Empty(EventDispatcherAOT.Ins.BoundListeners(1001));
    }
}

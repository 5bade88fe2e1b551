/*
 * Tests the desktop device SDK from the launcher's side: calls go through the SDKInterface bridge,
 * and answers come back as event 1001 or as listener messages. Start installs a device with a
 * chosen DeviceProfile and then initialises the bridge on a scene object with the name the device
 * addresses. Restart drops the device and opens a new driver on the same options, so what was
 * saved in the data folder can be checked in a second run. Answers to requests are delivered by
 * stepping the driver, so tests look before and after a frame.
 */
using System.Text.Json;
using DeviceSdk;
using Engine;

namespace Launcher.Tests.DeviceSdkTests;

[Collection(LauncherCollection.Name)]
/// <summary>The desktop device SDK as the launcher sees it: through the bridge component.</summary>
public sealed class DesktopDeviceSdkTests : IDisposable
{
    /// <summary>
    /// Restart replaces the driver, hence no readonly.
    /// </summary>
    private HeadlessDriver _driver = new();
    /// <summary>
    /// Collects the arguments of event 1001, such as "granted" and "refused", in order of arrival.
    /// It is not emptied by Restart.
    /// </summary>
    private readonly List<object?> _answers = new();
    /// <summary>
    /// Serves only as the key under which the listener is bound, so that Dispose can remove that
    /// listener alone.
    /// </summary>
    private readonly object _owner = new();
    private SDKInterface _sdk = null!;

    public DesktopDeviceSdkTests()
    {
        LauncherState.ResetForTests();
        EngineConsole.StartCapture();
        EventDispatcherAOT.Ins.BindOrlux(1001, _answers.Add, _owner);
    }

    public void Dispose()
    {
        EventDispatcherAOT.Ins.RemoveListener(_owner);
        // Uninstall acts on the current world, so it has to run while the driver that owns that
        // world still exists.
        DesktopDeviceSdk.Uninstall();
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    /// <summary>Installs the desktop device SDK and starts the bridge as base initialisation does.</summary>
    private DesktopDeviceSdk Start(DeviceProfile? profile = null)
    {
        // The device is installed before the bridge is initialised, because Initialize connects to
        // the device class present at that moment; IsOpen below confirms that it found one.
        var device = DesktopDeviceSdk.Install(profile ?? DeviceProfile.Machine);
        _sdk = new SceneObject(SDKInterface.ObjectName).AddComponent<SDKInterface>();
        _sdk.Initialize();
        Assert.True(_sdk.IsOpen);
        return device;
    }

    /// <summary>The same data folder in a new run of the app.</summary>
    private void Restart()
    {
        // The old device goes before the new world opens, since it belongs to the old one. _sdk
        // still points at the old bridge afterwards, so call Start before using it again.
        DesktopDeviceSdk.Uninstall();
        _driver = new HeadlessDriver(_driver.Options);
    }

    private static List<Permission> Perms(params string[] ids) => ids.Select(id => new Permission { id = id }).ToList();

    [Fact]
    public void The_device_addresses_the_object_that_carries_the_bridge()
    {
        // Each side declares its own constant. If the object names differ, answers find no
        // receiver; if the class names differ, the bridge finds no device.
        Assert.Equal(SDKInterface.ObjectName, DesktopDeviceSdk.DefaultMessageTarget);
        Assert.Equal(DesktopDeviceSdk.ClassName, SDKInterface.JavaClassName);
    }

    [Fact]
    public void The_device_and_its_network_state_belong_to_the_world_it_was_installed_in()
    {
        var device = DesktopDeviceSdk.Install(new DeviceProfile { NetworkAvailable = false });
        Assert.Same(device, DesktopDeviceSdk.Current);
        using (var other = new HeadlessDriver())
        {
            // A second world starts without a device, and its Uninstall must leave the first
            // world's device and network state alone.
            Assert.Null(DesktopDeviceSdk.Current);
            Assert.False(NativeBridge.HasClass(DesktopDeviceSdk.ClassName));
            DesktopDeviceSdk.Uninstall();
            Assert.Null(Platform.ReachabilityOverride);
        }
        // Stepping the outer driver makes its world current again, and with it the device and the
        // reachability override.
        _driver.Step();
        Assert.Same(device, DesktopDeviceSdk.Current);
        Assert.Equal(NetworkReachability.NotReachable, Platform.ReachabilityOverride);
        DesktopDeviceSdk.Uninstall();
        Assert.Null(DesktopDeviceSdk.Current);
        Assert.Null(Platform.ReachabilityOverride);
    }

    [Fact]
    public void Requested_permissions_are_granted_answered_a_frame_later_and_remembered_across_starts()
    {
        Start();
        _sdk.SetPermissions(Perms("READ_PHONE_STATE", "WRITE_EXTERNAL_STORAGE"));
        // The check covers the permissions named by SetPermissions, none of which has been
        // requested so far.
        Assert.False(_sdk.CheckPermissions());

        _sdk.RequestPermission();
        // The answer must not arrive inside the request call, because the caller may not be ready
        // for it yet; it comes with the next frame.
        Assert.Empty(_answers);
        _driver.Step();
        Assert.Equal(["granted"], _answers);
        Assert.True(_sdk.CheckPermissions());

        Restart();
        Start();
        // The names are set again after the restart: the grants are kept on disk, but the list to
        // check belongs to the run.
        _sdk.SetPermissions(Perms("READ_PHONE_STATE"));
        Assert.True(_sdk.CheckPermissions());
        _sdk.SetPermissions(Perms("READ_PHONE_STATE", "CAMERA"));
        Assert.False(_sdk.CheckPermissions()); // a permission never asked for is not granted
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_damaged_record_of_grants_is_an_error_counts_as_nothing_granted_and_is_rewritten()
    {
        // The JSON is cut off on purpose, so reading it fails when the device looks for earlier
        // grants.
        File.WriteAllText(Path.Combine(Platform.PersistentDataPath, PermissionStore.FileName), "{ \"granted\": [");
        Start();
        _sdk.SetPermissions(Perms("CAMERA"));
        Assert.False(_sdk.CheckPermissions());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "is unreadable"));
        // No frame is stepped before the restart, so the grant has to be on disk by the time the
        // request returns.
        _sdk.RequestPermission();
        Restart();
        Start();
        _sdk.SetPermissions(Perms("CAMERA"));
        Assert.True(_sdk.CheckPermissions());
    }

    [Fact]
    public void A_profile_that_refuses_permissions_answers_refused_and_overrules_earlier_grants()
    {
        var device = Start();
        _sdk.SetPermissions(Perms("CAMERA"));
        _sdk.RequestPermission();
        Restart();

        Start(new DeviceProfile { PermissionsGranted = false });
        _sdk.SetPermissions(Perms("CAMERA"));
        _sdk.RequestPermission();
        _driver.Step();
        // Only the last answer is compared, because the list is shared by both runs and the first
        // run's request was a grant.
        Assert.Equal(["refused"], _answers.Skip(_answers.Count - 1));
        // The grant for CAMERA is still in the data folder, but a profile that refuses takes
        // precedence over it.
        Assert.False(_sdk.CheckPermissions());
    }

    [Fact]
    public void An_SDK_that_never_answers_sends_nothing_back()
    {
        Start(new DeviceProfile { SdkAnswers = false });
        _sdk.SetPermissions(Perms("CAMERA"));
        _sdk.RequestPermission();
        _driver.Step(30);
        Assert.Empty(_answers);
        Assert.True(_sdk.CheckPermissions()); // granted all the same: only the answer is missing
    }

    [Theory]
    [InlineData(null, null, true, false)] // the profile's reachability below stands in for the machine
    [InlineData(false, null, false, false)]
    [InlineData(true, true, true, true)]
    [InlineData(null, true, true, true)]
    public void Network_answers_follow_the_profile_and_else_the_machine(bool? available, bool? cellular, bool expectAvailable, bool expectCellular)
    {
        // A fixed local-area connection takes the place of the real machine, so the cases with
        // null have a known answer: available and not cellular.
        Platform.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        Start(new DeviceProfile { NetworkAvailable = available, Cellular = cellular });
        Assert.Equal(expectAvailable, _sdk.IsNetworkAvailable());
        Assert.Equal(expectCellular, _sdk.IsCellularNetwork());
        // The engine's own reachability must agree with the SDK's answer. With the profile set to
        // false, both report no network despite the local-area value above.
        Assert.Equal(expectAvailable, Platform.Reachability != NetworkReachability.NotReachable);
    }

    [Theory]
    [InlineData(5_000_000L, 5_000_000L)]
    [InlineData(2_147_483_647L, 2_147_483_647L)]
    [InlineData(2_147_483_648L, 2_147_483_647L)]
    [InlineData(500_000_000_000L, 2_147_483_647L)]
    [InlineData(0L, 0L)]
    [InlineData(-5L, -1L)]
    public void Free_space_is_given_in_bytes_saturated_at_the_32_bit_limit(long free, long expected)
    {
        Start(new DeviceProfile { FreeDiskBytes = free });
        // The result has to fit a signed 32-bit number: 2,147,483,648 is one too many and becomes
        // 2,147,483,647, while smaller amounts pass unchanged. A negative amount such as -5 comes
        // back as -1.
        Assert.Equal(expected, _sdk.GetAvailableDiskSpace(true));
    }

    [Fact]
    public void Free_space_of_the_machine_is_that_of_the_persistent_folders_drive()
    {
        Start();
        var drive = new DriveInfo(Platform.PersistentDataPath).AvailableFreeSpace;
        var answer = _sdk.GetAvailableDiskSpace(true);
        Assert.InRange(answer, 0, int.MaxValue);
        // Other programs can use the disk between the two readings, so a difference of up to
        // 100,000,000 bytes is accepted.
        if (drive < int.MaxValue - 100_000_000L) Assert.InRange(answer, drive - 100_000_000L, drive + 100_000_000L);
        else Assert.Equal(int.MaxValue, answer);
    }

    [Fact]
    public void A_native_message_is_shown_as_a_toast_and_written_to_the_console()
    {
        Start();
        _sdk.ShowNativeMessage("网络连接不可用，请稍后再试");
        Assert.Equal("网络连接不可用，请稍后再试", Assert.Single(Engine.Toasts.Current).Text);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "网络连接不可用，请稍后再试"));
    }

    [Fact]
    public void Text_goes_to_the_windows_clipboard_or_without_a_window_is_remembered()
    {
        var device = Start();
        // No clipboard writer is set in a headless run, so the text is kept by the device and the
        // call still succeeds.
        Assert.True(_sdk.SetTextToClipbord("headless"));
        Assert.Equal("headless", device.ClipboardText);

        var board = new List<string>();
        Platform.ClipboardWriter = board.Add;
        Assert.True(_sdk.SetTextToClipbord("windowed"));
        Assert.Equal(["windowed"], board);

        Platform.ClipboardWriter = _ => throw new InvalidOperationException("clipboard locked");
        // The writer's exception is turned into false and does not reach the caller. The
        // remembered text stays at "windowed", so a failed copy does not replace the last good
        // one.
        Assert.False(_sdk.SetTextToClipbord("refused"));
        Assert.Equal("windowed", device.ClipboardText);
    }

    [Fact]
    public void Analytics_events_are_appended_as_one_JSON_line_each()
    {
        Start();
        _sdk.TrackEvent("loading_start", ["af_param_1", "1"]);
        // The value holds quotes and a line break. Both must be escaped in the JSON, or the event
        // would spread over two lines and the count of 2 below would be wrong.
        _sdk.TrackEvent("loading_error", ["af_param_1", "超时 \"quoted\"\nline", "af_param_2", "7"]);
        var lines = File.ReadAllLines(Path.Combine(Platform.PersistentDataPath, DesktopDeviceSdk.AnalyticsFileName));
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("loading_error", second.RootElement.GetProperty("event").GetString());
        Assert.Equal(["af_param_1", "超时 \"quoted\"\nline", "af_param_2", "7"],
            second.RootElement.GetProperty("values").EnumerateArray().Select(v => v.GetString()!).ToArray());
        Assert.True(second.RootElement.TryGetProperty("time", out _));
    }

    [Fact]
    public void SDK_start_up_calls_are_recorded()
    {
        var device = Start();
        _sdk.InitPlatformSdk(1);
        _sdk.InitPlatformSdk(0);
        _sdk.InitYSDK();
        // Calls are recorded in order with their argument, 1 for an accepted agreement and 0 for a
        // refused one.
        Assert.Equal(["InitSdk_GS(1)", "InitSdk_GS(0)", "InitYSDK()"], device.Calls);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "agreement refused (0)"));
    }

    [Fact]
    public void The_device_can_send_free_form_messages_to_the_game_modules_listeners()
    {
        var device = Start();
        var got = new List<string>();
        _sdk.AddListener(new Recorder(got));
        // True means only that the message was taken. The listener receives it during the next
        // frame.
        Assert.True(device.SendMessageToListeners("hello"));
        _driver.Step();
        Assert.Equal(["hello"], got);
    }

    /// <summary>
    /// Writes into the list it is given, so the test can read the messages without holding on to
    /// the listener.
    /// </summary>
    private sealed class Recorder(List<string> got) : ISDKListener
    {
        public void OnReceiveMessage(string message) => got.Add(message);
    }
}

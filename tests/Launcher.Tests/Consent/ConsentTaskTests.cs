/*
 * Follows TaskPolicyAgreementPermission from the saved agreement to the device SDK's answer. A
 * test prepares preferences and a device profile, brings up the window manager with
 * InitializeBase, then runs the task in a routine or polls it once by hand. The task ends at once
 * when nothing is missing; otherwise it shows the consent window and waits for PermissionOkEvent,
 * which the SDK's answer raises through the bridge. Preferences have to be written after
 * UseDevice, because that replaces the rig and its folders.
 */
using DeviceSdk;
using Engine;

namespace Launcher.Tests.Consent;

[Collection(LauncherCollection.Name)]
public sealed class ConsentTaskTests : IDisposable
{
    private ConsentRig _rig;

    public ConsentTaskTests() => _rig = new ConsentRig();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A profile is fixed when a rig is built, so choosing another means disposing the
    /// constructor's rig first and building a new one.
    /// </summary>
    private void UseDevice(DeviceProfile? profile, bool withDevice = true)
    {
        _rig.Dispose();
        _rig = new ConsentRig(profile, withDevice);
    }

    /// <summary>
    /// Counts OnEnd calls, which show whether the task was closed once, more than once or not yet;
    /// the finished flag cannot tell these apart.
    /// </summary>
    private sealed class CountingTask : TaskPolicyAgreementPermission
    {
        public int Ends;

        protected override void OnEnd()
        {
            Ends++;
            base.OnEnd();
        }
    }

    [Theory]
    [InlineData(2, null, 0, false)]
    [InlineData(2, "player-1", 0, false)]
    [InlineData(0, null, 0, true)]
    [InlineData(1, "", 2, true)]
    [InlineData(0, "player-1", 2, false)]
    [InlineData(0, "player-1", 1, true)]
    [InlineData(3, "player-1", 0, true)]
    public void NeedShowUserAgreement_reads_the_saved_agreement_then_the_users_own(int agreement, string? user, int perUser, bool expected)
    {
        // Zero leaves the key unset, so those cases also cover a first start with nothing saved.
        if (agreement != 0) Prefs.SetInt(Defines.SHOW_NEW_USER_AGREEMENT, agreement);
        if (user != null) Prefs.SetString(Defines.UserKey, user);
        // The user's own value is stored under the user key plus "0", so "player-1" uses
        // "player-10". An empty user has no such key, which is why the case with 1, "" and 2 still
        // needs the agreement.
        if (!string.IsNullOrEmpty(user)) Prefs.SetInt(user + "0", perUser);
        // A value of exactly 2 counts as agreed, in the saved agreement or in the user's own: 1
        // and 3 still ask.
        Assert.Equal(expected, new TaskPolicyAgreementPermission().NeedShowUserAgreement());
    }

    [Fact]
    public void With_the_agreement_saved_and_the_permissions_granted_the_task_ends_in_its_first_poll()
    {
        UseDevice(new DeviceProfile { CheckPermissions = true });
        _rig.InitializeBase();
        Prefs.SetInt(Defines.SHOW_NEW_USER_AGREEMENT, 2);

        var task = new CountingTask();
        // MoveNext returning false means that there is nothing to wait for. The window manager is
        // up by now, so the missing consent window below is the task's own choice.
        Assert.False(task.MoveNext());
        Assert.Null(_rig.Consent);
        Assert.Equal(1, _rig.Count("InitSdk_GS(1)"));
        Assert.Equal(1, _rig.Count("CheckPermissions()"));
        // The task was polled by hand and not by a routine, and finishing its poll does not itself
        // run OnEnd.
        Assert.Equal(0, task.Ends);
        Assert.Null(WebView.Existing);
    }

    [Theory]
    [InlineData(true, false, true)]   // agreed, permissions missing: the check decides and the window shows
    [InlineData(false, true, false)]  // not agreed: the window shows without asking for permissions first
    public void The_consent_window_shows_when_the_agreement_or_a_permission_is_missing(bool agreed, bool granted, bool askedForPermissions)
    {
        UseDevice(new DeviceProfile { CheckPermissions = granted });
        _rig.InitializeBase();
        if (agreed) Prefs.SetInt(Defines.SHOW_NEW_USER_AGREEMENT, 2);

        var task = _rig.Run(new CountingTask());
        _rig.Driver.Step(2);
        var window = _rig.ShownConsent();
        Assert.Same(window, GUIManagerAOT.Instance!.front);
        // Without the agreement the window is needed anyway, so the device is not asked, even in
        // the case where it would have granted everything.
        Assert.Equal(askedForPermissions ? 1 : 0, _rig.Count("CheckPermissions()"));
        // The SDK is not initialised while consent is still open.
        Assert.Equal(0, _rig.Count("InitSdk_GS(1)"));
        Assert.False(ConsentRig.Finished(task));
    }

    [Fact]
    public void Agree_leads_through_the_device_sdks_answer_and_the_next_start_asks_nothing()
    {
        _rig.InitializeBase();
        var task = _rig.Run(new CountingTask());
        _rig.Driver.Step(2);
        var window = _rig.ShownConsent();
        var rows = window.itemList!;
        Assert.Equal(6, rows.Count);
        // Nothing is ticked yet, so agreeing is not possible.
        Assert.False(window.btnAgree!.IsEnabled);

        // Only the necessary rows count; unticking an optional one changes nothing.
        foreach (var row in rows.Where(r => r.data!.necessary)) ConsentRig.Tick(row, true);
        Assert.True(window.btnAgree.IsEnabled);
        var optional = rows.First(r => !r.data!.necessary);
        ConsentRig.Tick(optional, true);
        ConsentRig.Tick(optional, false);
        Assert.True(window.btnAgree.IsEnabled);

        // WebView.Shared creates the view that WebView.Existing reports; without one open, the
        // release at the end would go untested.
        var view = WebView.Shared; // a page opened meanwhile: the task's end releases the web view
        view.Show(0, 80, 0, 0);
        ConsentRig.Click(window.btnAgree);
        // The agreement is saved by the click itself, before any frame runs and before the SDK has
        // answered.
        Assert.Equal(2, Prefs.GetInt(Defines.SHOW_NEW_USER_AGREEMENT));
        Assert.Equal(1, _rig.Count("RequestPermission()"));
        Assert.Equal(1, _rig.Count("InitSdk_GS(1)"));
        Assert.True(_rig.Driver.StepUntil(() => ConsentRig.Finished(task), 10));
        Assert.False(window.visible);
        Assert.DoesNotContain(window, GUIManagerAOT.Instance!.ShownWindows);
        // OnEnd is not tied to the moment the finished flag turns true, so a few more frames are
        // run before the count and the released web view are checked.
        _rig.Driver.Step(3);
        Assert.Equal(1, task.Ends);
        Assert.True(view.IsDisposed);
        Assert.Null(WebView.Existing);

        // Same data folder, next start: agreement saved and permissions remembered by the device SDK.
        var again = new CountingTask();
        // One poll is enough here, which shows that the click stored all that a later start looks
        // at.
        Assert.False(again.MoveNext());
        Assert.False(window.visible);
    }

    [Fact]
    public void Event_1001_raised_twice_finishes_the_task_once()
    {
        _rig.InitializeBase();
        var task = _rig.Run(new CountingTask());
        _rig.Driver.Step(2);
        var window = _rig.ShownConsent();

        // Stands in for the SDK's answer. The handler runs inside Trigger: the task is finished
        // and the window hidden before another frame.
        EventDispatcherAOT.Ins.Trigger(TaskPolicyAgreementPermission.PermissionOkEvent, "granted");
        Assert.True(ConsentRig.Finished(task));
        Assert.False(window.visible);
        _rig.Driver.Step(2);
        Assert.Equal(1, task.Ends);

        // The binding is gone: a second raise does not hide the window shown again.
        window.ShowWindow_TAMRO(false, 0);
        EventDispatcherAOT.Ins.Trigger(TaskPolicyAgreementPermission.PermissionOkEvent, "granted");
        _rig.Driver.Step(2);
        Assert.True(window.visible);
        Assert.Equal(1, task.Ends);
    }

    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("{ \"sdkAnswers\": false }")]  // an SDK that never answers
    [InlineData("")]                            // an empty profile: the machine's answers
    [InlineData("[ not json")]                  // an odd profile: reported, the machine's answers
    public void Device_profiles_decide_whether_Agree_gets_an_answer(string profileText)
    {
        // Capturing starts before the parse, and the log is checked before UseDevice, because the
        // new rig starts a capture of its own.
        EngineConsole.StartCapture();
        var profile = DeviceProfile.Parse(profileText, "test profile");
        var silent = profileText == "{ \"sdkAnswers\": false }";
        // The empty text is reported as an error just like the broken one; the valid profile is
        // not.
        Assert.Equal(!silent, EngineConsole.HasCaptured(LogLevel.Error, "Device profile test profile"));
        UseDevice(profile);
        _rig.InitializeBase();
        var task = _rig.Run(new TaskPolicyAgreementPermission());
        _rig.Driver.Step(2);
        var window = _rig.ShownConsent();
        foreach (var row in window.itemList!) ConsentRig.Tick(row, true);
        ConsentRig.Click(window.btnAgree!);
        // Enough frames for an answer to arrive; in the silent case the same wait shows that the
        // task does not finish without one.
        _rig.Driver.Step(30);

        // A profile that leaves the setting out counts as one that answers; an explicit false is
        // needed for silence.
        var answers = profile.SdkAnswers != false;
        Assert.Equal(answers, ConsentRig.Finished(task));
        Assert.Equal(!answers, window.visible);
    }

    [Fact]
    public void With_the_bridge_closed_the_start_up_stays_at_the_consent_window()
    {
        UseDevice(null, withDevice: false);
        _rig.InitializeBase();
        var task = _rig.Run(new TaskPolicyAgreementPermission());
        _rig.Driver.Step(2);
        var window = _rig.ShownConsent();
        foreach (var row in window.itemList!) ConsentRig.Tick(row, true);
        ConsentRig.Click(window.btnAgree!);
        _rig.Driver.Step(30);
        Assert.False(ConsentRig.Finished(task));
        Assert.True(window.visible);
        // The agreement is kept although the task is still waiting, since saving it does not
        // depend on the bridge.
        Assert.Equal(2, Prefs.GetInt(Defines.SHOW_NEW_USER_AGREEMENT));
    }

    [Fact]
    public void The_device_sdks_answer_without_a_waiting_task_hides_the_window_and_raises_the_event()
    {
        var raised = new List<object?>();
        var owner = new object();
        EventDispatcherAOT.Ins.BindOrlux(TaskPolicyAgreementPermission.PermissionOkEvent, raised.Add, owner);
        try
        {
            // Before the base initialisation: no window manager, nothing to hide.
            _rig.Bridge.RetryUpdate_SG("early");
            _rig.InitializeBase();
            var window = GUIManagerAOT.Instance!.Get<KVLPermissionDesc>(true)!;
            window.ShowWindow_TAMRO(false, 0);
            // Goes by object and method name, as a call from the native side would, so renaming
            // either breaks it.
            NativeBridge.SendMessage(SDKInterface.ObjectName, "RetryUpdate_SG", "late");
            _rig.Driver.Step(2);
            Assert.False(window.visible);
            // Both answers reach the listener in order, each with its own text and without a task
            // to receive it.
            Assert.Equal(["early", "late"], raised);
        }
        finally
        {
            // The dispatcher is shared, so the listener is removed by its owner even when an
            // assertion fails; otherwise it could hear events of later tests.
            EventDispatcherAOT.Ins.RemoveListener(owner);
        }
    }
}

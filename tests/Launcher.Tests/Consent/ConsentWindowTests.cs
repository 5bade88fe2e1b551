/*
 * Tests the consent window by working it as a user would. The constructor brings up the base,
 * loads the permission lists, shows the window and steps two frames, so a test starts with its
 * rows built and none ticked. Tests then tick rows or click buttons and links through ConsentRig,
 * and read back the window's state, the window stack, the addresses opened and the calls the
 * device SDK recorded. The window manager, the permission lists and the notice address are static,
 * so the class runs in the shared launcher collection and the rig is disposed after each test.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Launcher.Tests.Consent;

[Collection(LauncherCollection.Name)]
public sealed class ConsentWindowTests : IDisposable
{
    private readonly ConsentRig _rig = new();
    private readonly KVLPermissionDesc _window;

    public ConsentWindowTests()
    {
        // The base must be up before GUIManagerAOT.Instance is dereferenced, and Init must fill
        // the lists before the showing that builds rows from them.
        _rig.InitializeBase();
        PermissionHelper.Init();
        _window = GUIManagerAOT.Instance!.Get<KVLPermissionDesc>(true)!;
        _window.ShowWindow_TAMRO(false, 0);
        _rig.Driver.Step(2);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_row_shows_its_permission_and_its_marks_follow_the_box()
    {
        var rows = _window.itemList!;
        Assert.Equal(PermissionHelper.allPermissions, rows.Select(r => r.data));
        Assert.All(rows, r => Assert.Same(_window.transGrid, r.Node.Parent));
        foreach (var row in rows)
        {
            Assert.Equal(row.data!.name, row.lbName!.Text);
            Assert.Equal(row.data.desc, row.lbDesc!.Text);
            Assert.Equal(row.data.necessary, row.sprNecessary!.Node.ActiveSelf);
            // A fresh row starts with its not-selected mark showing. Ticking hides the mark and
            // unticking brings it back, so the loop leaves each row as it found it.
            Assert.True(row.sprNoSlt!.Node.ActiveSelf);
            // A drag that starts on a row has to move the whole list, so the row's own DragScroll
            // must point at the window's scroll view.
            Assert.Same(_window.scrollView, row.Node.GetComponent<DragScroll>()!.ScrollView);
            ConsentRig.Tick(row, true);
            Assert.False(row.sprNoSlt.Node.ActiveSelf);
            ConsentRig.Tick(row, false);
            Assert.True(row.sprNoSlt.Node.ActiveSelf);
        }
        // Rows stack downwards from the top of the list.
        var ys = rows.Select(r => r.Node.LocalPosition.Y).ToList();
        // Sorting the heights in descending order must leave them unchanged, so no row may sit
        // higher than the one before it.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        Assert.Equal(Vector2Zero, _window.scrollView!.DragAmount);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    [Fact]
    public void Unlike_other_windows_the_consent_window_does_not_go_back_on_a_background_click()
    {
        Assert.False(_window.goBackWhenClickBackground);
        // ProbeWindow stands for an ordinary window. Its flag is read straight after AddComponent,
        // so true is the default that the consent window departs from.
        Assert.True(new SceneObject("other").AddComponent<Launcher.Tests.Windows.ProbeWindow>().goBackWhenClickBackground);
    }

    [Fact]
    public void Agree_follows_the_necessary_rows_only()
    {
        var rows = _window.itemList!;
        var necessary = rows.Where(r => r.data!.necessary).ToList();
        Assert.False(_window.btnAgree!.IsEnabled);
        // All but the last necessary row are ticked. With three necessary rows that makes two, and
        // Agree must still be disabled.
        foreach (var row in necessary.SkipLast(1)) ConsentRig.Tick(row, true);
        Assert.False(_window.btnAgree.IsEnabled);
        ConsentRig.Tick(necessary[^1], true);
        Assert.True(_window.btnAgree.IsEnabled);
        // Agree is worked out again on an untick too, so clearing one necessary row disables it.
        // The optional rows stay unticked throughout, which shows that they do not count.
        ConsentRig.Tick(necessary[0], false);
        Assert.False(_window.btnAgree.IsEnabled);
    }

    [Fact]
    public void With_no_necessary_row_Agree_is_enabled_as_soon_as_the_rows_appear()
    {
        _window.Hide();
        // The flags are cleared on the shared permission records while the window is hidden, so
        // the next showing builds its rows from the changed records.
        foreach (var p in PermissionHelper.allPermissions) p.necessary = false;
        // Agree is forced off first, so the true asserted below can only come from the new showing
        // and not be left over from before.
        _window.btnAgree!.IsEnabled = false;
        _window.ShowWindow_TAMRO(false, 0);
        _rig.Driver.Step(2);
        Assert.True(_window.btnAgree.IsEnabled);
    }

    [Fact]
    public void Showing_again_replaces_the_rows_of_the_earlier_showing()
    {
        // ToList keeps the first rows in a separate list, so they can still be checked whatever
        // the second showing does to itemList.
        var first = _window.itemList!.ToList();
        _window.Hide();
        _window.ShowWindow_TAMRO(false, 0);
        _rig.Driver.Step(2);
        Assert.All(first, r => Assert.False(r.IsAlive));
        Assert.Equal(PermissionHelper.allPermissions.Count, _window.transGrid!.ChildCount);
        Assert.Equal(PermissionHelper.allPermissions.Count, _window.itemList!.Count);
        // The replacement rows start unticked and some are necessary, so Agree has to be disabled
        // again.
        Assert.False(_window.btnAgree!.IsEnabled);
    }

    [Fact]
    public void Quit_asks_first_and_continue_returns_to_the_window_as_it_was()
    {
        var rows = _window.itemList!;
        ConsentRig.Tick(rows[0], true);
        ConsentRig.Click(_window.btnQuit!);
        // Single also proves that one click creates just one message box. The same box object is
        // used again for the second Quit below.
        var box = GUIManagerAOT.Instance!.CreatedWindows.OfType<KVLPermissionMsgBox>().Single();
        Assert.True(box.visible);
        Assert.True(_window.visible);
        Assert.Same(box, GUIManagerAOT.Instance.front);

        ConsentRig.Click(box.btnContinue!);
        Assert.False(box.visible);
        Assert.True(_window.visible);
        // Continue must not rebuild the window: the tick survives, and itemList is still the same
        // list object.
        Assert.True(rows[0].selected);
        Assert.Same(rows, _window.itemList);

        ConsentRig.Click(_window.btnQuit!);
        ConsentRig.Click(box.btnQuit!);
        Assert.True(_rig.Driver.World.QuitRequested);
        // Quitting for good reports 0 to the SDK, the value the desktop SDK logs as a refused
        // agreement, and does so once although Quit was clicked twice on the window.
        Assert.Equal(1, _rig.Count("InitSdk_GS(0)"));
    }

    [Theory]
    [InlineData("policy", "https://notice.example/version/notice/usr_agreement_huawei.html")]
    [InlineData("private", "https://notice.example/version/notice/policy_huawei.html")]
    [InlineData("other", null)]
    [InlineData("", null)]
    public void The_two_links_open_this_channels_pages_in_the_browser(string link, string? expected)
    {
        _window.ClickLink(link);
        // A null expectation means that nothing may be opened, so an unknown or empty link name is
        // ignored.
        Assert.Equal(expected == null ? [] : [expected], _rig.Opened);
    }

    [Fact]
    public void A_click_on_a_link_in_the_description_reaches_the_browser()
    {
        var label = _window.lblLinker!.Node.GetComponent<Label>()!;
        Assert.Equal(["policy", "private"], label.Links);
        var at = PointOnLink(label, "private");
        Assert.NotNull(at);
        // The scan works in world coordinates while input is fed in screen coordinates, so the
        // point is converted first. The click takes effect only as frames are stepped.
        Input.FeedClick(ScreenSpace.WorldToScreen(at.Value));
        _rig.Driver.Step(2);
        Assert.Equal(["https://notice.example/version/notice/policy_huawei.html"], _rig.Opened);
    }

    // Scans the label's rectangle for a point on the link.
    private static System.Numerics.Vector3? PointOnLink(Label label, string link)
    {
        var corners = label.GetWorldCorners();
        // Corners 0 and 2 are diagonal to each other. Taking the minimum and maximum makes the
        // scan independent of which of them is the lower one.
        var min = System.Numerics.Vector3.Min(corners[0], corners[2]);
        var max = System.Numerics.Vector3.Max(corners[0], corners[2]);
        // The grid starts 2 units inside the edges and moves by 4, from the top down. A label from
        // x = 0 to 100 is probed at 2, 6 and so on up to 98. A link narrower or lower than the
        // step could be missed, and the method would then return null.
        for (var y = max.Y - 2; y > min.Y; y -= 4)
            for (var x = min.X + 2; x < max.X; x += 4)
            {
                var p = new System.Numerics.Vector3(x, y, 0);
                if (label.GetLinkAtPosition(p) == link) return p;
            }
        return null;
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("https://notice.example/", 1)]
    public void Pages_open_only_with_a_web_notice_address(string noticeBase, int opened)
    {
        // The base address is static and is set before the page is opened, because the full
        // address is put together from it at that moment.
        ConsentPages.NoticeBaseAddress = noticeBase;
        _window.OpenUsrAgreement();
        Assert.Equal(opened, _rig.Opened.Count);
        if (opened == 1) Assert.Equal("https://notice.example/version/notice/usr_agreement_huawei.html", _rig.Opened[0]);
    }

    [Theory]
    [InlineData(GameChannel.HuaWei, "usr_agreement_huawei.html", "policy_huawei.html")]
    [InlineData(GameChannel.Harmony, "usr_agreement_hongmeng.html", "policy_hongmeng.html")]
    [InlineData(GameChannel.Tencent, "usr_agreement_yingyongbao.html", "policy_yingyongbao.html")]
    [InlineData(GameChannel.Lenovo, "usr_agreement.html", "policy_lianxiang.html")]
    [InlineData(GameChannel.Samsung, "usr_agreement.html", "policy_sanxing.html")]
    public void Each_channel_has_its_pair_of_pages(GameChannel channel, string agreement, string policy)
    {
        // The two pages are looked up separately: Lenovo and Samsung share usr_agreement.html, yet
        // each has its own policy page.
        Assert.Equal(agreement, ConsentPages.AgreementPage(channel));
        Assert.Equal(policy, ConsentPages.PolicyPage(channel));
    }

    [Fact]
    public void Agree_saves_the_agreement_asks_for_the_permissions_and_a_second_click_asks_again()
    {
        // A device SDK that never answers: the window stays, and every call it got can be read back.
        DeviceSdk.DesktopDeviceSdk.Uninstall();
        var sdk = DeviceSdk.DesktopDeviceSdk.Install(new DeviceSdk.DeviceProfile { SdkAnswers = false });
        // The bridge was connected to the device just uninstalled, so it is initialised again to
        // reach the new one. Without this, sdk.Calls would not show the clicks.
        _rig.Bridge.Initialize();
        foreach (var row in _window.itemList!) ConsentRig.Tick(row, true);
        Assert.True(_window.isShowUserAgreement());
        ConsentRig.Click(_window.btnAgree!);
        // Agreeing stores 2 under this key, and isShowUserAgreement turns from true to false with
        // it.
        Assert.Equal(2, Prefs.GetInt(Defines.SHOW_NEW_USER_AGREEMENT));
        ConsentRig.Click(_window.btnAgree!);
        _rig.Driver.Step(3);
        // Each click gives the same pair in the same order, first the permission request and then
        // the start-up call with 1. The unanswered first click does not block the second.
        Assert.Equal(["RequestPermission()", "InitSdk_GS(1)", "RequestPermission()", "InitSdk_GS(1)"], sdk.Calls);
        Assert.False(_window.isShowUserAgreement());
        Assert.True(_window.visible);
    }

    [Fact]
    public void Hiding_takes_the_window_off_the_stack_and_a_hidden_window_is_left_alone()
    {
        Assert.Contains(_window, GUIManagerAOT.Instance!.ShownWindows);
        _window.Hide();
        Assert.DoesNotContain(_window, GUIManagerAOT.Instance.ShownWindows);
        Assert.False(_window.Node.ActiveSelf);
        // The node is switched on by hand behind the manager's back. If the second Hide did any
        // work it would switch the node off again, so a node that is still active proves the call
        // did nothing.
        _window.Node.SetActive(true);
        _window.Hide();
        Assert.True(_window.Node.ActiveSelf);
    }
}

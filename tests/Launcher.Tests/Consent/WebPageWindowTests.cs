/*
 * Covers the path of a web page into the launcher: WebPageText turns HTML into a title and text
 * blocks, WebViewLayout wraps them, WebView fetches and scrolls, and the NeoPolicyAndAgreement
 * window places the shared view and gives it an address. Pages come from a local ScriptedServer,
 * whose request list also proves when nothing was fetched. Loading runs over frames, so tests step
 * the driver until the state changes. Offline tests swap the rig for one without a network before
 * they create the window.
 */
using System.Globalization;
using System.Text;
using DeviceSdk;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Launcher.Tests.Consent;

[Collection(LauncherCollection.Name)]
public sealed class WebPageWindowTests : IDisposable
{
    /// <summary>
    /// The page packs the awkward cases together: runs of spaces, a line break inside a paragraph,
    /// bold text inside a list item, a br, an image with alt text, and style and script whose
    /// content must not appear.
    /// </summary>
    private const string Page = """
        <html><head><title> 用户协议 </title><style>p { color: red }</style><script>alert("x")</script></head>
        <body><h1>第一章  总则</h1><p>欢迎   使用
        本游戏。</p><ul><li>条款一</li><li>条款 <b>二</b></li></ul><div>line one<br>line two</div><img alt="logo"></body></html>
        """;

    /// <summary>
    /// This is not readonly because Offline replaces the rig within a test.
    /// </summary>
    private ConsentRig _rig = new();
    private readonly ScriptedServer _server = new();

    public WebPageWindowTests()
    {
        _server.Put("/page.html", Encoding.UTF8.GetBytes(Page));
        // Two hundred paragraphs make this page much taller than the view, which the scrolling
        // checks need.
        _server.Put("/long.html", Encoding.UTF8.GetBytes("<p>" + string.Join("</p><p>", Enumerable.Range(0, 200).Select(i => "段落 " + i)) + "</p>"));
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Call this before Window: a window created earlier would belong to the rig disposed here.
    /// </summary>
    private void Offline()
    {
        _rig.Dispose();
        _rig = new ConsentRig(new DeviceProfile { NetworkAvailable = false });
    }

    private bool Until(Func<bool> condition) => _rig.Driver.StepUntil(condition);

    private NeoPolicyAndAgreement Window()
    {
        _rig.InitializeBase();
        return GUIManagerAOT.Instance!.Get<NeoPolicyAndAgreement>(true)!;
    }

    [Fact]
    public void A_page_reads_as_its_title_and_text_blocks()
    {
        var (title, blocks) = WebPageText.Extract(Page);
        Assert.Equal("用户协议", title);
        // Whitespace, line breaks included, shrinks to single spaces, the br splits one div into
        // two paragraphs, and the image is replaced by its alt text.
        Assert.Equal(
            [("第一章 总则", WebPageBlockKind.Heading), ("欢迎 使用 本游戏。", WebPageBlockKind.Paragraph), ("条款一", WebPageBlockKind.ListItem),
             ("条款 二", WebPageBlockKind.ListItem), ("line one", WebPageBlockKind.Paragraph), ("line two", WebPageBlockKind.Paragraph),
             ("logo", WebPageBlockKind.Paragraph)],
            blocks.Select(b => (b.Text, b.Kind)));
        Assert.Empty(WebPageText.Extract("").Blocks);
    }

    [Fact]
    public void The_web_view_fetches_the_page_shows_its_text_and_scrolls_within_it()
    {
        var view = WebView.Shared;
        // The margins are given as top, bottom, left, right. With 80 kept free at the bottom, a
        // screen of 1280 by 720 leaves a view of 1280 by 640.
        view.Show(0, 80, 0, 0);
        Assert.Equal((0f, 0f, 1280f, 640f), view.Rect);
        view.Load(_server.Root + "page.html");
        // Load returns before the answer is in; the state changes only while frames are stepped.
        Assert.Equal(WebViewState.Loading, view.State);
        Assert.True(Until(() => view.State != WebViewState.Loading));
        Assert.Equal(WebViewState.Loaded, view.State);
        Assert.Equal("用户协议", view.Title);
        var (lines, _) = view.Layout();
        Assert.Contains(lines, l => l.Text == "第一章 总则");
        Assert.Equal(0, view.MaxScroll);

        view.Load(_server.Root + "long.html");
        Assert.True(Until(() => view.State == WebViewState.Loaded));
        Assert.True(view.MaxScroll > 1000);
        // The offset is held between 0 and MaxScroll: -50 at the top stays at 0, and a huge step
        // stops at the end.
        view.ScrollBy(-50);
        Assert.Equal(0, view.ScrollOffset);
        view.ScrollBy(1e9f);
        Assert.Equal(view.MaxScroll, view.ScrollOffset);

        // The wheel over the view scrolls it.
        view.ScrollToTop();
        // The pointer has to be over the view for the wheel to reach it. A negative wheel value
        // moves down the page, so -2 gives two scroll steps.
        Input.FeedPointerMove(new System.Numerics.Vector2(600, 300));
        Input.FeedWheel(-2);
        _rig.Driver.Step();
        Assert.Equal(2 * WebView.ScrollStep, view.ScrollOffset);
    }

    [Fact]
    public void Wrapped_lines_fit_the_view_and_Chinese_breaks_between_characters()
    {
        var text = string.Concat(Enumerable.Repeat("中文字符", 40)) + " and some words that wrap at spaces";
        var lines = WebViewLayout.Wrap(text, 300, 20, FontMetrics.Current);
        Assert.True(lines.Count > 5);
        // Each line is measured rune by rune with the same metrics used for wrapping, so no line
        // may be wider than 300.
        Assert.All(lines, l => Assert.True(l.EnumerateRunes().Sum(r => FontMetrics.Current.Advance(r.Value, 20)) <= 300, l));
        // Spaces are left out of the comparison because a break at a space may drop it. Every
        // other character must survive, in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_fetched(string address)
    {
        var view = WebView.Shared;
        view.Show(0, 80, 0, 0);
        view.Load(address);
        // The address is turned down inside Load itself, so the state is Failed before any frame
        // has run.
        Assert.Equal(WebViewState.Failed, view.State);
        // A few more frames give a load that had started after all the chance to show its text or
        // reach the server.
        _rig.Driver.Step(3);
        Assert.DoesNotContain(view.Blocks, b => b.Text.Contains("root:", StringComparison.Ordinal));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_missing_page_is_reported_and_closing_drops_a_page_still_on_its_way()
    {
        var view = WebView.Shared;
        view.Show(0, 80, 0, 0);
        view.Load(_server.Root + "nope.html");
        Assert.True(Until(() => view.State == WebViewState.Failed));
        Assert.Contains("404", view.Error);

        // Only slow.html is answered here, after a delay of 0.1; for other paths the override
        // gives null.
        _server.Override = path => path == "/slow.html" ? new(200, Encoding.UTF8.GetBytes("<p>late</p>")) { Delay = 0.1 } : null;
        view.Load(_server.Root + "slow.html");
        view.Close();
        // The delayed answer has time to arrive within these frames. Close must have cut it off,
        // or the blocks would fill in a view that is already closed.
        _rig.Driver.Step(30);
        Assert.False(view.IsVisible);
        Assert.Equal(WebViewState.Empty, view.State);
        Assert.Empty(view.Blocks);
    }

    [Fact]
    public void The_window_loads_its_page_afresh_above_the_bottom_strip_on_every_showing()
    {
        var window = Window();
        window.Open(_server.Root + "page.html");
        _rig.Driver.Step(2);
        Assert.Equal(999, window.Node.GetComponent<Panel>()!.Depth);
        var view = WebView.Existing!;
        Assert.True(view.IsVisible);
        Assert.Equal((0, 80, 0, 0), (view.MarginTop, view.MarginBottom, view.MarginLeft, view.MarginRight));
        // The window adds a number after the question mark. It must grow from one showing to the
        // next, so the address differs each time and a cached copy of the page does not match it.
        var first = long.Parse(view.Url!.Split('?')[1], CultureInfo.InvariantCulture);
        Assert.StartsWith(_server.Root + "page.html?", view.Url);
        Assert.True(Until(() => view.State == WebViewState.Loaded));

        window.Close();
        Assert.False(window.visible);
        Assert.False(view.IsVisible);
        window.Open(_server.Root + "page.html");
        _rig.Driver.Step(2);
        Assert.True(long.Parse(WebView.Existing!.Url!.Split('?')[1], CultureInfo.InvariantCulture) > first);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_and_the_back_button_both_leave_the_window(bool key)
    {
        var window = Window();
        window.Open(_server.Root + "page.html");
        _rig.Driver.Step(2);
        if (key)
        {
            // The key is pressed and released in separate frames, so that both changes are seen by
            // a frame's input.
            Input.FeedKey(Key.Escape, true);
            _rig.Driver.Step();
            Input.FeedKey(Key.Escape, false);
            _rig.Driver.Step();
        }
        else
        {
            window.btnBack!.Click();
        }
        Assert.False(window.visible);
        // The view may be gone or merely hidden after leaving; both count as closed.
        Assert.False(WebView.Existing?.IsVisible ?? false);
    }

    [Fact]
    public void Offline_the_device_message_comes_a_second_later_and_hiding_first_cancels_it()
    {
        Offline();
        var window = Window();
        window.Open(_server.Root + "page.html");
        // The message is due at one second: 0.8 is too early, and a further 0.4 makes 1.2, which
        // is past it.
        _rig.Driver.StepSeconds(0.8);
        Assert.Equal(0, _rig.Count("ShowReleaseTips(\"网络连接不可用，请稍后再试\")"));
        _rig.Driver.StepSeconds(0.4);
        Assert.Equal(1, _rig.Count("ShowReleaseTips(\"网络连接不可用，请稍后再试\")"));
        // Without a network the window does not even create the web view.
        Assert.Null(WebView.Existing);

        window.Close();
        window.Open(_server.Root + "page.html");
        // The second showing is closed halfway, at 0.5. The 1.5 that follow would be enough for
        // the message, so a count still at 1 proves that hiding cancelled it.
        _rig.Driver.StepSeconds(0.5);
        window.Close();
        _rig.Driver.StepSeconds(1.5);
        Assert.Equal(1, _rig.Count("ShowReleaseTips(\"网络连接不可用，请稍后再试\")"));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Offline_the_second_before_the_device_message_is_game_time()
    {
        Offline();
        var window = Window();
        // At half speed one second of game time takes two stepped seconds. After 1.8 only 0.9 has
        // passed and the message is still due; after 2.2 it is 1.1 and the message has come.
        Time.TimeScale = 0.5f;
        try
        {
            window.Open(_server.Root + "page.html");
            _rig.Driver.StepSeconds(1.8);
            Assert.Equal(0, _rig.Count("ShowReleaseTips(\"网络连接不可用，请稍后再试\")"));
            _rig.Driver.StepSeconds(0.4);
            Assert.Equal(1, _rig.Count("ShowReleaseTips(\"网络连接不可用，请稍后再试\")"));
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void An_empty_address_shows_the_window_without_a_page()
    {
        var window = Window();
        window.Open("");
        _rig.Driver.Step(3);
        Assert.True(window.visible);
        // The view is created only once there is an address to load, so none exists here.
        Assert.Null(WebView.Existing);
    }

    [Fact]
    public void The_helper_opens_the_browser_and_leaves_the_window_only_when_it_is_in_front()
    {
        // The empty address must open nothing, so the list checked below holds only the second
        // one.
        PolicyAndAgreementHelper.OpenNeoPolicyAndAgreement("");
        PolicyAndAgreementHelper.OpenNeoPolicyAndAgreement("https://notice.example/version/notice/policy_huawei.html");
        Assert.Equal(["https://notice.example/version/notice/policy_huawei.html"], _rig.Opened);

        var window = Window();
        window.Open("");
        Assert.Same(window, GUIManagerAOT.Instance!.front);
        PolicyAndAgreementHelper.CloseNeoPolicyAndAgreement();
        Assert.False(window.visible);

        window.Open("");
        var consent = GUIManagerAOT.Instance.Get<KVLPermissionDesc>(true)!;
        consent.ShowWindow_TAMRO(false, 0);
        // The consent window now covers the page window. The close call must not act on whatever
        // happens to be in front, so the consent window has to stay visible.
        Assert.Same(consent, GUIManagerAOT.Instance.front);
        PolicyAndAgreementHelper.CloseNeoPolicyAndAgreement();
        Assert.True(consent.visible);
    }
}

/*
 * Runs the real App in a window against a content server whose replies a test can change while
 * both are running. Open skips the test when the display or xdotool is missing and otherwise hands
 * out a Session, which owns the private install, the server, the App process and the click tool. A
 * test prepares settings or files first, then starts the server and the App, waits for a message
 * box by its text and clicks a button on it. The interceptors read local flags such as spoiled or
 * stalled, so clearing a flag before the Retry click mends the server without a restart. Success
 * is judged by comparing persistent storage with the server's tree.
 */
using ContentServer;
using EndToEnd.Tests.Harness;
using Microsoft.AspNetCore.Http;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The message boxes of the online start-up tasks in the real App, in a 1280 x 720 window on the virtual
/// display, answered by real clicks on the buttons the App locates; the content server is the test's own, whose replies the test spoils and mends.
/// </summary>
public sealed class WindowedUpdateTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string OkButton = Widgets.BoxOk;
    private const string CancelButton = Widgets.BoxCancel;

    /// <summary>
    /// Server, App and Tool stay null until StartServer and StartApp have run, so WaitAsked and
    /// Press may be called only after those.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public readonly UpdateInstall Install = new();
        public ContentWebServer Server = null!;
        public AppProcess App = null!;
        public XDoTool Tool = null!;
        public string Window = "";
        /// <summary>
        /// Index of the first App event not yet considered by WaitAsked; it only moves forward.
        /// </summary>
        private int _next;

        /// <summary>Starts the server and the App, which is pointed at the server's reply.</summary>
        public void Start(string display, Func<HttpContext, RequestDelegate, Task>? intercept = null)
        {
            // The order matters: the reply address is known only once the server runs, and the
            // setting has to be in place before the App is launched.
            StartServer(intercept);
            Install.App.SetSetting("remoteConfig.url", Server.ReplyAddress);
            StartApp(display);
        }

        public void StartServer(Func<HttpContext, RequestDelegate, Task>? intercept) =>
            Server = Install.ServeAsync(intercept).GetAwaiter().GetResult();

        public void StartApp(string display)
        {
            // Launches through Install.App because UpdateInstall.Start would add --headless, and
            // these tests need a window to click in.
            App = Install.App.Start(["--device", Install.DeviceProfile, AppInstall.TestHooks], display);
            Tool = new XDoTool(display);
        }

        /// <summary>Waits for the next box with this text (boxes are counted, so the same text can be awaited again).</summary>
        public void WaitAsked(string text)
        {
            // Searching from _next keeps a box that was already answered from satisfying a second
            // wait for the same text after Retry.
            var shown = App.WaitForEvent("box.shown", Limit, e => e.Text("content") == text, _next);
            Assert.True(shown != null, $"no box \"{text}\":\n" + App.StandardError);
            _next = shown!.Index + 1;
            // The window is looked up once, at the first box, and reused by later clicks. Press
            // therefore needs an earlier WaitAsked.
            if (Window.Length == 0)
                Window = Tool.FindWindow("Vantrel", Limit) ?? throw new InvalidOperationException("no window");
        }

        public void Press(string button) => Tool.Click(Window, App, button, Limit);

        public void Dispose()
        {
            // The App ends before the server it talks to, and the install goes last because both
            // use its folders. The null checks cover a test that failed before starting them.
            App?.Dispose();
            Server?.Dispose();
            Install.Dispose();
        }
    }

    private Session Open()
    {
        // Both checks come before the Session is built, so a skipped test makes no App copy.
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        return new Session();
    }

    [SkippableFact]
    public void Two_failing_configuration_addresses_ask_after_the_second_failure_and_Retry_uses_them_in_turn()
    {
        using var s = Open();
        var broken = true;
        s.StartServer(async (ctx, next) =>
        {
            if (ctx.Request.Path.Value == "/second-config" && broken)
            {
                ctx.Response.StatusCode = 503;
                return;
            }
            // Once mended, the request is rewritten to the path of the server's normal reply, so
            // the next handler answers it as usual.
            if (ctx.Request.Path.Value == "/second-config")
                ctx.Request.Path = ContentLayout.ReplyPath;
            await next(ctx);
        });
        // The first address has no server at all; the second answers 503 until mended.
        s.Install.App.SetSetting("remoteConfig.url", "http://127.0.0.1:1/first-config");
        // Set after StartServer because it needs the base address. Session.Start is not used here,
        // as it would overwrite the first address.
        s.Install.App.SetSetting("remoteConfig.url2", new Uri(s.Server.BaseAddress, "second-config").AbsoluteUri);
        s.StartApp(fixture.Display.Name!);

        s.WaitAsked("无法获取服务器配置（0）");
        // One request by the first box and two by the second show that a round tries this address
        // once before asking.
        Assert.Equal(1, s.Server.Requests.Count(r => r.Path == "/second-config"));
        s.Press(OkButton);
        s.WaitAsked("无法获取服务器配置（0）");
        Assert.Equal(2, s.Server.Requests.Count(r => r.Path == "/second-config"));

        broken = false;
        s.Press(OkButton);
        Assert.True(s.Install.WaitUpToDate(s.App, Limit, out var why), why + "\n" + s.App.StandardError);
    }

    [SkippableFact]
    public void An_optional_app_update_can_be_declined_and_the_launch_goes_on()
    {
        using var s = Open();
        SetAppEntry(s.Install, "9.0.0", 1);
        s.Start(fixture.Display.Name!);
        s.WaitAsked("有新的版本，是否去更新？");
        // Storage started with only the saved agreement, so a missing version file shows that the
        // box came before any version was saved.
        Assert.False(File.Exists(Path.Combine(s.Install.Data, "version.json")));
        s.Press(CancelButton);
        Assert.True(s.Install.WaitUpToDate(s.App, Limit, out var why), why + "\n" + s.App.StandardError);
    }

    [SkippableFact]
    public void A_forced_app_update_stops_the_launch_until_the_user_quits()
    {
        using var s = Open();
        SetAppEntry(s.Install, "9.0.0", 2);
        s.Start(fixture.Display.Name!);
        s.WaitAsked("需要更新版本");
        // Many frames later the launch is still held by the box.
        s.App.Sync(Limit, 90);
        Assert.False(File.Exists(Path.Combine(s.Install.Data, "version.json")), "the launch went past the forced update");
        s.Press(CancelButton);
        var result = s.App.WaitForExit(Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        // The exit code and the quit event together tell a deliberate quit from a crash or a kill.
        Assert.True(result.HasEvent("app.quit"), result.ToString());
        Assert.False(File.Exists(Path.Combine(s.Install.Data, "version.json")));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_spoiled_twice_shows_the_failure_alert_and_Retry_succeeds_once_the_server_is_mended(bool sameLength)
    {
        using var s = Open();
        var pack = s.Install.DownloadedPack();
        // Too short, or of the right length with one byte flipped (only its digest tells).
        var body = sameLength ? File.ReadAllBytes(Path.Combine(s.Install.ServerTree, "ab", pack)) : "bad"u8.ToArray();
        // Flipping the lowest bit always changes the byte, for example 0x40 to 0x41, while the
        // length stays right.
        if (sameLength)
            body[body.Length / 2] ^= 0x01;
        var spoiled = true;
        s.Start(fixture.Display.Name!, async (ctx, next) =>
        {
            if (spoiled && ctx.Request.Path.Value == "/android/ab/" + pack)
            {
                // The declared length matches the spoiled body, so even the three-byte "bad"
                // arrives as a complete reply and not as a broken transfer.
                ctx.Response.ContentLength = body.Length;
                await ctx.Response.Body.WriteAsync(body);
                return;
            }
            await next(ctx);
        });
        s.WaitAsked("更新出错，请重试或联系客服（1）");
        // Two requests before the box mean that the App retried once by itself.
        Assert.Equal(2, s.Server.Requests.Count(r => r.Path == "/android/ab/" + pack));
        Assert.False(s.Install.DeviceMatchesServer(out _));
        // The pack may be absent or still the package's older one, but the spoiled bytes must not
        // be stored under its name.
        Assert.False(File.Exists(Path.Combine(s.Install.Data, "ab", pack)) && File.ReadAllBytes(Path.Combine(s.Install.Data, "ab", pack)).AsSpan().SequenceEqual(body));

        spoiled = false;
        s.Press(OkButton);
        Assert.True(s.Install.WaitUpToDate(s.App, Limit, out var why), why + "\n" + s.App.StandardError);
    }

    [SkippableFact]
    public void An_index_reply_that_stalls_twice_asks_and_Retry_succeeds_once_the_server_answers()
    {
        using var s = Open();
        var stalled = true;
        // Two stalled tries have to fit within the 60-second wait for the box.
        s.Install.App.SetSetting("net.stallSeconds", 2);
        s.Start(fixture.Display.Name!, async (ctx, next) =>
        {
            if (stalled && ctx.Request.Path.Value == "/android/index.json")
            {
                // The headers and a part of the body, then nothing more with the connection left open.
                ctx.Response.ContentLength = 100_000;
                await ctx.Response.Body.WriteAsync(new byte[1000]);
                // Without the flush the 1000 bytes could stay in the server's buffer, and the
                // client would see no partial body.
                await ctx.Response.Body.FlushAsync();
                // Waits until the client drops the request; the empty continuation absorbs the
                // cancellation so that the handler ends normally.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                return;
            }
            await next(ctx);
        });
        s.WaitAsked("无法获取服务器配置（2）");
        Assert.Equal(2, s.Server.Requests.Count(r => r.Path == "/android/index.json"));

        stalled = false;
        s.Press(OkButton);
        Assert.True(s.Install.WaitUpToDate(s.App, Limit, out var why), why + "\n" + s.App.StandardError);
    }

    [SkippableFact]
    public void A_pack_that_cannot_be_written_shows_the_failure_alert_and_Retry_succeeds_once_it_can()
    {
        using var s = Open();
        var pack = s.Install.DownloadedPack();
        // A device already unpacked, with a folder where the downloaded pack must go.
        foreach (var file in new[] { "version.json", "index.json" })
            File.Copy(Path.Combine(s.Install.PackageTree, file), Path.Combine(s.Install.Data, file));
        Directory.CreateDirectory(Path.Combine(s.Install.Data, "ab"));
        foreach (var file in Directory.GetFiles(Path.Combine(s.Install.PackageTree, "ab")))
            File.Copy(file, Path.Combine(s.Install.Data, "ab", Path.GetFileName(file)));
        var blocker = Path.Combine(s.Install.Data, "ab", pack);
        // Removes the package's older copy if there is one; for a pack that is new on the server
        // this does nothing.
        File.Delete(blocker);
        // The inner folder keeps the blocker from being empty, so it cannot be removed by a plain
        // directory delete; the cleanup below has to delete recursively.
        Directory.CreateDirectory(Path.Combine(blocker, "in-the-way"));

        s.Start(fixture.Display.Name!);
        s.WaitAsked("更新出错，请重试或联系客服（1）");
        Assert.True(s.App.HasEvent("pack.writefailed", e => e.Text("pack") == pack), s.App.StandardError);
        // The version must still be the package's while a pack is missing, or a later start could
        // take the update as done.
        Assert.Equal(File.ReadAllBytes(Path.Combine(s.Install.PackageTree, "version.json")), File.ReadAllBytes(Path.Combine(s.Install.Data, "version.json")));

        Directory.Delete(blocker, true);
        s.Press(OkButton);
        Assert.True(s.Install.WaitUpToDate(s.App, Limit, out var why), why + "\n" + s.App.StandardError);
    }

    /// <summary>
    /// Replaces the whole settings file, so call it before Start. In the tests flag 1 gives the box
    /// that can be declined and flag 2 the one that holds the launch. With the $$ prefix single
    /// braces are literal JSON and double braces insert values.
    /// </summary>
    private static void SetAppEntry(UpdateInstall install, string version, int flag) =>
        File.WriteAllText(Path.Combine(install.ContentFolder, ContentLayout.SettingsFileName),
            $$"""{ "contentRoot": "", "app": { "version": "{{version}}", "flag": {{flag}}, "storeUrl": "https://store.example/vantrel" } }""");
}

/*
 * Runs TaskQueryRemoteConfig frame by frame against a scripted server and checks which addresses
 * it asks, how long it waits between tries, when it shows a box and what it leaves in APPGlobals
 * and the hub's updater. A test names the config addresses with Configure, starts the task through
 * the rig, then steps frames with Until or NextAlert. A good config reply leads on to
 * android/version.json under the content root, so the constructor serves a working version file
 * that some tests make fail. The server's Override holds one function, so a test that sets it also
 * replaces the constructor's rule for "/hang".
 */
using System.Text;
using Engine;
using Engine.Testing;

namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class TaskQueryRemoteConfigTests : IDisposable
{
    /// <summary>
    /// Its constructor resets the static launcher state, and field initializers run before any test
    /// body, so values a test puts in APPGlobals come after the reset.
    /// </summary>
    private readonly TaskRig _rig = new();
    private readonly ScriptedServer _server = new();

    /// <summary>A random source that always draws the same value.</summary>
    private sealed class FixedRandom(double value) : Random
    {
        /// <summary>
        /// Random.Next does not go through this override, so the value takes effect only where the
        /// code draws with NextDouble.
        /// </summary>
        public override double NextDouble() => value;
    }

    public TaskQueryRemoteConfigTests()
    {
        // The three numbers become version 1.2.3 in APPGlobals.remoteVer.
        _server.Put("/android/version.json", Encoding.UTF8.GetBytes("{\"main\":1,\"program\":2,\"resource\":3,\"time\":\"x\"}"));
        // "/hang" never answers.
        _server.Override = path => path == "/hang" ? ScriptedServer.Reply.Stall : null;
    }

    public void Dispose()
    {
        _server.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Builds a config reply. A null contentRoot leaves out entry 1, without which the task cannot
    /// set the CDN; entries 7 and 8 supply latelyServerURL and noticeURL.
    /// </summary>
    private static string Reply(string? contentRoot, bool extras = true)
    {
        var items = new List<string>();
        if (contentRoot != null)
            items.Add($"{{\"id\":1,\"name\":\"cdn\",\"url\":\"{contentRoot}\",\"version\":\"\",\"flag\":0}}");
        if (extras)
        {
            items.Add("{\"id\":7,\"name\":\"lately_srever\",\"url\":\"http://servers/\",\"version\":\"\",\"flag\":0}");
            items.Add("{\"id\":8,\"name\":\"notice_url\",\"url\":\"http://notice/\",\"version\":\"\",\"flag\":0}");
        }
        return "{\"infos\":[" + string.Join(",", items) + "]}";
    }

    /// <summary>
    /// Root already ends in a slash, so the leading one is cut from each path: "/conf" becomes Root
    /// + "conf".
    /// </summary>
    private void Configure(params string[] paths) =>
        APPGlobals.config = new GameConfig { configURLS = paths.Select(p => _server.Root + p.TrimStart('/')).ToList() };

    /// <summary>
    /// Asking is itself a poll: MoveNext advances the task, in addition to the polls its routine
    /// makes on each frame.
    /// </summary>
    private static bool Done(GTask task) => !task.MoveNext();

    private double Now => _rig.Driver.Clock.RealSeconds;

    [Fact]
    public void A_first_address_that_times_out_gives_way_to_the_second_without_a_box()
    {
        // The root sent here ends in two slashes, yet the CDN expected below has one: trailing
        // slashes are trimmed before "android/" is added.
        _server.Put("/conf", Encoding.UTF8.GetBytes(Reply(_server.Root + "/")));
        Configure("/hang", "/conf");
        var task = _rig.Run(new TaskQueryRemoteConfig());
        // The second address is asked 3 s (the time-out) plus the 0.5 s retry wait after the first.
        Assert.True(_rig.Until(() => EngineConsole.HasCaptured(LogLevel.Info, "Querying url：" + _server.Root + "conf")));
        Assert.InRange(Now, 3.5, 3.6);
        // Read before any further frame moves the clock, because the query holds the time of the
        // frame that logged the address.
        var ticks = _rig.Driver.Clock.LocalNow.Ticks;
        Assert.True(_rig.Until(() => Done(task)));
        Assert.False(_rig.Alerts.IsShown);

        Assert.Equal(_server.Root + "android/", APPGlobals.CDN);
        Assert.Equal("1.2.3", APPGlobals.remoteVer!.ToString());
        var updater = ResourceHub_TAMRO.Instance.updater;
        Assert.Equal(("http://servers/", "http://notice/", "1.2.3"), (updater.latelyServerURL, updater.noticeURL, updater.localVersion));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "Querying url：" + _server.Root + "hang"));
        // The query carries the local time in ticks.
        Assert.Equal("/conf?" + ticks, _server.Requests.First(r => r.StartsWith("/conf", StringComparison.Ordinal)));
        Assert.Equal((1f, Language.ProcessingTip1), _rig.Progress[^1]);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Two_failing_addresses_show_the_box_after_every_second_failure_and_use_the_addresses_in_turn()
    {
        Configure("/a", "/b");
        var task = _rig.Run(new TaskQueryRemoteConfig());
        Assert.Equal(Language.QueryRemoteConfigFailed, _rig.NextAlert());
        // Nothing is scripted for either address and the replies do not parse. The box comes after
        // failures 2 and 4, so OK starts a new pair at the first address.
        Assert.Equal(["/a", "/b"], _server.Requests.Select(r => r.Split('?')[0]));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "JSON Parse Failed："));

        _rig.Alerts.PressOk();
        Assert.Equal(Language.QueryRemoteConfigFailed, _rig.NextAlert());
        Assert.Equal(["/a", "/b", "/a", "/b"], _server.Requests.Select(r => r.Split('?')[0]));

        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
        // Cancel asks to quit but leaves the task unfinished, so a routine waiting on it does not
        // go on.
        Assert.True(task.MoveNext());
    }

    [Fact]
    public void An_empty_address_list_fails_each_attempt_at_once_and_still_shows_the_box()
    {
        APPGlobals.config = new GameConfig();
        // The first poll happens before Run returns, which is why the asserts below need no frame
        // step.
        _rig.Run(new TaskQueryRemoteConfig());
        // No request and no wait: both attempts fail inside the first poll.
        Assert.True(_rig.Alerts.IsShown);
        Assert.Equal(Language.QueryRemoteConfigFailed, _rig.Alerts.Content);
        Assert.Equal([(0f, Language.ProcessingTip1)], _rig.Progress);
        Assert.Empty(_server.Requests);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void The_network_is_tested_once_so_a_network_lost_later_only_makes_the_requests_fail()
    {
        Configure("/a", "/b");
        _rig.Run(new TaskQueryRemoteConfig());
        // The network is cut only after the first poll has tested it. Both attempts then fail, and
        // the query count of 1 shows that neither tested it again.
        _rig.Device.Network = false;
        Assert.Equal(Language.QueryRemoteConfigFailed, _rig.NextAlert());
        Assert.Equal(1, _rig.Device.NetworkQueries);
    }

    [Fact]
    public void A_reply_with_an_error_status_is_accepted_when_it_parses()
    {
        _server.Override = path => path == "/conf" ? new(500, Encoding.UTF8.GetBytes(Reply(_server.Root))) : null;
        Configure("/conf");
        var task = _rig.Run(new TaskQueryRemoteConfig());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(_server.Root + "android/", APPGlobals.CDN);
        // One request means the reply with status 500 was taken at the first attempt, on the
        // strength of its body.
        Assert.Equal(1, _server.CountOf("/conf"));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_reply_without_entry_1_asks_then_later_failures_repeat_quietly_until_a_good_reply()
    {
        _server.Put("/conf", Encoding.UTF8.GetBytes(Reply(null)));
        Configure("/conf");
        var task = _rig.Run(new TaskQueryRemoteConfig());
        Assert.Equal(Language.InvalideRemoteConfig.FormatSafe(1), _rig.NextAlert());
        // The parsed reply is stored before entry 1 is looked for, so it is there even while the
        // box complains.
        Assert.NotNull(APPGlobals.urls);

        _server.Remove("/conf");
        _rig.Alerts.PressOk();
        // Request 1 got the reply without entry 1. A fourth request means that requests 2 and 3
        // have failed, and two failures in a fresh run would have brought up the box.
        Assert.True(_rig.Until(() => _server.CountOf("/conf") >= 4));
        Assert.False(_rig.Alerts.IsShown);

        _server.Put("/conf", Encoding.UTF8.GetBytes(Reply(_server.Root + "//", extras: false)));
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(_server.Root + "android/", APPGlobals.CDN);
        // A later reply without the named entries empties them.
        Assert.Null(ResourceHub_TAMRO.Instance.updater.latelyServerURL);
        Assert.Null(ResourceHub_TAMRO.Instance.updater.noticeURL);
    }

    /// <summary>
    /// The wait is 0.5 s plus half the draw: 0.0 gives 0.5 s and 0.999999 gives almost 1.0 s.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.5)]
    [InlineData(0.999999, 1.0)]
    public void A_version_file_that_fails_once_is_fetched_again_after_the_random_wait_without_a_box(double draw, double wait)
    {
        Time.Random = new FixedRandom(draw);
        _server.Put("/conf", Encoding.UTF8.GetBytes(Reply(_server.Root)));
        Configure("/conf");
        var asked = new System.Collections.Concurrent.ConcurrentQueue<double>();
        _server.Override = path =>
        {
            if (path != "/android/version.json")
                return null;
            // One clock time is kept per request, so the difference between the two is the wait
            // being measured.
            asked.Enqueue(Now);
            return asked.Count == 1 ? new(500, "{}"u8.ToArray()) : null;
        };
        var task = _rig.Run(new TaskQueryRemoteConfig());
        // The version is parsed off the main thread: wait on the clock of the world, not a count of frames.
        Assert.True(_rig.Until(() => Done(task)));
        Assert.False(_rig.Alerts.IsShown);
        double[] times = asked.ToArray();
        Assert.Equal(2, times.Length);
        // The upper margin is wider because whole frames and the parsing of the first reply add to
        // the drawn wait.
        Assert.InRange(times[1] - times[0], wait - 0.01, wait + 0.3);
    }

    [Fact]
    public void A_version_file_failing_twice_asks_with_code_0()
    {
        _server.Put("/conf", Encoding.UTF8.GetBytes(Reply(_server.Root)));
        _server.Remove("/android/version.json");
        Configure("/conf");
        var task = _rig.Run(new TaskQueryRemoteConfig());
        Assert.Equal(Language.QueryRemoteVerFailed.FormatSafe(0), _rig.NextAlert());
        Assert.Equal(2, _server.CountOf("/android/version.json"));
        _server.Put("/android/version.json", "{\"main\":2}"u8.ToArray());
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        // Parts missing from the version file count as zero, so a lone main of 2 reads as 2.0.0.
        Assert.Equal("2.0.0", APPGlobals.remoteVer!.ToString());
    }
}

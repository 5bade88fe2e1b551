/*
 * Drives the engine's WebRequest over real sockets and checks the result, status, body and error
 * it reports. Each test's server sends requests through Handle first, which notes them in _seen
 * and then answers, spoils or stalls them by path, or passes them on to the normal server. Test
 * code steps the engine's frames with Pump, while Eventually waits for what the server side sees.
 * Both collections are concurrent because handlers fill them on pool threads while the test thread
 * reads.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using ContentServer;
using Engine;
using Microsoft.AspNetCore.Http;
using Tools.Tests.Server;

namespace Tools.Tests.Transport;

/// <summary>
/// Web requests on the engine's real transport against the content server on 127.0.0.1 (Kestrel), with
/// replies spoilt by the test: what the scripted transport of the unit tests stands in for.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Disposed in DisposeAsync, which xunit calls.")]
public sealed class RealTransportTests : IAsyncLifetime
{
    /// <summary>
    /// Given to the engine as its setting and also used for the delays and expected times below, so
    /// that they change together.
    /// </summary>
    private const int StallSeconds = 1;
    private readonly ContentFolderFixture _content = new();
    private readonly HeadlessDriver _driver;
    private ContentWebServer _server = null!;

    /// <summary>Hanging requests that saw their connection go away, by the "id" of their query.</summary>
    private readonly ConcurrentDictionary<string, bool> _aborted = new();

    /// <summary>Connection id of every request, by path and query.</summary>
    private readonly ConcurrentQueue<(string Path, string Connection)> _seen = new();

    public RealTransportTests()
    {
        var root = Path.Combine(_content.Root, "app");
        _driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(root, "persistent"),
            PackagePath = Path.Combine(root, "package"),
            DataPath = Path.Combine(root, "data"),
            Settings = AppSettings.FromPairs(("net.stallSeconds", StallSeconds)),
        });
    }

    public async Task InitializeAsync() => _server = await _content.StartAsync(o => o with { Intercept = Handle });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _driver.Dispose();
        // The folder goes last, since the server reads from it and the driver's paths lie under
        // the same root.
        _content.Dispose();
    }

    private string Base => _server.BaseAddress.AbsoluteUri;

    private async Task Handle(HttpContext ctx, RequestDelegate next)
    {
        var path = ctx.Request.Path.Value ?? "";
        // Noted before any answer is given, so a test can tell that a request has arrived even
        // when it will hang.
        _seen.Enqueue((path + ctx.Request.QueryString, ctx.Connection.Id));
        var res = ctx.Response;
        switch (path)
        {
            case "/text":
                await res.WriteAsync("hello 你好");
                break;
            case "/bom":
                // Three bytes of UTF-8 byte order mark and two letters. The expected text is "ok",
                // so the mark must not show up in it.
                res.ContentLength = 5;
                await res.Body.WriteAsync(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' });
                break;
            case "/missing":
                res.StatusCode = 404;
                await res.WriteAsync("not here");
                break;
            case "/error-empty":
                res.StatusCode = 500;
                // A stated length of zero makes an empty body, which the client must report as ""
                // and not as null.
                res.ContentLength = 0;
                break;
            case "/chunked":
                // No stated length: the body ends with the chunked stream.
                for (var i = 0; i < 4; i++)
                {
                    await res.Body.WriteAsync(Encoding.ASCII.GetBytes("part" + i));
                    // Flushing each part sends it on its own, so the client has to join several
                    // pieces.
                    await res.Body.FlushAsync();
                }
                break;
            case "/short":
                res.ContentLength = 100;
                await res.Body.WriteAsync(new byte[10]);
                // The flush gets the headers and 10 of the 100 promised bytes out before the abort
                // cuts the connection, so the client fails in mid-body.
                await res.Body.FlushAsync();
                ctx.Abort();
                break;
            case "/hang":
                // Accepts the request and never answers.
                await Hang(ctx);
                break;
            case "/part":
                // Headers and part of the body, then nothing more with the connection left open.
                res.ContentLength = 100;
                await res.Body.WriteAsync(new byte[10]);
                await res.Body.FlushAsync();
                await Hang(ctx);
                break;
            case "/slow":
                // A byte at a time, each well within the stall limit, for longer than the limit in all.
                res.ContentLength = 6;
                for (var i = 0; i < 6; i++)
                {
                    // Six waits of 0.4 s make 2.4 s against a limit of 1 s. The transfer succeeds
                    // only if the limit counts from the last byte received and not from the start.
                    await Task.Delay(TimeSpan.FromSeconds(StallSeconds * 0.4));
                    await res.Body.WriteAsync(new[] { (byte)('a' + i) });
                    await res.Body.FlushAsync();
                }
                break;
            default:
                await next(ctx);
                break;
        }
    }

    private async Task Hang(HttpContext ctx)
    {
        var id = ctx.Request.Query["id"].ToString();
        // RequestAborted fires when the client's connection goes away, which is the sole way out
        // of this endless wait. Catching the exception turns it into an entry in _aborted that a
        // test can look for.
        try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
        catch (OperationCanceledException) { _aborted[id] = true; }
    }

    /// <summary>Runs frames until the condition holds; the transfer itself runs in real time on the pool.</summary>
    private void Pump(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // Throws where Eventually returns false, since a caller of Pump cannot go on without
            // the condition.
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("condition not reached");
            _driver.Step();
            // Gives the pool real time to move the transfer on; frames alone could spin through
            // without any progress.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits without stepping the engine, so it suits conditions met by the server's handlers. The
    /// caller has to assert the returned value.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// Returns once the request is done, whether it succeeded or failed, so callers check the
    /// result themselves. They also own the request and dispose it.
    /// </summary>
    private WebRequest Fetch(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();
        Pump(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// Columns are the path, result, status and text. "short" expects status 0 and no text although
    /// a 200 and 10 bytes were sent: a broken transfer gives up what it had received. "missing"
    /// keeps its body, because an error status is still a full reply.
    /// </summary>
    public static TheoryData<string, WebRequestResult, int, string?> Replies => new()
    {
        { "text", WebRequestResult.Success, 200, "hello 你好" },
        { "bom", WebRequestResult.Success, 200, "ok" },
        { "chunked", WebRequestResult.Success, 200, "part0part1part2part3" },
        { "missing", WebRequestResult.ProtocolError, 404, "not here" },
        { "error-empty", WebRequestResult.ProtocolError, 500, "" },
        { "short", WebRequestResult.ConnectionError, 0, null },
        { "slow", WebRequestResult.Success, 200, "abcdef" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_its_result_status_and_body_and_no_body_differs_from_an_empty_one(
        string path, WebRequestResult result, int status, string? text)
    {
        using var request = Fetch(Base + path);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        // Null bytes mean that no reply was completed. "error-empty" has the text "", so its bytes
        // must be present.
        Assert.Equal(text == null, request.Bytes == null);
        // A full reply with an error status still sets Error, so having a body does not mean
        // success.
        Assert.Equal(result == WebRequestResult.Success, request.Error == null);
    }

    [Fact]
    public void A_served_pack_and_an_empty_file_arrive_byte_for_byte()
    {
        using var pack = Fetch(Base + "android/ab/pack1?638712345678901234");
        using var empty = Fetch(Base + "android/ab/empty");

        Assert.True(pack.IsSuccess);
        Assert.Equal(ContentFolderFixture.Pack, pack.Bytes);
        Assert.True(empty.IsSuccess);
        Assert.Equal([], empty.Bytes!);
        // The query must reach the server unchanged.
        Assert.Contains(_seen, s => s.Path == "/android/ab/pack1?638712345678901234");
    }

    [Fact]
    public void A_refused_connection_says_so_in_its_error_and_in_one_console_line()
    {
        // Capture has to be on before the request is sent, as the warning is written when it
        // fails.
        EngineConsole.StartCapture();
        var url = "http://127.0.0.1:1/nothing-listens?x=1";
        using var request = Fetch(url);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Bytes);
        Assert.Equal("connection refused", request.Error);
        // Single fails on a repeated line as well as on a missing one. The line holds the full
        // address with its query.
        Assert.Single(EngineConsole.Captured, l => l.Level == LogLevel.Warning && l.Text == "Web request failed: " + url + " (connection refused)");
    }

    [Theory]
    [InlineData("hang")]
    [InlineData("part")]
    public void A_transfer_that_receives_nothing_for_the_stall_limit_fails_as_stalled_and_drops_its_connection(string path)
    {
        var watch = Stopwatch.StartNew();
        // The path doubles as the id, so that Hang records the abort under a key the last
        // assertion can look up.
        using var request = Fetch(Base + path + "?id=" + path);
        var took = watch.Elapsed;

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Bytes);
        Assert.Equal("stalled: nothing received for " + StallSeconds + " s", request.Error);
        // From 0.9 to 6 s for a limit of 1 s: a little slack for the timer below, ample room for a
        // slow machine above.
        Assert.InRange(took.TotalSeconds, StallSeconds * 0.9, StallSeconds + 5);
        Assert.True(Eventually(() => _aborted.ContainsKey(path)));
    }

    [Fact]
    public void A_time_out_ends_the_request_and_closes_its_connection()
    {
        using var request = WebRequest.Get(Base + "hang?id=t");
        request.Timeout = 3;
        request.Send();
        // Waits until the server holds the request, so that there is an open connection to close.
        Assert.True(Eventually(() => _seen.Any(s => s.Path == "/hang?id=t")));

        // Steps just past the time-out of 3. The result must be the time-out, although the stall
        // limit of 1 s is shorter.
        _driver.StepSeconds(3.1);
        _driver.Step();

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.True(Eventually(() => _aborted.ContainsKey("t")));
    }

    [Fact]
    public void Disposing_an_unfinished_request_releases_the_connection_and_the_next_request_works()
    {
        var request = WebRequest.Get(Base + "hang?id=d");
        request.Send();
        Assert.True(Eventually(() => _seen.Any(s => s.Path == "/hang?id=d")));

        request.Dispose();

        // The result stays readable after Dispose and tells a dropped request from a failed one.
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.True(Eventually(() => _aborted.ContainsKey("d")));
        // A request that completes afterwards shows that the abandoned one does not block the
        // transport.
        using var next = Fetch(Base + "text");
        Assert.True(next.IsSuccess);
    }

    [Fact]
    public void Requests_one_after_another_reuse_one_pooled_connection()
    {
        for (var i = 0; i < 3; i++)
        {
            // Each request is finished and disposed before the next begins, so its connection can
            // go back to the pool. Overlapping requests could need more than one.
            using var request = Fetch(Base + "text?n=" + i);
            Assert.True(request.IsSuccess);
        }
        // Three requests with one distinct connection id mean that the same connection carried
        // them all.
        var connections = _seen.Where(s => s.Path.StartsWith("/text?n=", StringComparison.Ordinal)).Select(s => s.Connection).Distinct();
        Assert.Single(connections);
    }
}

/*
 * Covers the life of a WebRequest: send, reply or failure, completion handlers, routines that wait
 * for it, time-outs, disposal and logging. ScriptedServer answers within the process and records
 * what was requested and what was aborted, while the HeadlessDriver supplies frames and the clock.
 * A request's end reaches its handlers and routines during a frame, so after sending, a test has
 * to step the driver, mostly through Pump or Fetch, before it looks at the outcome.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly ScriptedServer _server = new();

    private sealed class Host : Component { }

    public WebRequestTests()
    {
        _server.Put("/text", "hello 你好"u8.ToArray());
        _server.Put("/bom", [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        _server.Put("/empty", []);
        // The path comes without its query, so "/hang?id=t" matches "/hang". A null leaves the
        // path to the bodies put above.
        _server.Override = path => path switch
        {
            "/missing" => new(404, "not here"u8.ToArray()),
            "/error-empty" => new(500, []),
            "/short" => ScriptedServer.Reply.CutShort(),
            "/hang" => ScriptedServer.Reply.Stall,
            _ => null,
        };
    }

    public void Dispose()
    {
        // The server is made after the driver and goes before it, while the world is still there.
        _server.Dispose();
        _driver.Dispose();
    }

    /// <summary>Runs frames until the condition holds.</summary>
    private void Pump(Func<bool> condition) => Assert.True(_driver.StepUntil(condition), "condition not reached");

    private WebRequest Fetch(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();
        Pump(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// A null text means no body at all and goes with status 0, as for the reply cut short; an
    /// empty body is "" even on an error status. The byte order mark is not part of the text, so
    /// "bom" reads as "ok".
    /// </summary>
    public static TheoryData<string, WebRequestResult, int, string?> Replies => new()
    {
        { "text", WebRequestResult.Success, 200, "hello 你好" },
        { "bom", WebRequestResult.Success, 200, "ok" },
        { "empty", WebRequestResult.Success, 200, "" },
        { "missing", WebRequestResult.ProtocolError, 404, "not here" },
        { "error-empty", WebRequestResult.ProtocolError, 500, "" },
        { "short", WebRequestResult.ConnectionError, 0, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_its_result_status_and_body_and_no_body_differs_from_an_empty_one(
        string path, WebRequestResult result, int status, string? text)
    {
        using var request = Fetch(_server.Root + path);

        Assert.Equal(result, request.Result);
        Assert.Equal(result == WebRequestResult.Success, request.IsSuccess);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        Assert.Equal(text != null, request.HasBody);
        Assert.Equal(text == null, request.Bytes == null);
        // An error text is there for failures of both kinds, including a 404 that came with a
        // readable body.
        Assert.Equal(result == WebRequestResult.Success, request.Error == null);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/nothing-listens")]
    [InlineData("http://[::1/bad")]
    [InlineData("ftp://example.com/x")]
    [InlineData("relative/path.json")]
    [InlineData("")]
    public void An_address_that_cannot_be_fetched_ends_without_a_body(string url)
    {
        // Neither Get nor Send throws for a refused port, an unclosed bracket, another scheme, a
        // relative path or an empty string; each ends as a request with an error, so callers need
        // just one way to handle failure.
        using var request = Fetch(url);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void The_address_is_kept_exactly_as_given()
    {
        var url = _server.Root + "text?638712345678901234";
        using var request = Fetch(url);
        Assert.Equal(url, request.Url);
        // The long number in the query must reach the server digit for digit, not only be kept in
        // Url.
        Assert.Contains("/text?638712345678901234", _server.Requests);
    }

    [Fact]
    public void The_completion_comes_on_the_main_thread_in_a_later_frame_to_a_handler_added_after_the_send()
    {
        var calls = new List<(int Frame, bool Main, WebRequestResult Result)>();
        var request = WebRequest.Get(_server.Root + "text");
        var operation = request.Send();
        var sentFrame = Time.FrameCount;
        void Handler(WebRequestOperation op)
        {
            // The handler takes itself off the event and disposes the request while the event is
            // being raised, so both must be possible from within a completion.
            op.Completed -= Handler;
            calls.Add((Time.FrameCount, _driver.World.IsMainThread, op.Request.Result));
            op.Request.Dispose();
        }
        operation.Completed += Handler;
        Assert.Empty(calls);

        Pump(() => calls.Count > 0);
        // Three further frames give a repeated completion the chance to show; the list must still
        // hold one call.
        _driver.Step(3);

        var call = Assert.Single(calls);
        Assert.True(call.Main);
        Assert.True(call.Frame > sentFrame);
        Assert.Equal(WebRequestResult.Success, call.Result);
        Assert.Same(request, operation.Request);
        Assert.True(request.IsDisposed);
        Assert.Equal("hello 你好", request.Text); // a finished request keeps its body after disposal
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_handler_added_after_the_end_runs_at_once_and_a_failing_handler_does_not_stop_the_next()
    {
        using var request = Fetch(_server.Root + "text");
        var ran = new List<string>();
        EngineConsole.StartCapture();

        // The request has ended, so the handler runs inside this += and throws there. The
        // exception is logged and does not reach the test, and the next handler still runs.
        request.Operation!.Completed += _ => throw new InvalidOperationException("boom");
        request.Operation!.Completed += _ => ran.Add("late");

        Assert.Equal(["late"], ran);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// The using block ties the request to the routine: it is disposed when the routine ends, and
    /// also when a stopped routine's iterator is disposed at the yield.
    /// </summary>
    private static IEnumerator WaitOn(string url, List<string> log, int timeout = 0)
    {
        using var request = WebRequest.Get(url);
        request.Timeout = timeout;
        log.Add("sent");
        yield return request.Send();
        log.Add($"resumed {request.Result} @{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_yielding_the_send_resumes_in_the_frame_the_request_ended()
    {
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        var endFrame = -1;
        var routine = host.StartRoutine(WaitOn(_server.Root + "text", log));
        // StartRoutine runs the body up to its first yield at once, so the request is already sent
        // before any frame.
        Assert.Equal(["sent"], log);

        Pump(() => !routine.IsRunning);
        // Pump stops once the routine is over, so this is the frame in which it resumed.
        endFrame = Time.FrameCount;

        Assert.Equal(["sent", $"resumed Success @{endFrame}"], log);
    }

    [Fact]
    public void A_time_out_on_the_real_time_clock_ends_the_request_and_closes_its_connection()
    {
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(WaitOn(_server.Root + "hang?id=t", log, timeout: 3));
        Assert.Contains("/hang?id=t", _server.Requests);

        // 2.9 s stay below the time-out of 3 s; the 0.2 s further down bring the total to 3.1 s
        // and pass it.
        _driver.StepSeconds(2.9);
        Assert.True(routine.IsRunning);

        _driver.StepSeconds(0.2);
        Assert.False(routine.IsRunning);
        Assert.StartsWith("resumed TimedOut", log[^1]);
        // The time-out has to let go of the connection as well, not only report a result, or a
        // hanging server would keep it open.
        Assert.Contains("/hang?id=t", _server.Aborted);
    }

    [Fact]
    public void A_request_that_answered_in_time_keeps_its_reply_and_handlers_once_the_time_out_passes()
    {
        using var request = WebRequest.Get(_server.Root + "text");
        request.Timeout = 3;
        var ends = new List<WebRequestResult>();
        request.Send().Completed += op => ends.Add(op.Request.Result);
        Pump(() => request.IsDone);

        // Goes past the 3 s after the reply has come. A timer left running must neither change the
        // result nor call the handler a second time.
        _driver.StepSeconds(4);

        Assert.Equal([WebRequestResult.Success], ends);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("hello 你好", request.Text);
    }

    [Fact]
    public async Task A_time_out_set_off_the_main_thread_runs_on_the_wall_clock()
    {
        var request = WebRequest.Get(_server.Root + "hang?id=w");
        request.Timeout = 1;
        // A thread of its own: a pool item may run on the very pool thread that made the world, which is
        // then its main thread.
        var sender = new Thread(() => request.Send());
        sender.Start();
        sender.Join();

        // No frames run here, so the second passes in real time and the transfer itself is
        // awaited, with 20 s as a guard. The step after it brings the end to the request.
        await request.Transfer!.WaitAsync(TimeSpan.FromSeconds(20));
        _driver.Step();

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.Null(request.Bytes);
        Assert.Contains("/hang?id=w", _server.Aborted);
        request.Dispose();
    }

    [Fact]
    public void Disposing_an_unfinished_request_aborts_it_drops_its_handlers_and_releases_the_connection()
    {
        var request = WebRequest.Get(_server.Root + "hang?id=d");
        var operation = request.Send();
        var called = 0;
        operation.Completed += _ => called++;
        Assert.Contains("/hang?id=d", _server.Requests);

        request.Dispose();
        // A handler added after an ordinary end would run at once. After disposal it must stay
        // silent, like the one added before, although the operation counts as done.
        operation.Completed += _ => called++;
        _driver.Step(5);

        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.True(operation.IsDone);
        Assert.Null(request.Bytes);
        Assert.Equal(0, called);
        Assert.Contains("/hang?id=d", _server.Aborted);

        // An aborted request must not get in the way of the next one.
        using var next = Fetch(_server.Root + "text");
        Assert.True(next.IsSuccess);
    }

    [Fact]
    public void Stopping_a_routine_that_waits_disposes_its_request_and_the_server_sees_the_abort()
    {
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(WaitOn(_server.Root + "hang?id=r", log));
        Assert.Contains("/hang?id=r", _server.Requests);

        // Stopping disposes the iterator, which runs the using block in WaitOn and so aborts the
        // request. No frame is needed for that, and the line after the yield never runs.
        host.StopRoutine(routine);

        Assert.Contains("/hang?id=r", _server.Aborted);
        Assert.Equal(["sent"], log);
    }

    /// <summary>
    /// Rows without a scheme are appended to the server's root. The 404 row leaves its bracket open
    /// because more text may follow the status.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing?a=1&b=2", "(HTTP 404" },
        { "short", "(reply cut short)" },
        { "http://127.0.0.1:1/nothing-listens?x=1", "(connection refused)" },
        { "hang?id=f", "(time-out after 3 s)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_writes_one_warning_with_its_address_as_given_and_why(string address, string reason)
    {
        var url = address.StartsWith("http:", StringComparison.Ordinal) ? address : _server.Root + address;
        EngineConsole.StartCapture();
        using var request = WebRequest.Get(url);
        // Only the hanging row runs into this; the others end before it.
        request.Timeout = 3;
        request.Send();
        Pump(() => request.IsDone);
        // Goes past the time-out once more, so that a second warning for the same request would be
        // caught.
        _driver.StepSeconds(4);

        // Filtering by the whole address, query included, also checks that the log gives it
        // unchanged. Both the warning and the event line pass this filter and are told apart by
        // the marker at their start.
        var lines = EngineConsole.Captured.Where(l => l.Text.Contains(url, StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines, l => !l.Text.StartsWith(EngineConsole.EventMarker, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        // And one event line beside it, for tools that follow the run.
        Assert.Single(lines, l => l.Text.StartsWith(EngineConsole.EventMarker + "{\"id\":\"request.failed\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_succeeds_or_is_disposed_unfinished_writes_no_line()
    {
        EngineConsole.StartCapture();
        using (var ok = Fetch(_server.Root + "text")) Assert.True(ok.IsSuccess);
        var hanging = WebRequest.Get(_server.Root + "hang?id=q");
        hanging.Send();
        _driver.Step(2);
        hanging.Dispose();
        // Gives a late report of the abort two frames to appear before the log is searched for the
        // server's address.
        _driver.Step(2);

        Assert.DoesNotContain(EngineConsole.Captured, l => l.Text.Contains(_server.Root, StringComparison.Ordinal));
    }

    [Fact]
    public void A_scripted_reply_given_later_ends_its_request_in_the_frame_after_its_time_or_frame()
    {
        // Takes the place of the constructor's rules for this test; other paths fall back to the
        // bodies put there.
        _server.Override = path => path switch
        {
            "/late" => new ScriptedServer.Reply(200, "late"u8.ToArray()).After(0.5),
            "/frames" => ScriptedServer.Reply.Fail().AfterFrames(3),
            _ => null,
        };
        using var late = WebRequest.Get(_server.Root + "late");
        using var frames = WebRequest.Get(_server.Root + "frames");
        late.Send();
        frames.Send();
        Assert.Equal(2, _server.InFlight);

        // A reply held back for 3 frames is still out after three steps and ends its request in
        // the fourth.
        _driver.Step(3);
        Assert.False(frames.IsDone);
        _driver.Step();
        Assert.Equal(WebRequestResult.ConnectionError, frames.Result);
        Assert.Equal("connection refused", frames.Error);

        // The four steps above used up a little of the half second as well. Another 0.4 s still
        // falls short of it, and the last 0.1 s passes it.
        _driver.StepSeconds(0.4);
        Assert.False(late.IsDone);
        _driver.StepSeconds(0.1);
        Assert.Equal("late", late.Text);
        // Nothing is open any more, while the peak keeps the two that ran side by side.
        Assert.Equal((0, 2), (_server.InFlight, _server.MostInFlight));
    }

    [Fact]
    public void A_request_is_sent_once_and_not_after_disposal()
    {
        var request = WebRequest.Get(_server.Root + "text");
        request.Send();
        // The first send has not finished and no frame has run; a second one is refused all the
        // same, so one request stands for one transfer.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        request.Dispose();

        var unsent = WebRequest.Get(_server.Root + "text");
        unsent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => unsent.Send());
    }
}

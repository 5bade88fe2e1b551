using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IAsyncLifetime, IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private TestHttpServer _server = null!;

    private sealed class Host : Component { }

    public async Task InitializeAsync() => _server = await TestHttpServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public void Dispose() => _driver.Dispose();

    /// <summary>Runs frames until the condition holds; the transfer itself runs in real time on the pool.</summary>
    private void Pump(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("condition not reached");
            _driver.Step();
            Thread.Sleep(1);
        }
    }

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

    private WebRequest Fetch(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();
        Pump(() => request.IsDone);
        return request;
    }

    public static TheoryData<string, WebRequestResult, int, string?> Replies => new()
    {
        { "text", WebRequestResult.Success, 200, "hello 你好" },
        { "bom", WebRequestResult.Success, 200, "ok" },
        { "empty", WebRequestResult.Success, 200, "" },
        { "chunked", WebRequestResult.Success, 200, "part0part1part2part3" },
        { "missing", WebRequestResult.ProtocolError, 404, "not here" },
        { "error-empty", WebRequestResult.ProtocolError, 500, "" },
        { "short", WebRequestResult.ConnectionError, 0, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_its_result_status_and_body_and_no_body_differs_from_an_empty_one(
        string path, WebRequestResult result, int status, string? text)
    {
        using var request = Fetch(_server.Base + path);

        Assert.Equal(result, request.Result);
        Assert.Equal(result == WebRequestResult.Success, request.IsSuccess);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        Assert.Equal(text != null, request.HasBody);
        Assert.Equal(text == null, request.Bytes == null);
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
        using var request = Fetch(url);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void The_address_is_kept_exactly_as_given()
    {
        var url = _server.Base + "text?638712345678901234";
        using var request = Fetch(url);
        Assert.Equal(url, request.Url);
        Assert.Contains(_server.Seen, s => s.Path == "/text?638712345678901234");
    }

    [Fact]
    public void The_completion_comes_on_the_main_thread_in_a_later_frame_to_a_handler_added_after_the_send()
    {
        var calls = new List<(int Frame, bool Main, WebRequestResult Result)>();
        var request = WebRequest.Get(_server.Base + "text");
        var operation = request.Send();
        var sentFrame = Time.FrameCount;
        void Handler(WebRequestOperation op)
        {
            op.Completed -= Handler;
            calls.Add((Time.FrameCount, _driver.World.IsMainThread, op.Request.Result));
            op.Request.Dispose();
        }
        operation.Completed += Handler;
        Assert.Empty(calls);

        Pump(() => calls.Count > 0);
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
        using var request = Fetch(_server.Base + "text");
        var ran = new List<string>();
        EngineConsole.StartCapture();

        request.Operation!.Completed += _ => throw new InvalidOperationException("boom");
        request.Operation!.Completed += _ => ran.Add("late");

        Assert.Equal(["late"], ran);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "boom"));
    }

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
        var routine = host.StartRoutine(WaitOn(_server.Base + "text", log));
        Assert.Equal(["sent"], log);

        Pump(() => !routine.IsRunning);
        endFrame = Time.FrameCount;

        Assert.Equal(["sent", $"resumed Success @{endFrame}"], log);
    }

    [Fact]
    public void A_time_out_on_the_real_time_clock_ends_the_request_and_closes_its_connection()
    {
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(WaitOn(_server.Base + "hang?id=t", log, timeout: 3));
        Assert.True(Eventually(() => _server.Seen.Any(s => s.Path == "/hang?id=t")));

        _driver.StepSeconds(2.9);
        Assert.True(routine.IsRunning);

        _driver.StepSeconds(0.2);
        Assert.False(routine.IsRunning);
        Assert.StartsWith("resumed TimedOut", log[^1]);
        Assert.True(Eventually(() => _server.Aborted.ContainsKey("t")));
    }

    [Fact]
    public void A_request_that_answered_in_time_keeps_its_reply_and_handlers_once_the_time_out_passes()
    {
        using var request = WebRequest.Get(_server.Base + "text");
        request.Timeout = 3;
        var ends = new List<WebRequestResult>();
        request.Send().Completed += op => ends.Add(op.Request.Result);
        Pump(() => request.IsDone);

        _driver.StepSeconds(4);

        Assert.Equal([WebRequestResult.Success], ends);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("hello 你好", request.Text);
    }

    [Fact]
    public async Task A_time_out_set_off_the_main_thread_runs_on_the_wall_clock()
    {
        var request = WebRequest.Get(_server.Base + "hang?id=w");
        request.Timeout = 1;
        await Task.Run(() => request.Send());

        Pump(() => request.IsDone);

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.Null(request.Bytes);
        Assert.True(Eventually(() => _server.Aborted.ContainsKey("w")));
        request.Dispose();
    }

    [Fact]
    public void Disposing_an_unfinished_request_aborts_it_drops_its_handlers_and_releases_the_connection()
    {
        var request = WebRequest.Get(_server.Base + "hang?id=d");
        var operation = request.Send();
        var called = 0;
        operation.Completed += _ => called++;
        Assert.True(Eventually(() => _server.Seen.Any(s => s.Path == "/hang?id=d")));

        request.Dispose();
        operation.Completed += _ => called++;
        _driver.Step(5);

        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.True(operation.IsDone);
        Assert.Null(request.Bytes);
        Assert.Equal(0, called);
        Assert.True(Eventually(() => _server.Aborted.ContainsKey("d")));

        using var next = Fetch(_server.Base + "text");
        Assert.True(next.IsSuccess);
    }

    [Fact]
    public void Stopping_a_routine_that_waits_disposes_its_request_and_the_server_sees_the_abort()
    {
        var log = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(WaitOn(_server.Base + "hang?id=r", log));
        Assert.True(Eventually(() => _server.Seen.Any(s => s.Path == "/hang?id=r")));

        host.StopRoutine(routine);

        Assert.True(Eventually(() => _server.Aborted.ContainsKey("r")));
        Assert.Equal(["sent"], log);
    }

    [Fact]
    public void Requests_one_after_another_reuse_one_pooled_connection()
    {
        for (var i = 0; i < 3; i++)
        {
            using var request = Fetch(_server.Base + "text?n=" + i);
            Assert.True(request.IsSuccess);
        }
        var connections = _server.Seen.Where(s => s.Path.StartsWith("/text?n=", StringComparison.Ordinal)).Select(s => s.Connection).Distinct();
        Assert.Single(connections);
    }

    [Fact]
    public void A_request_is_sent_once_and_not_after_disposal()
    {
        var request = WebRequest.Get(_server.Base + "text");
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        request.Dispose();

        var unsent = WebRequest.Get(_server.Base + "text");
        unsent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => unsent.Send());
    }
}

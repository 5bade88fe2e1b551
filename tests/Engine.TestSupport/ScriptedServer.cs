using System.Collections.Concurrent;

namespace Engine.Testing;

/// <summary>
/// A web server played by the test: while it lives it is the transport of every web request. It answers
/// http addresses under <see cref="Root"/> from files kept in memory, or as <see cref="Override"/> says (an
/// error status, a failed connection, a reply cut short, no answer at all, or an answer after a while on
/// the world's clock), and logs every request. No socket and no thread: an answer without a delay ends the
/// request in the next frame, a delayed one in the first frame after its time has passed on the manual clock.
/// Other hosts refuse the connection; package files are read at once, as the real transport reads them.
/// </summary>
public sealed class ScriptedServer : IWebTransport, IDisposable
{
    public enum ReplyKind
    {
        /// <summary>The whole reply arrives with its status and body.</summary>
        Answer,

        /// <summary>The connection fails (refused, reset) without a reply.</summary>
        Fail,

        /// <summary>Nothing ever arrives; the request ends only when it is cancelled (dispose or time-out).</summary>
        Stall,

        /// <summary>The status and part of the body arrive, then the connection breaks.</summary>
        CutShort,
    }

    /// <summary>
    /// How one request is answered: at once, or in the first frame by which <see cref="Delay"/> seconds of the
    /// world's real-time clock and <see cref="Frames"/> frames have passed since the send. The request sees
    /// the end at the start of the frame after the answer.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body)
    {
        public ReplyKind Kind { get; init; } = ReplyKind.Answer;
        public double Delay { get; init; }
        public int Frames { get; init; }
        public string Reason { get; init; } = "connection refused";

        public static Reply Stall => new(0, []) { Kind = ReplyKind.Stall };
        public static Reply Fail(string reason = "connection refused") => new(0, []) { Kind = ReplyKind.Fail, Reason = reason };
        public static Reply CutShort(int status = 200) => new(status, []) { Kind = ReplyKind.CutShort, Reason = "reply cut short" };

        /// <summary>The same reply, given <paramref name="seconds"/> after the send.</summary>
        public Reply After(double seconds) => this with { Delay = seconds };

        /// <summary>The same reply, given <paramref name="frames"/> frames after the send.</summary>
        public Reply AfterFrames(int frames) => this with { Frames = frames };
    }

    private sealed record Pending(string Key, TaskCompletionSource<FetchOutcome> Done, double Due, int DueFrame, FetchOutcome Outcome)
    {
        public CancellationTokenRegistration Cancel;
    }

    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _log = new();
    private readonly List<string> _aborted = new();
    private readonly List<Pending> _pending = new();
    private readonly IDisposable _installed;
    private World? _hooked;
    private int _inFlight;
    private int _mostInFlight;
    private bool _disposed;

    public ScriptedServer(string root = "http://scripted.test/")
    {
        Root = root.EndsWith('/') ? root : root + "/";
        _installed = WebTransports.Install(this);
    }

    /// <summary>The address of the server, ending in "/".</summary>
    public string Root { get; }

    /// <summary>Answers a path (without query) instead of the files; null lets the files answer.</summary>
    public Func<string, Reply?>? Override { get; set; }

    /// <summary>Seconds every answer from the files takes.</summary>
    public double Latency { get; set; }

    /// <summary>The requests so far: path and query, in the order sent.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (_gate) return _log.ToArray(); }
    }

    /// <summary>The requests (path and query) that were cancelled before their end.</summary>
    public IReadOnlyList<string> Aborted
    {
        get { lock (_gate) return _aborted.ToArray(); }
    }

    /// <summary>Requests sent whose end has not come yet.</summary>
    public int InFlight
    {
        get { lock (_gate) return _inFlight; }
    }

    /// <summary>The most requests in flight at once so far.</summary>
    public int MostInFlight
    {
        get { lock (_gate) return _mostInFlight; }
    }

    public int CountOf(string pathPrefix) => Requests.Count(r => r.StartsWith(pathPrefix, StringComparison.Ordinal));

    public void Put(string path, byte[] body) => _files[path] = body;

    public void Remove(string path) => _files.TryRemove(path, out _);

    Task<FetchOutcome> IWebTransport.FetchAsync(string url, CancellationToken token)
    {
        if (!WebTransport.IsHttp(url)) return Task.FromResult(WebTransport.ReadLocal(url));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Task.FromResult(FetchOutcome.Failed("invalid address"));
        if (!url.StartsWith(Root, StringComparison.OrdinalIgnoreCase))
            return Task.FromResult(FetchOutcome.Failed("connection refused"));
        if (token.IsCancellationRequested) return Task.FromResult(FetchOutcome.Aborted);

        var key = uri.AbsolutePath + uri.Query;
        lock (_gate)
        {
            _log.Add(key);
            _mostInFlight = Math.Max(_mostInFlight, ++_inFlight);
        }
        var reply = Override?.Invoke(uri.AbsolutePath);
        if (reply == null)
        {
            reply = _files.TryGetValue(uri.AbsolutePath, out var body) ? new Reply(200, body) : new Reply(404, "missing"u8.ToArray());
            if (Latency > 0) reply = reply.After(Latency);
        }
        var outcome = Outcome(reply);
        var world = World.Current;
        // Without a world there is no clock to wait on: a delayed reply is given at once.
        if (reply.Kind != ReplyKind.Stall && (world == null || (reply.Delay <= 0 && reply.Frames <= 0)))
        {
            lock (_gate) _inFlight--;
            return Task.FromResult(outcome);
        }

        var stall = reply.Kind == ReplyKind.Stall;
        var due = stall ? double.PositiveInfinity : (world?.Time.RealTime ?? 0) + reply.Delay;
        var dueFrame = stall ? int.MaxValue : (world?.Time.FrameCount ?? 0) + reply.Frames;
        var pending = new Pending(key, new TaskCompletionSource<FetchOutcome>(), due, dueFrame, outcome);
        lock (_gate)
        {
            _pending.Add(pending);
            if (world != null && !ReferenceEquals(world, _hooked))
            {
                _hooked = world;
                // The hook list is the main thread's: a send from elsewhere hooks in at the next frame's start.
                if (world.IsMainThread) world.AddFrameHook(Check);
                else world.Post(() => world.AddFrameHook(Check));
            }
        }
        pending.Cancel = token.Register(() => End(pending, cancelled: true));
        return pending.Done.Task;
    }

    private static FetchOutcome Outcome(Reply reply) =>
        reply.Kind == ReplyKind.Answer ? FetchOutcome.Reply(reply.Status, reply.Body.ToArray()) : FetchOutcome.Failed(reply.Reason);

    private void Check(World world)
    {
        if (!ReferenceEquals(world, _hooked)) return;
        var now = world.Time.RealTime;
        var frame = world.Time.FrameCount;
        List<Pending>? due = null;
        lock (_gate)
        {
            foreach (var p in _pending)
                if (p.Due <= now && p.DueFrame <= frame) (due ??= new()).Add(p);
        }
        if (due == null) return;
        foreach (var p in due) End(p, cancelled: false);
    }

    private void End(Pending pending, bool cancelled)
    {
        lock (_gate)
        {
            if (!_pending.Remove(pending)) return;
            _inFlight--;
            if (cancelled) _aborted.Add(pending.Key);
        }
        pending.Cancel.Dispose();
        // A due reply ends in this frame's hook, so the request sees it at the start of the next frame. A
        // cancel comes from inside the request's own cancel call: its end is handed on from the pool.
        if (cancelled) ThreadPool.QueueUserWorkItem(_ => pending.Done.TrySetResult(FetchOutcome.Aborted));
        else pending.Done.TrySetResult(pending.Outcome);
    }

    /// <summary>Stops being the transport; requests still waiting on it end as cancelled.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _installed.Dispose();
        List<Pending> left;
        lock (_gate)
        {
            left = _pending.ToList();
            _hooked = null;
        }
        foreach (var p in left) End(p, cancelled: true);
    }
}

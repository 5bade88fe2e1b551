using System.Text;

namespace Engine;

/// <summary>
/// A GET request for an http or https address, or for a file of the package folder (a plain absolute path or
/// a file:// address). The transfer runs off the main thread; the end is delivered on the main thread at the
/// start of a frame. The status code decides only <see cref="IsSuccess"/>: a reply with an error status keeps
/// its body. Use from the main thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Guards the cancel source: the transfer releases it from a pool thread while Dispose or a time-out may cancel it.
    private readonly Lock _cancelGate = new();
    private readonly CancellationTokenSource _cancel = new();
    private bool _cancelReleased;

    private WebRequestOperation? _operation;
    private volatile WebRequestResult _result = WebRequestResult.InProgress;
    private volatile bool _disposed;
    private byte[]? _bytes;
    private string? _text;

    private WebRequest(string url) => Url = url;

    /// <summary>A GET request for <paramref name="url"/>, not sent yet.</summary>
    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    /// <summary>The address exactly as given (never normalised), so callers can key requests by it.</summary>
    public string Url { get; }

    /// <summary>
    /// Seconds from the send until the whole body must be in; 0 or less waits for ever (the default).
    /// Read at the send. Sent from the main thread, it is counted on the world's real-time clock (so it keeps
    /// step with real-time waits); sent from elsewhere, on the wall clock.
    /// </summary>
    public int Timeout { get; set; }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult Result => _result;

    public bool IsDone => _result != WebRequestResult.InProgress;

    /// <summary>True for a 2xx reply whose whole body arrived, or a package file that was read.</summary>
    public bool IsSuccess => _result == WebRequestResult.Success;

    /// <summary>Why the request did not succeed; null on success and while in progress.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 without one (package files, failed transfers).</summary>
    public int StatusCode { get; private set; }

    /// <summary>Whether a body arrived (an empty one included).</summary>
    public bool HasBody => _bytes != null;

    /// <summary>The whole body: null when there is none (failure, time-out, abort), an empty array for an empty body.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text (a leading byte-order mark skipped); null when there is no body.</summary>
    public string? Text
    {
        get
        {
            if (_text == null && _bytes != null)
            {
                ReadOnlySpan<byte> b = _bytes;
                if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) b = b[3..];
                _text = Utf8.GetString(b);
            }
            return _text;
        }
    }

    public bool IsDisposed => _disposed;

    /// <summary>Completes once the end of the transfer has been handed on to the main thread; null before the send.</summary>
    internal Task? Transfer { get; private set; }

    /// <summary>The operation of the send; null before <see cref="Send"/>.</summary>
    public WebRequestOperation? Operation => _operation;

    /// <summary>
    /// Starts the request and returns its operation, which a routine can yield to wait for the end. The end
    /// never comes inside this call, so a completion handler added right after it is always called.
    /// </summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation != null) throw new InvalidOperationException("A web request is sent once.");
        var operation = new WebRequestOperation(this);
        _operation = operation;

        var world = World.Current;
        if (Timeout > 0)
        {
            if (world != null && world.IsMainThread) WebTimeouts.Watch(world, this, world.Time.RealTime + Timeout);
            else lock (_cancelGate) _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        var token = _cancel.Token;
        Task<FetchOutcome> fetch;
        try { fetch = WebTransports.Current.FetchAsync(Url, token); }
        catch (Exception ex) { fetch = Task.FromResult(FetchOutcome.Failed(ex.GetType().Name + ": " + ex.Message)); }
        Transfer = fetch.ContinueWith(t =>
        {
            var outcome = t.IsCompletedSuccessfully
                ? t.Result
                : FetchOutcome.Failed(t.Exception?.GetBaseException().Message ?? "transfer failed");
            // A cancel that Dispose did not ask for can only be the wall-clock time-out.
            if (outcome.Result == WebRequestResult.Aborted && !_disposed)
                outcome = TimedOutOutcome();
            ReleaseCancel();
            // Posted even when the transport answered at once, so the end never comes inside Send.
            if (world != null) world.Post(() => Finish(outcome));
            else ThreadPool.QueueUserWorkItem(_ => Finish(outcome));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return operation;
    }

    /// <summary>Ends an unfinished request as timed out and stops its transfer (main thread, from the time-out watch).</summary>
    internal void ExpireTimeout()
    {
        if (IsDone || _disposed) return;
        Finish(TimedOutOutcome());
        CancelTransfer();
    }

    private FetchOutcome TimedOutOutcome() =>
        new(WebRequestResult.TimedOut, 0, null, "time-out after " + Timeout + " s");

    private void Finish(FetchOutcome outcome)
    {
        if (_disposed || IsDone) return;
        _bytes = outcome.Body;
        StatusCode = outcome.Status;
        Error = outcome.Error;
        _result = outcome.Result;
        // One line per failed request, whatever its caller then does about it.
        if (outcome.Result != WebRequestResult.Success)
        {
            EngineConsole.Warning("Web request failed: " + Url + " (" + Error + ")");
            EngineConsole.Event("request.failed", ("url", Url), ("result", outcome.Result.ToString()), ("status", StatusCode), ("error", Error));
        }
        _operation?.Deliver(raise: true);
    }

    private void CancelTransfer()
    {
        lock (_cancelGate)
        {
            if (!_cancelReleased) _cancel.Cancel();
        }
    }

    private void ReleaseCancel()
    {
        lock (_cancelGate)
        {
            if (_cancelReleased) return;
            _cancelReleased = true;
            _cancel.Dispose();
        }
    }

    /// <summary>
    /// Releases the request. An unfinished one is cancelled: its connection is closed (not returned to the
    /// pool), it ends as <see cref="WebRequestResult.Aborted"/> and its completion handlers are not called.
    /// A finished one keeps its result and body.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_operation == null)
        {
            ReleaseCancel();
            return;
        }
        if (!IsDone)
        {
            Error = "aborted";
            _result = WebRequestResult.Aborted;
            _operation.Deliver(raise: false);
            CancelTransfer();
        }
    }
}

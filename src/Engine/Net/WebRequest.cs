using System.Text;

namespace Engine;

/// <summary>
/// A GET request for an http or https address, or for a file of the package folder (a plain absolute path or
/// a file:// address). The body is read off the main thread; the end is delivered on the main thread.
/// Status codes decide only <see cref="IsSuccess"/>: a reply with an error status keeps its body.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly CancellationTokenSource _cancel = new();
    private WebRequestOperation? _operation;
    private volatile WebRequestResult _result = WebRequestResult.InProgress;
    private volatile bool _disposed;
    private volatile bool _timedOut;
    private byte[]? _bytes;
    private string? _text;
    private bool _textMade;

    private WebRequest(string url) => Url = url;

    /// <summary>A GET request for <paramref name="url"/>, not sent yet.</summary>
    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    /// <summary>The address exactly as given (never normalised), so callers can key requests by it.</summary>
    public string Url { get; }

    /// <summary>
    /// Seconds from the send until the whole body must be in; 0 (or less) waits for ever. Read at the send.
    /// Counted on the world's real-time clock when sent from the main thread, else on the wall clock.
    /// </summary>
    public int Timeout { get; set; }

    public WebRequestResult Result => _result;
    public bool IsDone => _result != WebRequestResult.InProgress;
    public bool IsSuccess => _result == WebRequestResult.Success;

    /// <summary>Why the request did not succeed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 without one (local files, transport failures).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The whole body; null when there is none (failure), an empty array for an empty body.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text (a byte-order mark skipped); null when there is no body.</summary>
    public string? Text
    {
        get
        {
            if (!_textMade && _bytes != null)
            {
                var b = _bytes.AsSpan();
                if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) b = b[3..];
                _text = Utf8.GetString(b);
                _textMade = true;
            }
            return _text;
        }
    }

    public bool IsDisposed => _disposed;

    /// <summary>The operation of the send, if sent.</summary>
    public WebRequestOperation? Operation => _operation;

    /// <summary>Starts the request. It never ends inside this call; the end comes at the start of a later frame.</summary>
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
            else _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        var token = _cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await WebTransport.FetchAsync(Url, token, () => _timedOut).ConfigureAwait(false);
            _cancel.Dispose();
            if (world != null) world.Post(() => Finish(outcome));
            else Finish(outcome);
        });
        return operation;
    }

    /// <summary>Ends an unfinished request as timed out (main thread, from the time-out watch).</summary>
    internal void ExpireTimeout()
    {
        if (IsDone || _disposed) return;
        _timedOut = true;
        Finish(new FetchOutcome(WebRequestResult.TimedOut, 0, null, "time-out after " + Timeout + " s"));
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    private void Finish(FetchOutcome outcome)
    {
        if (_disposed || IsDone) return;
        _bytes = outcome.Body;
        StatusCode = outcome.Status;
        Error = outcome.Error;
        _result = outcome.Result;
        _operation?.Deliver(raise: true);
    }

    /// <summary>Cancels an unfinished request (its connection is closed, not reused) and drops its completion.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsDone)
        {
            Error = "aborted";
            _result = WebRequestResult.Aborted;
            _operation?.Deliver(raise: false);
        }
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}

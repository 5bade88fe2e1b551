namespace Engine;

/// <summary>
/// The send of a <see cref="WebRequest"/>: a routine can yield it to wait for the end, and
/// <see cref="Completed"/> reports the end on the main thread.
/// </summary>
public sealed class WebRequestOperation : IWaitable
{
    private readonly Lock _gate = new();
    private List<Action<WebRequestOperation>>? _handlers;
    private bool _delivered;
    private bool _raised;

    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request that was sent.</summary>
    public WebRequest Request { get; }

    /// <summary>True once the request has ended (also when it was disposed unfinished).</summary>
    public bool IsDone => Request.IsDone;

    /// <summary>
    /// Raised once when the request ends, on the main thread (never inside <see cref="WebRequest.Send"/>, so a
    /// handler added right after the send is always called). A handler added after the end runs at once.
    /// A handler may remove itself or dispose the request. Not raised for a request disposed before its end.
    /// </summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value == null) return;
            lock (_gate)
            {
                if (!_delivered)
                {
                    (_handlers ??= new()).Add(value);
                    return;
                }
                if (!_raised) return;
            }
            Invoke(value);
        }
        remove
        {
            if (value == null) return;
            lock (_gate) _handlers?.Remove(value);
        }
    }

    /// <summary>Marks the end; with <paramref name="raise"/> the handlers run in the order added, each removed first.</summary>
    internal void Deliver(bool raise)
    {
        lock (_gate)
        {
            if (_delivered) return;
            _delivered = true;
            _raised = raise;
            if (!raise) _handlers = null;
        }
        while (true)
        {
            Action<WebRequestOperation> next;
            lock (_gate)
            {
                if (_handlers == null || _handlers.Count == 0) { _handlers = null; return; }
                next = _handlers[0];
                _handlers.RemoveAt(0);
            }
            Invoke(next);
        }
    }

    private void Invoke(Action<WebRequestOperation> handler)
    {
        try { handler(this); }
        catch (Exception ex) { EngineConsole.Exception(ex, "web request completion of " + Request.Url); }
    }
}

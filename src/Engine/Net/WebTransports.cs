namespace Engine;

/// <summary>
/// The transports one world's web requests go through: the real one unless a test installed its own. Installs
/// may overlap; the newest one still installed is used. Owned by the world's services, so tests that run side
/// by side each answer their own requests.
/// </summary>
internal sealed class WebTransports
{
    private readonly Lock _gate = new();
    private readonly List<IWebTransport> _installed = new();

    /// <summary>The transport of a request sent now from the current world.</summary>
    public static IWebTransport Current => EngineServices.Current.Transports.Active;

    /// <summary>Uses <paramref name="transport"/> for the current world's requests until the returned scope is disposed.</summary>
    public static IDisposable Install(IWebTransport transport) => EngineServices.Current.Transports.Add(transport);

    /// <summary>The newest installed transport, or the shared real one.</summary>
    public IWebTransport Active
    {
        get
        {
            lock (_gate) return _installed.Count > 0 ? _installed[^1] : WebTransport.Shared;
        }
    }

    /// <summary>Uses <paramref name="transport"/> until the returned scope is disposed.</summary>
    public IDisposable Add(IWebTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        lock (_gate) _installed.Add(transport);
        return new Scope(this, transport);
    }

    private sealed class Scope(WebTransports owner, IWebTransport transport) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            lock (owner._gate)
            {
                if (_done) return;
                _done = true;
                var at = owner._installed.LastIndexOf(transport);
                if (at >= 0) owner._installed.RemoveAt(at);
            }
        }
    }
}

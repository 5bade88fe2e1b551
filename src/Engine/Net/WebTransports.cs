namespace Engine;

/// <summary>
/// The transport every web request goes through: the real one unless a test installed its own. Installs may
/// overlap; the newest one still installed is used.
/// </summary>
internal static class WebTransports
{
    private static readonly Lock Gate = new();
    private static readonly List<IWebTransport> Installed = new();

    /// <summary>The transport of a request sent now.</summary>
    public static IWebTransport Current
    {
        get
        {
            lock (Gate) return Installed.Count > 0 ? Installed[^1] : WebTransport.Shared;
        }
    }

    /// <summary>Uses <paramref name="transport"/> until the returned scope is disposed.</summary>
    public static IDisposable Install(IWebTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        lock (Gate) Installed.Add(transport);
        return new Scope(transport);
    }

    private sealed class Scope(IWebTransport transport) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_done) return;
                _done = true;
                var at = Installed.LastIndexOf(transport);
                if (at >= 0) Installed.RemoveAt(at);
            }
        }
    }
}

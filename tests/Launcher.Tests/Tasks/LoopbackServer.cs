using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Launcher.Tests.Tasks;

/// <summary>
/// A real HTTP server on 127.0.0.1 serving files from memory, with hooks to answer a path differently
/// (a wrong body, an error status, no answer at all) and a log of every request (path and query).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Reply(int Status, byte[] Body);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _log = new();
    private readonly CancellationTokenSource _stop = new();

    /// <summary>Answers a path (without query) instead of the files; null lets the files answer. May block to hold a reply back.</summary>
    public Func<string, Reply?>? Override;

    public LoopbackServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>The requests so far: path and query, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _log.ToArray();

    public int CountOf(string pathPrefix) => Requests.Count(r => r.StartsWith(pathPrefix, StringComparison.Ordinal));

    public void Put(string path, byte[] body) => _files[path] = body;

    public void Remove(string path) => _files.TryRemove(path, out _);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            var path = context.Request.Url!.AbsolutePath;
            _log.Enqueue(path + context.Request.Url.Query);
            var reply = Override?.Invoke(path);
            if (reply == null)
                reply = _files.TryGetValue(path, out var body) ? new Reply(200, body) : new Reply(404, "missing"u8.ToArray());
            if (_stop.IsCancellationRequested)
                return;
            context.Response.StatusCode = reply.Status;
            context.Response.ContentLength64 = reply.Body.Length;
            context.Response.OutputStream.Write(reply.Body);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException) { }
    }
}

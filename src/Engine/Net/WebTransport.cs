using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// The real transport of <see cref="WebRequest"/>: one shared HTTP client for every http and https address
/// (pooled connections, no client-wide time-out), and package files read from disk. Runs off the main thread.
/// A transfer that receives nothing for the stall limit (connecting and waiting for the headers included)
/// fails as a connection error, the way a phone's network stack drops a dead connection; one that keeps
/// receiving, however slowly, is never cut off.
/// </summary>
internal sealed class WebTransport : IWebTransport
{
    /// <summary>App setting: seconds without a received byte after which a transfer fails; 0 or less never.</summary>
    public const string StallSetting = "net.stallSeconds";
    public const int DefaultStallSeconds = 30;

    // A stated length up to this is read straight into one array; above it the body grows as it arrives,
    // so a reply that only claims to be huge cannot make us allocate it up front.
    private const long PreallocateLimit = 64L << 20;
    private const int ChunkSize = 81920;

    internal static readonly HttpClient Client = CreateClient();

    public static WebTransport Shared { get; } = new(Client, TimeProvider.System, SettingStallLimit);

    private readonly HttpClient _client;
    private readonly TimeProvider _time;
    private readonly Func<TimeSpan> _stallLimit;

    internal WebTransport(HttpClient client, TimeProvider time, Func<TimeSpan> stallLimit)
    {
        _client = client;
        _time = time;
        _stallLimit = stallLimit;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            // Bodies are compared byte for byte with the sizes of the index: never decoded on the way.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            AllowAutoRedirect = true,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Engine", "1.0"));
        return client;
    }

    private static TimeSpan SettingStallLimit()
    {
        var seconds = Platform.Settings.GetLong(StallSetting, DefaultStallSeconds);
        return seconds > 0 ? TimeSpan.FromSeconds(seconds) : System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>Never throws; runs on the pool. A cancelled transfer ends as <see cref="WebRequestResult.Aborted"/>.</summary>
    public Task<FetchOutcome> FetchAsync(string url, CancellationToken token) => Task.Run(() => FetchCoreAsync(url, token));

    private async Task<FetchOutcome> FetchCoreAsync(string url, CancellationToken token)
    {
        if (!IsHttp(url)) return ReadLocal(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return FetchOutcome.Failed("invalid address");
        using var stall = new StallWatch(_stallLimit(), _time, token);
        try
        {
            return await FetchHttpAsync(uri, stall).ConfigureAwait(false);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // However the cancel surfaced (a cancelled wait, or the aborted connection failing a read).
            return FetchOutcome.Aborted;
        }
        catch (Exception) when (stall.Stalled)
        {
            return FetchOutcome.Failed(string.Create(CultureInfo.InvariantCulture, $"stalled: nothing received for {stall.Limit.TotalSeconds:0.###} s"));
        }
        catch (Exception ex)
        {
            // A reply cut short lands here too: a body is never handed on in part.
            return FetchOutcome.Failed(Describe(ex));
        }
    }

    /// <summary>The reason of a failed transfer in a few words: a refused connection is named as such.</summary>
    private static string Describe(Exception ex)
    {
        for (var e = ex; e != null; e = e.InnerException)
        {
            if (e is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "connection refused",
                    SocketError.HostNotFound or SocketError.NoData => "host not found: " + socket.Message,
                    _ => "connection error: " + socket.Message,
                };
            }
        }
        return "connection error: " + ex.GetType().Name + ": " + ex.Message;
    }

    internal static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file path of a file:// address or of a plain absolute path; null for anything else.</summary>
    internal static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile && string.IsNullOrEmpty(uri.Host) ? uri.LocalPath : null;
        return url.Length > 0 && Path.IsPathFullyQualified(url) ? url : null;
    }

    private async Task<FetchOutcome> FetchHttpAsync(Uri uri, StallWatch stall)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
        stall.Received();
        var body = await ReadBodyAsync(response.Content, stall).ConfigureAwait(false);
        return FetchOutcome.Reply((int)response.StatusCode, body, response.ReasonPhrase ?? "");
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, StallWatch stall)
    {
        await using var stream = await content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
        var length = content.Headers.ContentLength;
        if (length is long known && known <= PreallocateLimit)
        {
            var body = new byte[known];
            var filled = 0;
            while (filled < body.Length)
            {
                var read = await stream.ReadAsync(body.AsMemory(filled, Math.Min(ChunkSize, body.Length - filled)), stall.Token).ConfigureAwait(false);
                if (read == 0) throw new HttpIOException(HttpRequestError.ResponseEnded, $"reply cut short: {filled} of {known} bytes");
                filled += read;
                stall.Received();
            }
            return body;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[ChunkSize];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, read);
            stall.Received();
        }
    }

    /// <summary>Reads a package file at once (a missing file or an address out of the package folder fails).</summary>
    internal static FetchOutcome ReadLocal(string url)
    {
        try
        {
            var path = LocalPath(url);
            if (path == null) return FetchOutcome.Failed("unsupported address");
            var full = Path.GetFullPath(path);
            if (!InsidePackageFolder(full)) return FetchOutcome.Failed("outside the package folder");
            return new FetchOutcome(WebRequestResult.Success, 0, File.ReadAllBytes(full), null);
        }
        catch (Exception ex)
        {
            return FetchOutcome.Failed(ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Local reads stay inside the package folder: an address that came from outside (a remote reply) must
    /// not reach other files of the machine.
    /// </summary>
    internal static bool InsidePackageFolder(string fullPath)
    {
        if (!Platform.IsConfigured) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Platform.PackagePath));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return fullPath.Length > root.Length + 1
            && fullPath.StartsWith(root, comparison)
            && (fullPath[root.Length] == Path.DirectorySeparatorChar || fullPath[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>Cancels a transfer when nothing was received for the limit; each arrival starts the count again.</summary>
    private sealed class StallWatch : IDisposable
    {
        private readonly CancellationTokenSource _silence;
        private readonly CancellationTokenSource _either;
        private readonly CancellationToken _caller;

        public StallWatch(TimeSpan limit, TimeProvider time, CancellationToken caller)
        {
            Limit = limit;
            _caller = caller;
            _silence = new CancellationTokenSource(limit, time);
            _either = CancellationTokenSource.CreateLinkedTokenSource(caller, _silence.Token);
        }

        public TimeSpan Limit { get; }
        public CancellationToken Token => _either.Token;
        public bool Stalled => _silence.IsCancellationRequested && !_caller.IsCancellationRequested;

        public void Received()
        {
            if (Limit != System.Threading.Timeout.InfiniteTimeSpan) _silence.CancelAfter(Limit);
        }

        public void Dispose()
        {
            _either.Dispose();
            _silence.Dispose();
        }
    }
}

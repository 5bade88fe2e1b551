using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// The transfer side of <see cref="WebRequest"/>: one shared HTTP client for every http and https address
/// (pooled connections, no client-wide time-out), and package files read from disk. Runs off the main thread.
/// </summary>
internal static class WebTransport
{
    // A stated length up to this is read straight into one array; above it the body grows as it arrives,
    // so a reply that only claims to be huge cannot make us allocate it up front.
    private const long PreallocateLimit = 64L << 20;

    internal static readonly HttpClient Client = CreateClient();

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

    /// <summary>Never throws. A cancelled transfer ends as <see cref="WebRequestResult.Aborted"/>.</summary>
    public static async Task<FetchOutcome> FetchAsync(string url, CancellationToken token)
    {
        try
        {
            if (IsHttp(url))
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Failed("invalid address: " + url);
                return await FetchHttpAsync(uri, token).ConfigureAwait(false);
            }
            var path = LocalPath(url);
            if (path == null) return Failed("unsupported address: " + url);
            return await ReadLocalAsync(path, token).ConfigureAwait(false);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // However the cancel surfaced (a cancelled wait, or the aborted connection failing a read).
            return new FetchOutcome(WebRequestResult.Aborted, 0, null, "aborted");
        }
        catch (Exception ex)
        {
            // A reply cut short lands here too: a body is never handed on in part.
            return Failed(ex.GetType().Name + ": " + ex.Message);
        }
    }

    private static FetchOutcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, null, error);

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file path of a file:// address or of a plain absolute path; null for anything else.</summary>
    internal static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile && string.IsNullOrEmpty(uri.Host) ? uri.LocalPath : null;
        return url.Length > 0 && Path.IsPathFullyQualified(url) ? url : null;
    }

    private static async Task<FetchOutcome> FetchHttpAsync(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        return status is >= 200 and <= 299
            ? new FetchOutcome(WebRequestResult.Success, status, body, null)
            : new FetchOutcome(WebRequestResult.ProtocolError, status, body, "HTTP " + status + " " + response.ReasonPhrase);
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var length = content.Headers.ContentLength;
        if (length is long known && known <= PreallocateLimit)
        {
            var body = new byte[known];
            // The client ends the stream at the stated length and throws when the reply stops short of it.
            await stream.ReadExactlyAsync(body, token).ConfigureAwait(false);
            return body;
        }
        using var buffer = new MemoryStream();
        await stream.CopyToAsync(buffer, 81920, token).ConfigureAwait(false);
        return buffer.ToArray();
    }

    private static async Task<FetchOutcome> ReadLocalAsync(string path, CancellationToken token)
    {
        var full = Path.GetFullPath(path);
        if (!InsidePackageFolder(full)) return Failed("outside the package folder: " + path);
        var body = await File.ReadAllBytesAsync(full, token).ConfigureAwait(false);
        return new FetchOutcome(WebRequestResult.Success, 0, body, null);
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
}

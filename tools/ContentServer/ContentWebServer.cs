using System.Collections.Concurrent;
using System.Net;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace ContentServer;

/// <summary>
/// An HTTP server (Kestrel) for a content folder: the remote configuration reply at
/// <see cref="ContentLayout.ReplyPath"/>, made from the folder's settings file at every request, and the
/// static trees "android/" and "version/notice/". Nothing outside those trees is served, and no path
/// reaches outside the folder. Start it with <see cref="StartAsync"/>; stop it with <see cref="StopAsync"/>.
/// </summary>
public sealed class ContentWebServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private ContainedFileProvider? _files;
    private readonly ContentServerOptions _options;
    private readonly ConcurrentQueue<ServedRequest> _requests = new();
    private int _stopped;

    private ContentWebServer(WebApplication app, ContentServerOptions options, string folder)
    {
        _app = app;
        _options = options;
        ContentFolder = folder;
    }

    /// <summary>The full path of the folder being served.</summary>
    public string ContentFolder { get; }

    /// <summary>The server's root address, ending in "/" (for example http://127.0.0.1:40123/).</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>The address of the remote configuration reply, the one the bootstrap configuration names.</summary>
    public string ReplyAddress => new Uri(BaseAddress, ContentLayout.ReplyPath.TrimStart('/')).AbsoluteUri;

    /// <summary>The requests answered so far, in the order their answers started.</summary>
    public IReadOnlyList<ServedRequest> Requests => _requests.ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>Starts serving <see cref="ContentServerOptions.ContentFolder"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    /// <exception cref="InvalidDataException">Its settings file is malformed.</exception>
    /// <exception cref="IOException">The address cannot be bound (for example the port is taken).</exception>
    public static async Task<ContentWebServer> StartAsync(ContentServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("Content folder not found: " + folder);
        if (!IPAddress.TryParse(options.Host, out var ip)) throw new ArgumentException("Not an IP address: " + options.Host, nameof(options));
        if (options.PublicAddress is { } p && (!p.IsAbsoluteUri || (p.Scheme != Uri.UriSchemeHttp && p.Scheme != Uri.UriSchemeHttps)))
            throw new ArgumentException("Not an http or https address: " + p, nameof(options));
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "Port out of range: " + options.Port);
        // A bad settings file should stop the start, not the first launcher that asks.
        RemoteConfigSettings.Load(folder);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(ip, options.Port);
        });
        // In-flight requests (a hanging test reply) must not hold the host's exit for long.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        var app = builder.Build();
        var server = new ContentWebServer(app, options, folder);
        server.Configure();

        try { await app.StartAsync(cancel).ConfigureAwait(false); }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new IOException($"Cannot listen on {options.Host}:{options.Port}: {ex.Message}", ex);
        }

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                    ?? throw new InvalidOperationException("The server reported no address.");
        server.BaseAddress = new Uri(bound.TrimEnd('/') + "/");
        options.Log?.Invoke($"Content server: {folder} at {server.BaseAddress}");
        return server;
    }

    /// <summary>The blocking form of <see cref="StartAsync"/>, for hosts without an async entry.</summary>
    public static ContentWebServer Start(ContentServerOptions options) =>
        StartAsync(options).ConfigureAwait(false).GetAwaiter().GetResult();

    private void Configure()
    {
        _app.Use(async (ctx, next) =>
        {
            // Recorded as the response starts, so a client that has its answer always finds it recorded;
            // the finally catches a request whose response never started.
            var recorded = new StrongBox<bool>();
            void Record()
            {
                lock (recorded)
                {
                    if (recorded.Value) return;
                    recorded.Value = true;
                }
                _requests.Enqueue(new ServedRequest(ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Request.QueryString.Value ?? "", ctx.Response.StatusCode));
            }
            ctx.Response.OnStarting(() => { Record(); return Task.CompletedTask; });
            try { await next(ctx).ConfigureAwait(false); }
            finally { Record(); }
        });
        if (_options.Intercept is { } intercept) _app.Use((ctx, next) => intercept(ctx, next));

        _app.Use(async (ctx, next) =>
        {
            var request = ctx.Request;
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                ctx.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            ctx.Response.Headers.CacheControl = "no-cache";
            var path = request.Path.Value ?? "";
            if (path == ContentLayout.ReplyPath) { await ServeReply(ctx).ConfigureAwait(false); return; }
            if (!ContentLayout.IsServedPath(path)) { ctx.Response.StatusCode = StatusCodes.Status404NotFound; return; }
            await next(ctx).ConfigureAwait(false);
        });

        // Kestrel has already removed dot segments; the provider refuses what could still leave the folder.
        var files = new ContainedFileProvider(ContentFolder);
        _files = files;
        _app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = files, DefaultFileNames = ["index.html"] });
        _app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            // Packs carry any name, often without an extension.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        _app.Run(ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }

    private async Task ServeReply(HttpContext ctx)
    {
        byte[] body;
        try
        {
            body = RemoteConfigReply.Build(RemoteConfigSettings.Load(ContentFolder), ReplyBase(ctx.Connection));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UriFormatException)
        {
            _options.Log?.Invoke("Remote configuration reply failed: " + ex.Message);
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = body.Length;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted).ConfigureAwait(false);
    }

    // The reply's addresses come from the server's own configuration, never from the request: a forged Host
    // header must not send launchers elsewhere.
    private Uri ReplyBase(ConnectionInfo connection)
    {
        if (_options.PublicAddress is { } configured)
            return configured.AbsoluteUri.EndsWith('/') ? configured : new Uri(configured.AbsoluteUri + "/");
        if (!IPAddress.TryParse(BaseAddress.Host.Trim('[', ']'), out var bound) || !(bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any)))
            return BaseAddress;
        // Bound to every interface: name the interface this request came in on.
        var local = connection.LocalIpAddress;
        if (local == null)
            return BaseAddress;
        if (local.IsIPv4MappedToIPv6)
            local = local.MapToIPv4();
        return new UriBuilder(Uri.UriSchemeHttp, local.ToString(), connection.LocalPort, "/").Uri;
    }

    /// <summary>Stops listening; requests still running get a short grace period. A second call does nothing.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { await _app.StopAsync().ConfigureAwait(false); }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _files?.Dispose();
        }
        _options.Log?.Invoke("Content server stopped.");
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().ConfigureAwait(false).GetAwaiter().GetResult();
}

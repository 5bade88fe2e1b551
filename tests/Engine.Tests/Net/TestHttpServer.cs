/*
 * Runs a real HTTP server inside the test process and answers by path, including replies that
 * break off or never come. StartAsync is the way in: it builds the app, routes all requests to
 * Handle, starts listening and only then fills Base, to which callers append a path without a
 * leading slash. Handle runs for several requests at once, hence the concurrent collections for
 * what it records. The owner must dispose the server to stop it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Net;

/// <summary>A Kestrel server on a free loopback port with a handful of replies the request tests need.</summary>
internal sealed class TestHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>Hanging requests that saw their connection go away, by the "id" of their query.</summary>
    public ConcurrentDictionary<string, bool> Aborted { get; } = new();

    /// <summary>Connection id of every request, by path and query.</summary>
    public ConcurrentQueue<(string Path, string Connection)> Seen { get; } = new();

    private TestHttpServer(WebApplication app) => _app = app;

    public string Base { get; private set; } = "";

    public static async Task<TestHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system choose a free port, so servers in parallel runs do not collide;
        // the real number is known only after the start.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new TestHttpServer(app);
        // Sets the handler that ends the pipeline; it does not start the server, which the next
        // line does.
        app.Run(server.Handle);
        await app.StartAsync();
        var address = app.Services.GetService(typeof(IServer)) is IServer s
            ? s.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        // Leaves exactly one slash at the end, whether or not the reported address had one.
        server.Base = address.TrimEnd('/') + "/";
        return server;
    }

    private async Task Handle(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        // Recorded before the reply, so requests that hang or are cut off are listed too. Equal
        // connection ids mean that a connection was reused.
        Seen.Enqueue((path + ctx.Request.QueryString, ctx.Connection.Id));
        var res = ctx.Response;
        switch (path)
        {
            case "/text":
                await res.WriteAsync("hello 你好");
                break;
            case "/bom":
                // Three bytes of UTF-8 byte order mark and two letters.
                res.ContentLength = 5;
                await res.Body.WriteAsync(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' });
                break;
            case "/empty":
                res.ContentLength = 0;
                break;
            case "/missing":
                res.StatusCode = 404;
                await res.WriteAsync("not here");
                break;
            case "/error-empty":
                res.StatusCode = 500;
                res.ContentLength = 0;
                break;
            case "/chunked":
                // No stated length: the body ends with the chunked stream.
                for (var i = 0; i < 4; i++)
                {
                    await res.Body.WriteAsync(Encoding.ASCII.GetBytes("part" + i));
                    await res.Body.FlushAsync();
                }
                break;
            case "/short":
                // Promises 100 bytes but sends 10. The flush gets the headers and those bytes on
                // their way before the connection is dropped, so the client sees a reply that
                // breaks off.
                res.ContentLength = 100;
                await res.Body.WriteAsync(new byte[10]);
                await res.Body.FlushAsync();
                ctx.Abort();
                break;
            case "/hang":
                var id = ctx.Request.Query["id"].ToString();
                // Nothing but the end of the connection finishes this wait, so an entry in Aborted
                // shows that the client let go. A request without an id is filed under an empty
                // string.
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { Aborted[id] = true; }
                break;
            default:
                res.StatusCode = 404;
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

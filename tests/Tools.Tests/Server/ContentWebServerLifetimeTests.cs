/*
 * Starts and stops content servers on real loopback ports, to check what a stop releases, which
 * bad inputs a start refuses, and how a hook can answer in the server's place. The servers come
 * from the fixture's StartAsync, which takes an optional function that changes the options. xunit
 * builds the class anew for each test, so the settings files and ports of one test do not reach
 * the next.
 */
using System.Net;
using System.Net.Sockets;
using ContentServer;
using Microsoft.AspNetCore.Http;

namespace Tools.Tests.Server;

public sealed class ContentWebServerLifetimeTests : IDisposable
{
    private readonly ContentFolderFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public async Task Stopping_releases_the_port_and_a_second_stop_does_nothing()
    {
        var server = await _content.StartAsync();
        // Read before the stop, because the listener below has to bind this same number.
        var port = server.BaseAddress.Port;

        await server.StopAsync();
        await server.StopAsync();

        var listener = new TcpListener(IPAddress.Loopback, port);
        // Start throws if the port is still bound, so getting past it is the assertion.
        listener.Start();
        listener.Stop();
    }

    [Fact]
    public async Task A_taken_port_a_missing_folder_and_a_malformed_settings_file_are_refused_at_start()
    {
        await using (var first = await _content.StartAsync())
        {
            var taken = first.BaseAddress.Port;
            // The first server still holds the port here, since its block ends after these checks.
            var ex = await Assert.ThrowsAsync<IOException>(() => _content.StartAsync(o => o with { Port = taken }));
            Assert.Contains(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message);
        }

        await Assert.ThrowsAsync<DirectoryNotFoundException>(() =>
            ContentWebServer.StartAsync(new ContentServerOptions { ContentFolder = Path.Combine(_content.Root, "none") }));

        // A value of the wrong type, then a misspelt key: both are valid JSON, yet both must stop
        // the start.
        _content.Write(ContentLayout.SettingsFileName, "{ \"contentRoot\": 5 }");
        await Assert.ThrowsAsync<InvalidDataException>(() => _content.StartAsync());
        _content.Write(ContentLayout.SettingsFileName, "{ \"contentRot\": \"x\" }");
        await Assert.ThrowsAsync<InvalidDataException>(() => _content.StartAsync());
    }

    [Fact]
    public async Task The_intercept_hook_can_answer_instead_of_the_server()
    {
        var calls = 0;
        await using var server = await _content.StartAsync(o => o with
        {
            Intercept = (ctx, next) =>
            {
                // The path is tested first, so other requests do not use up the count. The first
                // match raises calls to 1 and gets 503; the second raises it to 2 and goes on to
                // the server.
                if (ctx.Request.Path != "/android/version.json" || Interlocked.Increment(ref calls) > 1) return next(ctx);
                ctx.Response.StatusCode = 503;
                return Task.CompletedTask;
            },
        });
        using var http = new HttpClient();
        var url = new Uri(server.BaseAddress, "android/version.json");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);
        // The hook's own 503 is recorded too, ahead of the server's 200.
        Assert.Equal([503, 200], server.Requests.Select(r => r.Status));
    }
}

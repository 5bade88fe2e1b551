/*
 * Runs the content server inside the test process over a temporary folder, spoils its settings
 * file once it is up, and fetches the reply over HTTP so that a request thread has a failure to
 * log. The host is then stopped, and both the failure and the stop line are looked for in the
 * console captured from the driver's world. xUnit builds a new instance per test, so the folder
 * lives for one test.
 */
using App;
using ContentServer;
using Engine;

namespace EndToEnd.Tests.Host;

/// <summary>The embedded content server in process, on the real transport.</summary>
public sealed class ContentHostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "contenthost-" + Guid.NewGuid().ToString("N"));

    public ContentHostTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task What_the_server_logs_on_its_request_threads_reaches_the_console_of_the_world_that_started_it()
    {
        using var driver = new HeadlessDriver();
        var console = driver.World.Services.Console;
        console.StartCapture();
        var settings = AppSettings.FromPairs((ContentHost.ContentFolderKey, (object?)_folder), (ConsentPages.NoticeBaseKey, "http://127.0.0.1:9"));
        using var host = ContentHost.Start(settings, _folder);
        Assert.NotNull(host.Server);
        // Broken after the start: the reply fails on the request thread.
        await File.WriteAllTextAsync(Path.Combine(_folder, ContentLayout.SettingsFileName), "{ broken");
        using var http = new HttpClient();
        using var reply = await http.GetAsync(new Uri(host.Server!.BaseAddress, ContentLayout.ReplyPath.TrimStart('/')));
        Assert.Equal(500, (int)reply.StatusCode);
        // Stopped before the asserts because the stop line must already be captured; the using
        // disposes the host a second time.
        host.Dispose();
        Assert.True(console.HasCaptured(LogLevel.Info, "Remote configuration reply failed"), string.Join("\n", console.Captured));
        Assert.True(console.HasCaptured(LogLevel.Info, "Content server stopped."));
    }
}

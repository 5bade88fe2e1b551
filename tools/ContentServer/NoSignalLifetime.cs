using Microsoft.Extensions.Hosting;

namespace ContentServer;

// The server lives inside a host program (the App, the content tool, a test) that owns Ctrl+C and SIGTERM;
// the web host's console lifetime would take those signals and leave the program running.
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

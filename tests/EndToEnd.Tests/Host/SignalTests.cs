using System.Diagnostics;
using System.Globalization;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Host;

/// <summary>
/// SIGINT and SIGTERM end the real App, with its embedded content server running, as closing the window does:
/// the loop ends, the server stops, and the exit code is the shell's for that signal.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class SignalTests(DisplayFixture fixture)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(5);

    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [SkippableTheory]
    [InlineData(2, 130, true)]
    [InlineData(15, 143, true)]
    [InlineData(2, 130, false)]
    [InlineData(15, 143, false)]
    public void A_signal_ends_the_app_like_closing_its_window(int signal, int exitCode, bool headless)
    {
        if (!headless) Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        using var install = new AppInstall();
        using var app = install.Start(headless ? ["--headless"] : [], headless ? null : fixture.Display.Name, defaultSignals: true);
        Assert.True(app.WaitForConsole("Content server: ", Limit), "no embedded server:\n" + app.StandardError);
        // Well into the launch: the consent step waits for the player, the server is serving.
        Assert.True(app.WaitForConsole("asking for consent", Limit), "the launch did not reach consent:\n" + app.StandardError);

        var sent = Stopwatch.StartNew();
        Assert.Equal(0, Kill(app.Process.Id, signal));
        var run = app.WaitForExit(Prompt);
        sent.Stop();

        Assert.True(run.ExitCode == exitCode, $"after {sent.Elapsed.TotalSeconds:0.0} s: {run}");
        Assert.Contains("received; quitting.", run.StandardError);
        Assert.Contains($"Exiting with code {exitCode}.", run.StandardError);
        Assert.Contains("Content server stopped.", run.StandardError);
        Assert.DoesNotContain("ending now", run.StandardError);
    }
}

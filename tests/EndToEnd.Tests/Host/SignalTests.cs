using System.Diagnostics;
using System.Globalization;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Host;

/// <summary>
/// SIGINT and SIGTERM end the real App, with its embedded content server running, as closing the window does:
/// the loop ends, the server stops, and the exit code is the shell's for that signal.
/// </summary>
public sealed class SignalTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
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
        app.Expect("contenthost.started", Limit);
        // Well into the launch: the consent step waits for the player, the server is serving.
        app.Expect("consent.asking", Limit);

        var sent = Stopwatch.StartNew();
        Assert.Equal(0, Kill(app.Process.Id, signal));
        var run = app.WaitForExit(Prompt);
        sent.Stop();

        Assert.True(run.ExitCode == exitCode, $"after {sent.Elapsed.TotalSeconds:0.0} s: {run}");
        Assert.True(run.HasEvent("app.signal"), run.ToString());
        Assert.True(run.HasEvent("app.exit", e => e.Number("code") == exitCode), run.ToString());
        Assert.True(run.HasEvent("contenthost.stopped"), run.ToString());
        Assert.DoesNotContain("ending now", run.StandardError);
    }
}

using EndToEnd.Tests.Harness;
using Engine;
using StbImageSharp;

namespace EndToEnd.Tests.Host;

public sealed class HostTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Without_a_display_the_app_explains_and_exits_2()
    {
        using var app = new AppInstall();
        var run = app.Run(["--frames", "5"], Limit);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("no display", run.StandardError);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--bogus", null)]
    [InlineData("--seconds", "x")]
    public void Bad_host_options_are_refused_with_usage(string option, string? value)
    {
        using var app = new AppInstall();
        var run = app.Run(value == null ? ["--headless", option] : ["--headless", option, value], Limit);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("usage:", run.StandardError);
    }

    [Fact]
    public void Headless_run_ends_after_the_asked_frames_and_logs_to_the_data_folder()
    {
        using var app = new AppInstall();
        var run = app.Run(["--headless", "--frames", "30"], Limit);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(EngineConsole.EventMarker + """{"id":"app.exit","code":0}""", File.ReadAllText(app.LogPath));
    }

    [SkippableFact]
    public void Windowed_run_draws_a_frame_that_is_not_blank()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        using var app = new AppInstall();
        var shot = Path.Combine(app.Root, "shot.png");
        var run = app.Run(["--frames", "60", "--screenshot", shot], Limit, fixture.Display.Name);
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(image.Width > 0 && image.Height > 0);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 2, $"only {colours.Count} colours in the screenshot");
    }
}

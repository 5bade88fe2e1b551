/*
 * Starts the installed App as a separate process and judges it from outside, by exit code,
 * standard output, standard error and log file. Each test makes its own AppInstall, so a settings
 * file spoiled or deleted by one does not reach another. The display fixture is shared by the
 * class and used by the windowed test, which is skipped when no display is available.
 */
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
        // Neither --headless nor a display name is given, so the App wants a window and has
        // nowhere to open it.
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
        // A missing display also exits with 2, so --headless is passed to leave the bad option as
        // the reason for that code.
        var run = app.Run(value == null ? ["--headless", option] : ["--headless", option, value], Limit);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("usage:", run.StandardError);
    }

    // Local input the App cannot start with: one line naming the file or option, exit code 2, no stack trace.
    [Theory]
    [InlineData("settings:{ \"appName\": ", "app.settings.json: not valid JSON")]
    [InlineData("settings:", "app.settings.json: settings file is empty")]
    [InlineData("settings:[]", "app.settings.json: settings must be a JSON object")]
    [InlineData("settings-missing", "app.settings.json: settings file not found")]
    [InlineData("data-dir-file", "--data-dir ")]
    [InlineData("screenshot", "--screenshot needs the window")]
    public void Bad_local_input_is_one_line_and_exit_code_2(string fault, string line)
    {
        using var app = new AppInstall();
        var args = new List<string> { "--headless", "--frames", "5" };
        // Text after the prefix becomes the whole file: "settings:[]" writes "[]", and "settings:"
        // alone writes an empty file.
        if (fault.StartsWith("settings:", StringComparison.Ordinal)) File.WriteAllText(app.SettingsPath, fault["settings:".Length..]);
        if (fault == "settings-missing") File.Delete(app.SettingsPath);
        if (fault == "data-dir-file")
        {
            var file = Path.Combine(app.Root, "not-a-folder");
            File.WriteAllText(file, "x");
            args.AddRange(["--data-dir", file]);
        }
        if (fault == "screenshot") args.AddRange(["--screenshot", Path.Combine(app.Root, "shot.png")]);

        var run = app.Run(args, Limit);
        Assert.True(run.ExitCode == 2, run.ToString());
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(line, lines[0]);
        // .NET starts the frames of a stack trace with this text, so its absence shows that no
        // exception was dumped.
        Assert.DoesNotContain("   at ", run.StandardError);
        // The screenshot case is a refused option rather than a bad file or folder, and may print
        // more after its first line.
        if (!fault.StartsWith("screenshot", StringComparison.Ordinal)) Assert.Single(lines);
    }

    [Fact]
    public void Help_prints_the_host_options_and_exits_0()
    {
        using var app = new AppInstall();
        var run = app.Run(["--help"], Limit);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("--data-dir DIR", run.StandardOutput);
        Assert.Contains("--screenshot FILE", run.StandardOutput);
        // Help that was asked for is no error, so standard error has to stay empty.
        Assert.Equal("", run.StandardError);
    }

    [Fact]
    public void Headless_run_ends_after_the_asked_frames_and_logs_to_the_data_folder()
    {
        using var app = new AppInstall();
        var run = app.Run(["--headless", "--frames", "30"], Limit);
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(app.LogPath);
        Assert.Contains(EngineConsole.EventMarker + """{"id":"app.exit","code":0}""", log);
        // The embedded content server stops before the log closes, so its last lines reach the log.
        Assert.Contains(EngineConsole.EventMarker + """{"id":"contenthost.stopped"}""", log);
    }

    [SkippableFact]
    public void Windowed_run_draws_a_frame_that_is_not_blank()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        using var app = new AppInstall();
        var shot = Path.Combine(app.Root, "shot.png");
        var run = app.Run(["--frames", "60", "--screenshot", shot], Limit, fixture.Display.Name);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Converted to three bytes per pixel whatever the file holds; the sampling below counts on
        // that.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(image.Width > 0 && image.Height > 0);
        var colours = new HashSet<int>();
        // A step of 291 bytes takes one pixel in 97 and, as a multiple of 3, lands on a red byte,
        // so i + 2 stays inside the data. The three bytes pack into one int: 255, 128, 0 gives
        // 0xFF8000.
        for (var i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        // A plain fill gives one colour and a fill with one flat shape two, so at least three are
        // asked for.
        Assert.True(colours.Count > 2, $"only {colours.Count} colours in the screenshot");
    }
}

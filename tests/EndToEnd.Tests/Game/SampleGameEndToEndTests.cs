using EndToEnd.Tests.Harness;
using StbImageSharp;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The whole launch of the real App with its sample content and the embedded content server: consent,
/// unpacking of the shipped 1.0.0 content, the update to the server's 1.0.1, and the sample game.
/// </summary>
public sealed class SampleGameEndToEndTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private const string GameStarted = "game.started";
    private const string TookOver = "game.tookover";

    [SkippableFact]
    public void First_start_asks_consent_unpacks_updates_and_plays_then_a_second_start_goes_straight_to_the_game()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var app = new AppInstall();
        var shot = Path.Combine(ArtefactFolder(), "sample-game-first-start.png");
        File.Delete(shot);

        using (var first = app.Start(["--seconds", "25", "--screenshot", shot, AppInstall.TestHooks], fixture.Display.Name))
        {
            first.Expect("consent.asking", TimeSpan.FromSeconds(30));
            var xdo = new XDoTool(fixture.Display.Name!);
            var window = xdo.FindWindow("Vantrel", TimeSpan.FromSeconds(10));
            Assert.NotNull(window);
            foreach (var box in Widgets.NecessaryBoxes) xdo.Click(window, first, box, Limit);
            xdo.Click(window, first, Widgets.Agree, Limit);
            first.Expect(GameStarted, TimeSpan.FromSeconds(30));
            first.Expect(TookOver, TimeSpan.FromSeconds(30));
            // Play: a click on the board's bottom-right cell sends the unit there.
            xdo.Click(window, first, "Board/cell_15_9", Limit);
            first.Expect("game.goal", TimeSpan.FromSeconds(15), e => e.Number("x") == 15 && e.Number("y") == 9);
            var run = first.WaitForExit(Limit);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.False(run.HasEvent("game.refused"), run.ToString());
        }

        // Unpacked 1.0.0, then updated to 1.0.1: the changed and added packs are there, the removed one is gone.
        var ab = Path.Combine(app.DataFolder, "ab");
        Assert.Equal(["art", "game", "levels", "ui"], Directory.GetFiles(ab).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(File.ReadAllBytes(Path.Combine(app.AppFolder, "Content", "android", "ab", "ui")), File.ReadAllBytes(Path.Combine(ab, "ui")));
        Assert.Contains("\"resource\": 1", File.ReadAllText(Path.Combine(app.DataFolder, "version.json")));
        AssertShowsTheBoard(shot);

        var before = Snapshot(app.DataFolder);
        var second = app.Run(["--seconds", "6"], Limit, fixture.Display.Name);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.False(second.HasEvent("consent.asking"), second.ToString());
        Assert.True(second.HasEvent(GameStarted), second.ToString());
        Assert.True(second.HasEvent(TookOver), second.ToString());
        // Nothing was copied or downloaded: every pack is as the first start left it.
        Assert.Equal(before, Snapshot(app.DataFolder));
    }

    /// <summary>The board's floor and wall colours cover a good part of the picture.</summary>
    private static void AssertShowsTheBoard(string shot)
    {
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int floor = 0, total = 0;
        for (var i = 0; i + 2 < image.Data.Length; i += 3 * 7)
        {
            total++;
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            // The floor tile is a grey green (about 92,124,108), darker when a cell is hovered or pressed.
            if (g > r + 15 && g > b + 5 && g is > 80 and < 160) floor++;
        }
        Assert.True(floor > total / 10, $"the screenshot shows little of the board ({floor} of {total} samples)");
    }

    private static Dictionary<string, (long, DateTime)> Snapshot(string dataFolder)
    {
        var files = Directory.GetFiles(Path.Combine(dataFolder, "ab"));
        return files.ToDictionary(f => Path.GetRelativePath(dataFolder, f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
    }

    internal static string ArtefactFolder()
    {
        var folder = Environment.GetEnvironmentVariable("TEST_ARTEFACTS") is { Length: > 0 } env
            ? env
            : Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(folder);
        return folder;
    }
}

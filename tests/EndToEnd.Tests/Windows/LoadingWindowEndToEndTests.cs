using EndToEnd.Tests.Game;
using EndToEnd.Tests.Harness;
using StbImageSharp;

namespace EndToEnd.Tests.Windows;

/// <summary>
/// The real App in a 1280 x 720 window (one UI unit per pixel) on a device without network: the loading window
/// with its bar and the network message box, and a real click on the box's OK button (Quit for this box), where
/// the App says the button is.
/// </summary>
public sealed class LoadingWindowEndToEndTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static bool Asked(AppEvent e) => e.Text("content")?.StartsWith("网络似乎有问题", StringComparison.Ordinal) == true;

    private static AppInstall OfflineInstall(out string profile)
    {
        var install = new AppInstall();
        install.SaveAgreement();
        profile = install.WriteDeviceProfile("offline.json", """{ "checkPermissions": true, "networkAvailable": false }""");
        return install;
    }

    [SkippableFact]
    public void The_loading_window_shows_the_box_and_a_real_click_on_OK_reaches_its_handler()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = OfflineInstall(out var profile);
        var shot = Path.Combine(SampleGameEndToEndTests.ArtefactFolder(), "loading-window.png");
        File.Delete(shot);

        // First run: the picture of the window with the box, and where its OK button is.
        (int X, int Y) ok;
        using (var first = install.Start(["--device", profile, "--seconds", "3", "--screenshot", shot, AppInstall.TestHooks], fixture.Display.Name))
        {
            first.Expect("box.shown", Limit, Asked);
            ok = first.Locate(Widgets.BoxOk, Limit);
            var run = first.WaitForExit(Limit);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        AssertShowsTheBox(shot, ok);

        // Second run: click OK, which quits through the box's handler.
        using var app = install.Start(["--device", profile, AppInstall.TestHooks], fixture.Display.Name);
        app.Expect("box.shown", Limit, Asked);
        var tool = new XDoTool(fixture.Display.Name!);
        var window = tool.FindWindow("Vantrel", Limit);
        Assert.True(window != null, "no window");
        tool.Click(window!, app, Widgets.BoxOk, Limit);
        var result = app.WaitForExit(Limit);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(result.HasEvent("app.quit"), result.ToString());
    }

    // The OK button's gold where the App said the button is (below its caption), and the box's dark frame.
    private static void AssertShowsTheBox(string shot, (int X, int Y) okButton)
    {
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        (int R, int G, int B) At(int x, int y)
        {
            var i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        var ok = At(okButton.X, okButton.Y + 20);
        Assert.True(ok.R > 150 && ok.R > ok.B + 60, $"no gold OK button at its place: {ok}");
        var frame = At(640, 300);
        Assert.True(frame.R < 60 && frame.G < 60 && frame.B < 80, $"no dark message box at the centre: {frame}");
    }
}

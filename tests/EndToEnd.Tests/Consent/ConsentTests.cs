using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Consent;

/// <summary>
/// The real App in a window: the consent window at first start, its Agree rule, the device SDK's answer, and the
/// next start with the same data folder. Clicks are at the window's pixel positions of the consent template
/// (1280 x 720 window, one UI unit per pixel).
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class ConsentTests(DisplayFixture fixture)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string Title = "Vantrel";

    // The check boxes of the first three rows (the necessary ones), and the Agree button.
    private static readonly (int X, int Y)[] NecessaryBoxes = [(1010, 257), (1010, 339), (1010, 421)];
    private static readonly (int X, int Y) Agree = (810, 630);

    private const string Asking = "TaskPolicyAgreementPermission: asking for consent";
    private const string Agreed = "KVLPermissionDesc: the user agreed";
    private const string Settled = "TaskPolicyAgreementPermission: consent and permissions settled";
    private const string NextTasks = "Querying url";

    private string Ready(AppProcess app)
    {
        Assert.True(app.WaitForConsole(Asking, Limit), "no consent window:\n" + app.StandardError);
        var window = new XDoTool(fixture.Display.Name!).FindWindow(Title, Limit);
        Assert.True(window != null, "no window titled " + Title);
        Thread.Sleep(500); // a few frames, so the rows have laid out and the Agree rule has run
        return window!;
    }

    private void TickNecessaryRowsAndAgree(string window)
    {
        foreach (var (x, y) in NecessaryBoxes) Click(window, x, y);
        Click(window, Agree.X, Agree.Y);
    }

    private void Click(string window, int x, int y) => new XDoTool(fixture.Display.Name!).Click(window, x, y);

    [SkippableFact]
    public void First_start_asks_Agree_follows_the_rule_and_the_second_start_goes_straight_on()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();

        using (var app = install.Start([], fixture.Display.Name))
        {
            var window = Ready(app);

            // Agree is disabled until every necessary row is ticked.
            Click(window, Agree.X, Agree.Y);
            Thread.Sleep(700);
            Assert.DoesNotContain(Agreed, app.StandardError);

            TickNecessaryRowsAndAgree(window);
            Assert.True(app.WaitForConsole(Agreed, Limit), "Agree did not take:\n" + app.StandardError);
            Assert.True(app.WaitForConsole(Settled, Limit), "no answer from the device SDK:\n" + app.StandardError);
            Assert.True(app.WaitForConsole(NextTasks, Limit), "the start-up did not go on:\n" + app.StandardError);
            Assert.Contains("Device SDK: permissions granted", app.StandardError);
        }

        // Same data folder: the agreement and the granted permissions are remembered.
        var second = install.Run(["--headless", "--seconds", "4"], Limit);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.DoesNotContain(Asking, second.StandardError);
        Assert.Contains(NextTasks, second.StandardError);
    }

    [SkippableFact]
    public void A_device_sdk_that_never_answers_keeps_the_consent_window_up()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();
        var profile = Path.Combine(install.Root, "silent-sdk.json");
        File.WriteAllText(profile, """{ "sdkAnswers": false }""");

        using var app = install.Start(["--device", profile], fixture.Display.Name);
        var window = Ready(app);
        TickNecessaryRowsAndAgree(window);
        Assert.True(app.WaitForConsole("this profile never answers", Limit), "Agree did not reach the device SDK:\n" + app.StandardError);
        Thread.Sleep(2000);
        Assert.False(app.Process.HasExited, "the app ended:\n" + app.StandardError);
        Assert.DoesNotContain(Settled, app.StandardError);
        Assert.DoesNotContain(NextTasks, app.StandardError);
    }
}

using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Consent;

/// <summary>
/// The real App in a window: the consent window at first start, its Agree rule, the device SDK's answer, and the
/// next start with the same data folder. Clicks go where the App says its widgets are.
/// </summary>
public sealed class ConsentTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string Title = "Vantrel";

    private const string Asking = "consent.asking";
    private const string Agreed = "consent.agreed";
    private const string Settled = "consent.settled";
    private const string NextTasks = "config.query";

    private string Ready(AppProcess app)
    {
        app.Expect(Asking, Limit);
        var window = new XDoTool(fixture.Display.Name!).FindWindow(Title, Limit);
        Assert.True(window != null, "no window titled " + Title);
        return window!;
    }

    private void TickNecessaryRowsAndAgree(AppProcess app, string window)
    {
        foreach (var box in Widgets.NecessaryBoxes) Click(app, window, box);
        Click(app, window, Widgets.Agree);
    }

    private void Click(AppProcess app, string window, string widget) => new XDoTool(fixture.Display.Name!).Click(window, app, widget, Limit);

    [SkippableFact]
    public void First_start_asks_Agree_follows_the_rule_and_the_second_start_goes_straight_on()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();

        using (var app = install.Start([AppInstall.TestHooks], fixture.Display.Name))
        {
            var window = Ready(app);

            // Agree is disabled until every necessary row is ticked: by the time the click has been handled, no agreement.
            Click(app, window, Widgets.Agree);
            var handled = app.Sync(Limit);
            Assert.False(app.Events.Take(handled).Any(e => e.Id == Agreed), "a disabled Agree took:\n" + app.StandardError);

            TickNecessaryRowsAndAgree(app, window);
            var agreed = app.Expect(Agreed, Limit);
            Assert.True(agreed.Index > handled);
            app.Expect(Settled, Limit);
            app.Expect(NextTasks, Limit);
            Assert.True(app.HasEvent("device.permissions", e => e.Bool("granted")), app.StandardError);
        }

        // Same data folder: the agreement and the granted permissions are remembered.
        var second = install.Run(["--headless", "--seconds", "4"], Limit);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.False(second.HasEvent(Asking), second.ToString());
        Assert.True(second.HasEvent(NextTasks), second.ToString());
    }

    [SkippableFact]
    public void A_device_sdk_that_never_answers_keeps_the_consent_window_up()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();
        var profile = Path.Combine(install.Root, "silent-sdk.json");
        File.WriteAllText(profile, """{ "sdkAnswers": false }""");

        using var app = install.Start(["--device", profile, AppInstall.TestHooks], fixture.Display.Name);
        var window = Ready(app);
        TickNecessaryRowsAndAgree(app, window);
        var asked = app.Expect("device.permissions", Limit);
        Assert.False(asked.Bool("answers"));
        // An answer would come a frame after the request; many frames later the window is still waiting.
        var later = app.Sync(Limit, 60);
        Assert.False(app.Process.HasExited, "the app ended:\n" + app.StandardError);
        Assert.DoesNotContain(app.Events.Take(later), e => e.Id is Settled or NextTasks);
    }
}

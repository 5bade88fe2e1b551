using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Consent;

/// <summary>A 1024 x 600 screen of its own for the small-screen test.</summary>
public sealed class SmallScreenFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new("1024x600x24");

    public void Dispose() => Display.Dispose();
}

/// <summary>
/// On a screen smaller than the design size the first window fits the screen, keeps the design's aspect
/// ratio, and the player gets past consent with clicks at the scaled positions of the consent template.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class SmallScreenConsentTests(SmallScreenFixture fixture) : IClassFixture<SmallScreenFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const int ScreenWidth = 1024, ScreenHeight = 600;

    // Design positions (1280 x 720 UI units) of the necessary rows' check boxes and of Agree.
    private static readonly (int X, int Y)[] NecessaryBoxes = [(1010, 257), (1010, 339), (1010, 421)];
    private static readonly (int X, int Y) Agree = (810, 630);

    [SkippableFact]
    public void The_window_fits_a_1024x600_screen_and_consent_completes_with_clicks()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();
        using var app = install.Start([], fixture.Display.Name);
        Assert.True(app.WaitForConsole("TaskPolicyAgreementPermission: asking for consent", Limit), "no consent window:\n" + app.StandardError);
        var xdo = new XDoTool(fixture.Display.Name!);
        var window = xdo.FindWindow("Vantrel", Limit);
        Assert.True(window != null, "no window titled Vantrel");
        Thread.Sleep(500); // a few frames, so the rows have laid out

        var (width, height) = xdo.Size(window!);
        Assert.True(width <= ScreenWidth && height <= ScreenHeight, $"window {width}x{height} on a {ScreenWidth}x{ScreenHeight} screen");
        Assert.True(Math.Abs(width / (double)height - 1280 / 720.0) < 0.01, $"window {width}x{height} lost the design's aspect ratio");

        var scale = Math.Min(width / 1280.0, height / 720.0);
        foreach (var (x, y) in NecessaryBoxes.Append(Agree)) xdo.Click(window!, (int)Math.Round(x * scale), (int)Math.Round(y * scale));

        Assert.True(app.WaitForConsole("KVLPermissionDesc: the user agreed", Limit), "Agree did not take:\n" + app.StandardError);
        Assert.True(app.WaitForConsole("TaskPolicyAgreementPermission: consent and permissions settled", Limit), "consent did not settle:\n" + app.StandardError);
    }
}

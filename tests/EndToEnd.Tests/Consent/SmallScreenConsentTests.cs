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
/// ratio, and the player gets past consent with real clicks where the App says its widgets are.
/// </summary>
public sealed class SmallScreenConsentTests(SmallScreenFixture fixture) : IClassFixture<SmallScreenFixture>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const int ScreenWidth = 1024, ScreenHeight = 600;

    [SkippableFact]
    public void The_window_fits_a_1024x600_screen_and_consent_completes_with_clicks()
    {
        Skip.If(fixture.Display.Unavailable != null, fixture.Display.Unavailable);
        Skip.IfNot(XDoTool.Installed, "xdotool is not installed");
        using var install = new AppInstall();
        using var app = install.Start([AppInstall.TestHooks], fixture.Display.Name);
        app.Expect("consent.asking", Limit);
        var xdo = new XDoTool(fixture.Display.Name!);
        var window = xdo.FindWindow("Vantrel", Limit);
        Assert.True(window != null, "no window titled Vantrel");

        var (width, height) = xdo.Size(window!);
        Assert.True(width <= ScreenWidth && height <= ScreenHeight, $"window {width}x{height} on a {ScreenWidth}x{ScreenHeight} screen");
        Assert.True(Math.Abs(width / (double)height - 1280 / 720.0) < 0.01, $"window {width}x{height} lost the design's aspect ratio");

        foreach (var widget in Widgets.NecessaryBoxes.Append(Widgets.Agree))
        {
            var (x, y) = app.Locate(widget, Limit);
            Assert.True(x >= 0 && x < width && y >= 0 && y < height, $"{widget} at ({x}, {y}) lies outside the {width}x{height} window");
            xdo.Click(window!, x, y);
        }

        app.Expect("consent.agreed", Limit);
        app.Expect("consent.settled", Limit);
    }
}

using Engine;

namespace Engine.Tests.Core;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)] // room enough: the design size
    [InlineData(3840, 2160, 1280, 720)] // never larger than the design
    [InlineData(1280, 720, 1102, 620)]  // as large as the design: smaller, for the frame and panels
    [InlineData(1366, 768, 1187, 668)]
    [InlineData(1024, 600, 888, 500)]
    [InlineData(800, 1280, 760, 427)]   // a portrait monitor: the width decides
    [InlineData(0, 0, 1280, 720)]       // size unknown
    public void The_first_window_fits_the_monitor_with_the_design_aspect(int monitorWidth, int monitorHeight, int width, int height)
    {
        var (w, h) = WindowFit.Fit(1280, 720, monitorWidth, monitorHeight);
        Assert.Equal((width, height), (w, h));
        if (monitorWidth > 0)
        {
            Assert.True(w <= monitorWidth - WindowFit.MarginWidth && h <= monitorHeight - WindowFit.MarginHeight);
            Assert.True(Math.Abs(w / (double)h - 1280 / 720.0) < 0.01, $"aspect {w}x{h}");
        }
    }
}

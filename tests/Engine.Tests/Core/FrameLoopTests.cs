using Engine;

namespace Engine.Tests.Core;

public class FrameLoopTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    private sealed class ClosingWindow(int framesBeforeClose) : IWindowHost
    {
        public int Presented;
        public bool CloseRequested => Presented >= framesBeforeClose;
        public void PollInput() { }
        public void Present(int targetFrameRate) => Presented++;
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    [Fact]
    public void Closing_the_window_is_a_quit_with_its_event()
    {
        var quitting = 0;
        _driver.World.Quitting += () => quitting++;
        var window = new ClosingWindow(3);
        var code = FrameLoop.Run(_driver.World, window, new LoopOptions { MaxFrames = 100 });
        Assert.Equal(0, code);
        Assert.Equal(3, window.Presented);
        Assert.True(_driver.World.QuitRequested);
        Assert.Equal(1, quitting);
    }
}

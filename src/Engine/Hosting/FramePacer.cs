using System.Diagnostics;

namespace Engine;

/// <summary>How a frame loop spends the time between frames.</summary>
public interface IFramePacer
{
    /// <summary>Before a frame runs.</summary>
    void BeforeFrame();

    /// <summary>After a frame ran: shows it on the window, if any, and waits for the target frame rate.</summary>
    void AfterFrame(IWindowHost? window, int targetFrameRate);
}

/// <summary>Real time: a window presents and waits itself; without one, the rest of the frame time is slept.</summary>
public sealed class RealTimePacer : IFramePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _frameStart;

    public void BeforeFrame() => _frameStart = _watch.Elapsed.TotalSeconds;

    public void AfterFrame(IWindowHost? window, int targetFrameRate)
    {
        if (window != null) { window.Present(targetFrameRate); return; }
        var wait = 1.0 / targetFrameRate - (_watch.Elapsed.TotalSeconds - _frameStart);
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

/// <summary>A clock only the caller moves: each frame moves it by one frame time first; nothing sleeps.</summary>
public sealed class ManualPacer(ManualClock clock, double frameSeconds) : IFramePacer
{
    public double FrameSeconds { get; set; } = frameSeconds;

    public void BeforeFrame() => clock.Advance(FrameSeconds);

    public void AfterFrame(IWindowHost? window, int targetFrameRate) => window?.Present(targetFrameRate);
}

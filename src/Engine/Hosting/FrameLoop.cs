using System.Diagnostics;

namespace Engine;

/// <summary>The outer loop: poll, run one frame, present; until quit, the window closes, or a limit is hit.</summary>
public static class FrameLoop
{
    /// <summary>Runs the world in real time. Returns the process exit code.</summary>
    public static int Run(World world, IWindowHost? window, LoopOptions options)
    {
        world.ClaimMainThread();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        if (window != null) world.InputPhase += window.PollInput;
        try
        {
            while (!world.QuitRequested)
            {
                if (window is { CloseRequested: true })
                {
                    // Closing the window is the user's quit: the same event and state as Platform.Quit.
                    world.RequestQuit();
                    break;
                }
                var last = options.MaxFrames is { } max && frames + 1 >= max
                           || options.MaxSeconds is { } secs && watch.Elapsed.TotalSeconds >= secs;
                if (last && options.ScreenshotPath != null) window?.RequestScreenshot(options.ScreenshotPath);

                var frameStart = watch.Elapsed.TotalSeconds;
                world.RunFrame();
                frames++;

                var fps = Platform.TargetFrameRate > 0 ? Platform.TargetFrameRate : 60;
                if (window != null) window.Present(fps);
                else
                {
                    var wait = 1.0 / fps - (watch.Elapsed.TotalSeconds - frameStart);
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
                if (last) break;
            }
        }
        finally
        {
            if (window != null) world.InputPhase -= window.PollInput;
        }
        return world.ExitCode;
    }
}

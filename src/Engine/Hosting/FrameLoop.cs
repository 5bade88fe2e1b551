using System.Diagnostics;

namespace Engine;

/// <summary>
/// The outer loop: poll, run one frame, pace; until quit or the window closes. The window, if any, is
/// attached to the world's services (screen size, input, clipboard, font metrics) while the loop lives,
/// and the shaders it draws are made known to them.
/// The real host and the headless driver run this same loop with different pacers.
/// </summary>
public sealed class FrameLoop : IDisposable
{
    private readonly IWindowHost? _window;
    private readonly IFramePacer _pacer;
    private readonly EngineServices _services;

    public FrameLoop(World world, IWindowHost? window, IFramePacer pacer)
    {
        World = world;
        _window = window;
        _pacer = pacer;
        _services = world.Services;
        if (window == null) return;
        _services.Platform.ClipboardWriter = window.SetClipboardText;
        // Names stay known after the loop: materials may hold what they resolved.
        foreach (var name in window.ShaderNames) _services.Shaders.Register(name);
        ReadWindow();
        world.InputPhase += PollWindow;
    }

    public World World { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs one frame and paces it; false (and no frame) once the loop has ended.</summary>
    public bool Step()
    {
        if (World.QuitRequested) return false;
        if (_window is { CloseRequested: true })
        {
            // Closing the window is the user's quit: the same event and state as Platform.Quit.
            World.RequestQuit();
            return false;
        }
        _pacer.BeforeFrame();
        World.RunFrame();
        Frames++;
        var fps = _services.Platform.TargetFrameRate;
        _pacer.AfterFrame(_window, fps > 0 ? fps : 60);
        return true;
    }

    /// <summary>Asks the window to save the next frame it shows.</summary>
    public void RequestScreenshot(string path) => _window?.RequestScreenshot(path);

    private void PollWindow()
    {
        _window!.PollInput(_services.Input);
        ReadWindow();
    }

    private void ReadWindow()
    {
        (_services.Platform.ScreenWidth, _services.Platform.ScreenHeight) = _window!.ScreenSize;
        // Only a new font is news: setting the metrics makes every label lay out again.
        if (_window.FontMetrics is { } metrics && !ReferenceEquals(metrics, _services.Fonts.Current))
            _services.Fonts.Current = metrics;
    }

    /// <summary>Detaches the window from the world's services.</summary>
    public void Dispose()
    {
        if (_window == null) return;
        World.InputPhase -= PollWindow;
        if (_services.Platform.ClipboardWriter == _window.SetClipboardText) _services.Platform.ClipboardWriter = null;
        if (ReferenceEquals(_services.Fonts.Current, _window.FontMetrics)) _services.Fonts.Current = null!;
    }

    /// <summary>
    /// Runs the world in real time on this thread until quit, the window closes, or a limit is hit; the
    /// process's work that started outside the world's flow sees this world meanwhile. Returns the exit code.
    /// </summary>
    public static int Run(World world, IWindowHost? window, LoopOptions options)
    {
        world.ClaimMainThread();
        var hostedBefore = World.Hosted;
        World.Hosted = world;
        var watch = Stopwatch.StartNew();
        using var loop = new FrameLoop(world, window, new RealTimePacer());
        try
        {
            while (true)
            {
                var last = options.MaxFrames is { } max && loop.Frames + 1 >= max
                           || options.MaxSeconds is { } secs && watch.Elapsed.TotalSeconds >= secs;
                if (last && options.ScreenshotPath != null) loop.RequestScreenshot(options.ScreenshotPath);
                if (!loop.Step() || last) break;
            }
        }
        finally
        {
            World.Hosted = hostedBefore;
        }
        return world.ExitCode;
    }
}

namespace Engine;

/// <summary>
/// Runs a world frame by frame with a clock that only the caller moves: the same frame loop as the
/// window host, without a window. For tests and benchmarks.
/// </summary>
public sealed class HeadlessDriver : IDisposable
{
    private readonly string? _ownedFolder;

    public HeadlessDriver(PlatformOptions? options = null, double frameSeconds = 1.0 / 60)
    {
        FrameSeconds = frameSeconds;
        Clock = new ManualClock();
        if (options == null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
            options = new PlatformOptions
            {
                PersistentDataPath = Path.Combine(_ownedFolder, "persistent"),
                PackagePath = Path.Combine(_ownedFolder, "package"),
                DataPath = Path.Combine(_ownedFolder, "data"),
            };
        }
        Options = options;
        // Fresh services: nothing of an earlier world (caches, overrides, frame rate) carries over.
        World = World.CreateCurrent(Clock, new EngineServices(options));
    }

    public ManualClock Clock { get; }
    public World World { get; }
    public PlatformOptions Options { get; }
    public double FrameSeconds { get; set; }

    /// <summary>Moves the clock by one frame time and runs one frame.</summary>
    public void Step() => Step(1);

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            Clock.Advance(FrameSeconds);
            World.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (World.QuitRequested) return condition();
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for a span of clock time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds));

    public void Dispose()
    {
        if (_ownedFolder == null) return;
        try { Directory.Delete(_ownedFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

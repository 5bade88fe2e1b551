namespace Engine;

/// <summary>
/// Runs a world frame by frame with a clock that only the caller moves: the frame loop of the window host
/// with no window and a manual pacer. Each driver's world has fresh services, so it starts from clean
/// engine state. For tests and benchmarks.
/// </summary>
public sealed class HeadlessDriver : IDisposable
{
    private readonly string? _ownedFolder;
    private readonly ManualPacer _pacer;
    private readonly FrameLoop _loop;

    public HeadlessDriver(PlatformOptions? options = null, double frameSeconds = 1.0 / 60)
    {
        Clock = new ManualClock();
        _pacer = new ManualPacer(Clock, frameSeconds);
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
        _loop = new FrameLoop(World, null, _pacer);
        Created?.Invoke(this);
    }

    /// <summary>Raised on the creating thread for every new driver (a test harness watches their consoles).</summary>
    public static event Action<HeadlessDriver>? Created;

    public ManualClock Clock { get; }
    public World World { get; }
    public PlatformOptions Options { get; }
    public double FrameSeconds { get => _pacer.FrameSeconds; set => _pacer.FrameSeconds = value; }

    /// <summary>Moves the clock by one frame time and runs one frame.</summary>
    public void Step() => Step(1);

    public void Step(int frames)
    {
        for (var i = 0; i < frames && _loop.Step(); i++) { }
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

namespace Engine;

/// <summary>Frame count, scaled game time and real time of a world, read on the main thread.</summary>
public sealed class FrameTime(IClock clock)
{
    private double _lastReal = double.NaN;

    public IClock Clock { get; } = clock;
    public int FrameCount { get; private set; }

    /// <summary>Scaled game time in seconds since the first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real time in seconds, unaffected by <see cref="TimeScale"/>.</summary>
    public double RealTime => Clock.RealSeconds;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Local wall-clock time in 100 ns ticks since year 1.</summary>
    public long LocalTicks => Clock.LocalNow.Ticks;

    /// <summary>The millisecond part (0..999) of the local wall clock.</summary>
    public int LocalMillisecond => Clock.LocalNow.Millisecond;

    public DateTime LocalNow => Clock.LocalNow;

    internal void BeginFrame()
    {
        var now = Clock.RealSeconds;
        var dt = double.IsNaN(_lastReal) ? 0 : Math.Max(0, now - _lastReal);
        // A long stall (debugger, suspended laptop) must not leap scaled time forward.
        UnscaledDeltaTime = (float)Math.Min(dt, 0.25);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        _lastReal = now;
        FrameCount++;
    }
}

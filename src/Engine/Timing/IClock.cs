using System.Diagnostics;

namespace Engine;

/// <summary>The source of real time and of the local wall clock.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since an arbitrary start, never going back.</summary>
    double RealSeconds { get; }

    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double RealSeconds => _watch.Elapsed.TotalSeconds;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that only moves when told to: for tests and the headless driver.</summary>
public sealed class ManualClock : IClock
{
    public double RealSeconds { get; set; }
    public DateTime LocalNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        RealSeconds += seconds;
        LocalNow = LocalNow.AddSeconds(seconds);
    }
}

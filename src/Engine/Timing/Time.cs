namespace Engine;

/// <summary>Static view of the current world's time and random source.</summary>
public static class Time
{
    private static FrameTime Now => World.Current?.Time ?? throw new InvalidOperationException("No world is running.");

    public static int FrameCount => Now.FrameCount;
    public static double GameTime => Now.Time;
    public static double RealTime => Now.RealTime;
    public static float DeltaTime => Now.DeltaTime;
    public static float UnscaledDeltaTime => Now.UnscaledDeltaTime;
    public static float TimeScale { get => Now.TimeScale; set => Now.TimeScale = value; }
    public static long LocalTicks => World.Current?.Time.LocalTicks ?? DateTime.Now.Ticks;
    public static int LocalMillisecond => World.Current?.Time.LocalMillisecond ?? DateTime.Now.Millisecond;
    public static DateTime LocalNow => World.Current?.Time.LocalNow ?? DateTime.Now;

    /// <summary>The current world's random source; tests may replace it with a seeded one.</summary>
    public static Random Random { get => EngineServices.Current.Random; set => EngineServices.Current.Random = value; }

    /// <summary>A uniform value in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never gives 1.0; scale over one more step so that max itself can come out.
        var u = Random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * Math.Min(u, 1f);
    }
}

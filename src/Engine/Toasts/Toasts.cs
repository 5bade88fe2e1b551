namespace Engine;

/// <summary>
/// Short messages shown over the window (the current world's) for a few seconds, timed in the current world's real time.
/// The drawing layer reads <see cref="Current"/> each frame; the model itself needs no window, so
/// headless runs and tests see the same toasts. Safe from any thread.
/// </summary>
public static class Toasts
{
    /// <summary>How long a toast stays when no duration is given.</summary>
    public const double DefaultSeconds = 3.0;

    /// <summary>Fade-in and fade-out time at the ends of a toast.</summary>
    public const double FadeSeconds = 0.25;

    /// <summary>At most this many toasts are kept; a new one pushes out the oldest.</summary>
    public const int MaxShown = 4;

    private static ToastList S => EngineServices.Current.Toasts;

    /// <summary>Shows a message for a number of seconds of real time (line breaks are kept).</summary>
    public static Toast Show(string? text, double seconds = DefaultSeconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        var s = S;
        lock (s.Gate)
        {
            var now = Now;
            var toast = new Toast(text ?? "", now, now + seconds);
            s.Shown.Add(toast);
            if (s.Shown.Count > MaxShown) s.Shown.RemoveRange(0, s.Shown.Count - MaxShown);
            return toast;
        }
    }

    /// <summary>The messages still to show, oldest first.</summary>
    public static IReadOnlyList<Toast> Current
    {
        get
        {
            var s = S;
            lock (s.Gate)
            {
                var now = Now;
                s.Shown.RemoveAll(t => t.ExpiresAt <= now);
                return s.Shown.ToArray();
            }
        }
    }

    /// <summary>The real time that toasts are measured against (the current world's).</summary>
    public static double Now => World.Current?.Time.RealTime ?? 0;

    /// <summary>Removes every toast.</summary>
    public static void Clear()
    {
        var s = S;
        lock (s.Gate) s.Shown.Clear();
    }
}

/// <summary>One world's toasts (timed by that world's clock).</summary>
public sealed class ToastList
{
    internal readonly Lock Gate = new();
    internal readonly List<Toast> Shown = new();
}

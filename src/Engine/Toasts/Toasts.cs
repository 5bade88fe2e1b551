namespace Engine;

/// <summary>
/// Short messages shown over the window for a few seconds, timed in the current world's real time.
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

    private static readonly Lock Gate = new();
    private static readonly List<Toast> Shown = new();
    private static World? _shownIn;

    /// <summary>Shows a message for a number of seconds of real time (line breaks are kept).</summary>
    public static Toast Show(string? text, double seconds = DefaultSeconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        lock (Gate)
        {
            ForgetOtherWorlds();
            var now = Now;
            var toast = new Toast(text ?? "", now, now + seconds);
            Shown.Add(toast);
            if (Shown.Count > MaxShown) Shown.RemoveRange(0, Shown.Count - MaxShown);
            return toast;
        }
    }

    /// <summary>The messages still to show, oldest first.</summary>
    public static IReadOnlyList<Toast> Current
    {
        get
        {
            lock (Gate)
            {
                ForgetOtherWorlds();
                var now = Now;
                Shown.RemoveAll(t => t.ExpiresAt <= now);
                return Shown.ToArray();
            }
        }
    }

    /// <summary>The real time that toasts are measured against (the current world's).</summary>
    public static double Now => World.Current?.Time.RealTime ?? 0;

    /// <summary>Removes every toast.</summary>
    public static void Clear()
    {
        lock (Gate) Shown.Clear();
    }

    // A new world has its own clock: toasts timed by an earlier one mean nothing there.
    private static void ForgetOtherWorlds()
    {
        var world = World.Current;
        if (ReferenceEquals(world, _shownIn)) return;
        Shown.Clear();
        _shownIn = world;
    }
}

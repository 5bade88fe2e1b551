namespace Engine;

/// <summary>One short message shown over the window until <see cref="ExpiresAt"/> (real time, seconds).</summary>
public sealed record Toast(string Text, double ShownAt, double ExpiresAt);

/// <summary>
/// Short messages shown over the window for a few seconds. The drawing layer reads <see cref="Current"/>
/// each frame; the model itself needs no window. Main thread only.
/// </summary>
public static class Toasts
{
    public const double DefaultSeconds = 3.0;

    private static readonly List<Toast> Shown = new();

    /// <summary>Shows a message for a number of seconds of real time.</summary>
    public static Toast Show(string text, double seconds = DefaultSeconds)
    {
        var now = Now;
        var toast = new Toast(text ?? "", now, now + Math.Max(0, seconds));
        Shown.Add(toast);
        return toast;
    }

    /// <summary>The messages still to show, oldest first.</summary>
    public static IReadOnlyList<Toast> Current
    {
        get
        {
            var now = Now;
            Shown.RemoveAll(t => t.ExpiresAt <= now);
            return Shown.ToArray();
        }
    }

    public static void Clear() => Shown.Clear();

    private static double Now => World.Current?.Time.RealTime ?? 0;
}

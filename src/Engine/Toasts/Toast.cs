namespace Engine;

/// <summary>One short message shown over the window from <see cref="ShownAt"/> until <see cref="ExpiresAt"/> (real time, seconds).</summary>
public sealed record Toast(string Text, double ShownAt, double ExpiresAt)
{
    /// <summary>How opaque the toast is at a moment: it fades in and out over <see cref="Toasts.FadeSeconds"/>.</summary>
    public float OpacityAt(double now)
    {
        if (now < ShownAt || now >= ExpiresAt) return 0f;
        var fade = Math.Min(Toasts.FadeSeconds, (ExpiresAt - ShownAt) / 2);
        if (fade <= 0) return 1f;
        var o = Math.Min(Math.Min(now - ShownAt, ExpiresAt - now) / fade, 1.0);
        return (float)o;
    }
}

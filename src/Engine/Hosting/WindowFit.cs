namespace Engine;

/// <summary>The first window size: the design size, shrunk to fit the monitor with its aspect ratio kept.</summary>
public static class WindowFit
{
    /// <summary>Room left for the window's frame and title bar, and for the desktop's panels and docks.</summary>
    public const int MarginWidth = 40, MarginHeight = 100;

    /// <summary>
    /// The largest size of the design's aspect ratio, at most the design size, that fits the monitor less the
    /// margins. A monitor of unknown size (0 or less) keeps the design size.
    /// </summary>
    public static (int Width, int Height) Fit(int designWidth, int designHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || designWidth <= 0 || designHeight <= 0) return (designWidth, designHeight);
        var usableWidth = Math.Max(1, monitorWidth - MarginWidth);
        var usableHeight = Math.Max(1, monitorHeight - MarginHeight);
        var scale = Math.Min(1.0, Math.Min(usableWidth / (double)designWidth, usableHeight / (double)designHeight));
        if (scale >= 1.0) return (designWidth, designHeight);
        // Round down, so the fitted size never exceeds the usable area.
        return (Math.Max(1, (int)(designWidth * scale)), Math.Max(1, (int)(designHeight * scale)));
    }
}

namespace Engine.UI;

/// <summary>
/// The font measure that labels lay their text out with. Headless it is <see cref="SimpleFontMetrics"/>;
/// a window host installs the metrics of the font it draws with, and labels lay out again.
/// </summary>
public static class FontMetrics
{
    private static IFontMetrics _current = SimpleFontMetrics.Instance;

    public static IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? SimpleFontMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Goes up each time the metrics change.</summary>
    public static int Version { get; private set; }
}

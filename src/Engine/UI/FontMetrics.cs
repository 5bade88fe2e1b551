namespace Engine.UI;

/// <summary>
/// One world's font measure that labels lay their text out with. Headless it is <see cref="SimpleFontMetrics"/>;
/// a window host installs the metrics of the font it draws with, and labels lay out again.
/// </summary>
public sealed class FontState
{
    private IFontMetrics _current = SimpleFontMetrics.Instance;

    public IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? SimpleFontMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Goes up each time the metrics change.</summary>
    public int Version { get; private set; }
}

/// <summary>The current world's font measure.</summary>
public static class FontMetrics
{
    private static FontState S => EngineServices.Current.Fonts;

    public static IFontMetrics Current { get => S.Current; set => S.Current = value; }

    /// <summary>Goes up each time the metrics change.</summary>
    public static int Version => S.Version;
}

using Engine.UI;

namespace Engine;

/// <summary>
/// The engine state of one world: platform state, saved preferences, input, console, built-in resources
/// and shader cache, native classes, fonts, toasts, the current button and check box,
/// the shared web view and the random source. Given to a world at construction by its host; a new one is
/// clean engine state. The static facades (<see cref="Platform"/>, <see cref="Prefs"/>, <see cref="Input"/> ...)
/// forward to the current world's.
/// </summary>
public sealed class EngineServices
{
    public EngineServices(PlatformOptions? options = null)
    {
        Console = new ConsoleSink();
        Prefs = new PrefsStore(Console);
        Platform = new PlatformState(this);
        BuiltIns = new BuiltInResourceStore(Platform, Console);
        if (options != null) Platform.Configure(options);
    }

    /// <summary>The services of the current world; outside any world, the process's own.</summary>
    public static EngineServices Current => World.Current?.Services ?? Detached;

    /// <summary>What code running outside any world (tools, a server thread) sees.</summary>
    internal static EngineServices Detached { get; } = new();

    public PlatformState Platform { get; }
    public PrefsStore Prefs { get; }
    public InputState Input { get; } = new();
    public ConsoleSink Console { get; }
    public BuiltInResourceStore BuiltIns { get; }
    public ShaderCache Shaders { get; } = new();
    public NativeRegistry Native { get; } = new();
    public FontState Fonts { get; } = new();
    public ToastList Toasts { get; } = new();
    public Random Random { get; set; } = new();

    internal WebTransports Transports { get; } = new();
    internal WebView? SharedWebView { get; set; }
    internal Button? CurrentButton { get; set; }
    internal CheckBox? CurrentCheckBox { get; set; }
}

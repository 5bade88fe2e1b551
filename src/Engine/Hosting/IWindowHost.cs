using Engine.UI;

namespace Engine;

/// <summary>
/// What a native window provides the frame loop: its screen size, its input, the clipboard, the metrics
/// of the font it draws with and the shaders it can draw. The loop hands these to the world's services; a host writes no engine state
/// itself. All calls come from the main thread.
/// </summary>
public interface IWindowHost : IDisposable
{
    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window's size in pixels (read after <see cref="PollInput"/>).</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>The metrics of the font text is drawn with; null while the host has none (the engine's simple metrics).</summary>
    IFontMetrics? FontMetrics { get; }

    /// <summary>Shader names the window draws besides the engine's own (made known to the world's shaders).</summary>
    IEnumerable<string> ShaderNames { get; }

    /// <summary>Feeds the window's input into <paramref name="input"/>, now and while it waits out the frame.</summary>
    void PollInput(InputState input);

    /// <summary>Puts a text on the system clipboard.</summary>
    void SetClipboardText(string text);

    /// <summary>Draws the frame and shows it; waits for the target frame rate.</summary>
    void Present(int targetFrameRate);

    /// <summary>Saves the frame that is about to be shown as a PNG file (before <see cref="Present"/> swaps it).</summary>
    void RequestScreenshot(string path);
}

namespace Engine;

/// <summary>What a native window offers the frame loop. All calls come from the main thread.</summary>
public interface IWindowHost : IDisposable
{
    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads the window's input into <see cref="Input"/> and the screen size into <see cref="Platform"/>.</summary>
    void PollInput();

    /// <summary>Draws the frame and shows it; waits for the target frame rate.</summary>
    void Present(int targetFrameRate);

    /// <summary>Saves the frame that is about to be shown as a PNG file (before <see cref="Present"/> swaps it).</summary>
    void RequestScreenshot(string path);
}

namespace Engine;

public sealed record LoopOptions
{
    /// <summary>Stop after this many frames (null: run until quit).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop after this much real time (null: run until quit).</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Save the last frame as a PNG here (window runs only).</summary>
    public string? ScreenshotPath { get; init; }
}

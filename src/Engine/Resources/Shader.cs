namespace Engine;

/// <summary>A named engine shader; the drawing side decides what the name stands for.</summary>
public sealed class Shader : Asset
{
    /// <summary>A shader standing for the engine shader of that name.</summary>
    public Shader(string name) : base(name) { }

    /// <summary>Whether the device can draw with it (always, on the desktop).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A per-shader answer; on the desktop every shader happens to draw.")]
    public bool IsSupported => true;

    /// <summary>The current world's engine shader of that name (its own, or one its window draws), or none.</summary>
    public static Shader? Find(string name) => EngineServices.Current.Shaders.Find(name);
}

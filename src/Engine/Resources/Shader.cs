namespace Engine;

/// <summary>A named engine shader; the drawing side decides what the name stands for.</summary>
public sealed class Shader : Asset
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        ["Unlit/Texture"] = new("Unlit/Texture"),
        ["Unlit/Transparent"] = new("Unlit/Transparent"),
        ["Mobile/Particles/Alpha Blended"] = new("Mobile/Particles/Alpha Blended"),
    };

    /// <summary>A shader standing for the engine shader of that name.</summary>
    public Shader(string name) : base(name) { }

    /// <summary>Whether the device can draw with it (always, on the desktop).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A per-shader answer; on the desktop every shader happens to draw.")]
    public bool IsSupported => true;

    /// <summary>The engine's own shader of that name, or none.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate) return Known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Makes a shader name known to <see cref="Find"/> (the drawing side registers what it can draw).</summary>
    public static Shader Register(string name)
    {
        lock (Gate)
        {
            if (!Known.TryGetValue(name, out var s)) Known[name] = s = new Shader(name);
            return s;
        }
    }
}

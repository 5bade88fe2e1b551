namespace Engine.Rendering;

/// <summary>
/// What a renderer draws with: shader, tint colour, main texture, render queue. Each renderer owns its
/// material instance: cloning a template gives each copy its own, so changing one never reaches another.
/// </summary>
public sealed class Material : IDeepCopy
{
    /// <summary>Queue of transparent geometry, where widgets' draw calls start.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>The engine's alpha-blended particle shader, the default of a material.</summary>
    public const string ParticlesAlphaBlended = "Mobile/Particles/Alpha Blended";

    private Shader? _shader;
    private string? _resolvedName;

    public string Name = "";

    /// <summary>Tint colour, multiplied with the texture and the vertex colours.</summary>
    public Color Color = Color.White;

    /// <summary>The main texture; may be none.</summary>
    public Texture? MainTexture;

    /// <summary>Drawing order among renderers and widget draw calls: lower first.</summary>
    public int RenderQueue = TransparentQueue;

    /// <summary>The shader's name, resolved through <see cref="ShaderLookup"/>.</summary>
    public string ShaderName = ParticlesAlphaBlended;

    public Material() { }

    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        RenderQueue = other.RenderQueue;
        ShaderName = other.ShaderName;
    }

    /// <summary>The shader named by <see cref="ShaderName"/>, or none when it is not found.</summary>
    public Shader? Shader
    {
        get
        {
            if (!string.Equals(_resolvedName, ShaderName, StringComparison.Ordinal))
            {
                _resolvedName = ShaderName;
                _shader = string.IsNullOrEmpty(ShaderName) ? null : ShaderLookup.Resolve(ShaderName);
            }
            return _shader;
        }
        set
        {
            _shader = value;
            ShaderName = value?.Name ?? "";
            _resolvedName = ShaderName;
        }
    }

    /// <summary>How the shader blends: additive for shaders named so, alpha otherwise.</summary>
    public BlendMode Blend => ShaderName.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? BlendMode.Additive : BlendMode.Alpha;

    public object DeepCopy() => new Material(this);

    public override string ToString() => $"Material '{Name}' queue {RenderQueue}";
}

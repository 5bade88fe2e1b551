namespace Engine.Rendering;

/// <summary>How a shader mixes its output with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha blending (source alpha, one minus source alpha).</summary>
    Alpha,
    /// <summary>Adds the source, weighted by its alpha.</summary>
    Additive,
}

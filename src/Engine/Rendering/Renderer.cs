namespace Engine.Rendering;

/// <summary>
/// Something drawn outside the widgets, in render-queue order among the widgets' draw calls (lower
/// queue first; at an equal queue a renderer goes before the draw call).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>This renderer's own material (none: not drawn).</summary>
    public Material? Material;

    /// <summary>Drawn at all: active, enabled and with a material.</summary>
    public bool IsVisible => IsActiveAndEnabled && Material != null;

    /// <summary>Appends this frame's geometry, in screen pixels, tinted by the material colour.</summary>
    public abstract void BuildQuads(QuadList into);
}

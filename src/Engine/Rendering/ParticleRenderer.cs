namespace Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object with its material.</summary>
public sealed class ParticleRenderer : Renderer
{
    public override void BuildQuads(QuadList into)
    {
        var m = Material;
        var system = Node.GetComponent<ParticleSystem>();
        if (m == null || system == null) return;
        system.BuildQuads(into, m.Color);
    }
}

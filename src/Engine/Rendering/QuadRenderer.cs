using System.Numerics;

namespace Engine.Rendering;

/// <summary>A textured rectangle centred on its object (a ribbon, a glow), optionally with a scrolling texture.</summary>
public sealed class QuadRenderer : Renderer
{
    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Texture scroll in texture widths/heights per second (game time).</summary>
    public Vector2 UvScrollSpeed;

    /// <summary>How often the texture repeats across the quad.</summary>
    public Vector2 UvTiling = Vector2.One;

    public override void BuildQuads(QuadList into)
    {
        var m = Material;
        if (m == null) return;
        var world = Node.WorldMatrix;
        var hx = Size.X * 0.5f;
        var hy = Size.Y * 0.5f;
        var t = (float)Time.GameTime;
        var u0 = UvScrollSpeed.X * t;
        var v0 = UvScrollSpeed.Y * t;
        ref var q = ref into.Add();
        q.TopLeft = ScreenSpace.LocalToScreen(world, -hx, hy);
        q.TopRight = ScreenSpace.LocalToScreen(world, hx, hy);
        q.BottomRight = ScreenSpace.LocalToScreen(world, hx, -hy);
        q.BottomLeft = ScreenSpace.LocalToScreen(world, -hx, -hy);
        q.Uv = new Vector4(u0, v0, u0 + UvTiling.X, v0 + UvTiling.Y);
        q.Top = q.Bottom = m.Color;
    }
}

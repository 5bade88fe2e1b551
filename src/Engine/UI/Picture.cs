using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture widget: a whole picture (a background, an illustration) stretched over the rectangle.</summary>
public sealed class Picture : Widget
{
    /// <summary>The picture; none draws a plain rectangle in the widget's colour.</summary>
    public Texture? Texture;

    /// <summary>Part of the texture to show (u0, v0 top, u1, v1 bottom).</summary>
    public Vector4 UvRect = Quad.FullUv;

    internal override object? BatchKey => (object?)Texture ?? SolidKey;

    internal override void Fill(DrawCall call, in Matrix4x4 world, Color tint)
    {
        var r = RegionRect();
        var c = Color * tint;
        var uv = UvRect;
        var d = ClampedRegion;
        var cut = new Vector4(uv.X + (uv.Z - uv.X) * d.X, uv.W + (uv.Y - uv.W) * d.W,
            uv.X + (uv.Z - uv.X) * d.Z, uv.W + (uv.Y - uv.W) * d.Y);
        AddQuad(call.Quads, world, r.X, r.Y, r.Z, r.W, cut, c, c, solid: Texture == null);
    }
}

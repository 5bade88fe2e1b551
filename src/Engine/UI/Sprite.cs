using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a sprite draws.</summary>
public enum SpriteKind
{
    /// <summary>A plain rectangle in the sprite's colour (optionally a vertical gradient).</summary>
    Solid,
    /// <summary>The image stretched over the rectangle.</summary>
    Simple,
    /// <summary>The image cut in nine by <see cref="Sprite.Border"/>: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>A coloured rectangle or an image, plain or nine-sliced.</summary>
public sealed class Sprite : Widget
{
    public SpriteKind Kind = SpriteKind.Solid;

    /// <summary>The image (Simple and Sliced); none draws a solid rectangle.</summary>
    public Texture? Image;

    /// <summary>Part of the image to use, in texture fractions (u0, v0 top, u1, v1 bottom).</summary>
    public Vector4 UvRect = Quad.FullUv;

    /// <summary>Nine-slice border in image pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    /// <summary>Scale of the border from image pixels to UI units.</summary>
    public float BorderScale = 1;

    /// <summary>When set, the colour goes from <see cref="Widget.Color"/> at the top to this at the bottom.</summary>
    public bool Gradient;
    public Color GradientBottom = Color.White;

    internal override object? BatchKey => Kind != SpriteKind.Solid && Image != null ? Image : SolidKey;

    internal override void Fill(DrawCall call, in Matrix4x4 world, Color tint)
    {
        var r = RegionRect();
        var top = Color * tint;
        var bottom = Gradient ? GradientBottom.WithAlpha(GradientBottom.A * Color.A) * tint : top;
        if (Kind == SpriteKind.Solid || Image == null)
        {
            AddQuad(call.Quads, world, r.X, r.Y, r.Z, r.W, Quad.FullUv, top, bottom, solid: true);
            return;
        }
        var uv = UvRect;
        if (Kind == SpriteKind.Simple)
        {
            var d = ClampedRegion;
            var cut = new Vector4(uv.X + (uv.Z - uv.X) * d.X, uv.W + (uv.Y - uv.W) * d.W,
                uv.X + (uv.Z - uv.X) * d.Z, uv.W + (uv.Y - uv.W) * d.Y);
            AddQuad(call.Quads, world, r.X, r.Y, r.Z, r.W, cut, top, bottom, solid: false);
            return;
        }
        AddSliced(call.Quads, world, r, uv, top, bottom);
    }

    // Nine quads; borders shrink evenly when the rectangle is smaller than both borders together.
    private void AddSliced(QuadList quads, in Matrix4x4 m, Vector4 r, Vector4 uv, Color top, Color bottom)
    {
        var tw = Image!.Width * (uv.Z - uv.X);
        var th = Image.Height * (uv.W - uv.Y);
        var b = Border;
        float l = b.X * BorderScale, bo = b.Y * BorderScale, rt = b.Z * BorderScale, tp = b.W * BorderScale;
        var w = r.Z - r.X; var h = r.W - r.Y;
        if (l + rt > w && l + rt > 0) { var k = w / (l + rt); l *= k; rt *= k; }
        if (tp + bo > h && tp + bo > 0) { var k = h / (tp + bo); tp *= k; bo *= k; }
        Span<float> xs = [r.X, r.X + l, r.Z - rt, r.Z];
        Span<float> ys = [r.W, r.W - tp, r.Y + bo, r.Y]; // top to bottom
        Span<float> us = [uv.X, uv.X + (tw > 0 ? b.X / tw * (uv.Z - uv.X) : 0), uv.Z - (tw > 0 ? b.Z / tw * (uv.Z - uv.X) : 0), uv.Z];
        Span<float> vs = [uv.Y, uv.Y + (th > 0 ? b.W / th * (uv.W - uv.Y) : 0), uv.W - (th > 0 ? b.Y / th * (uv.W - uv.Y) : 0), uv.W];
        for (var row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0) continue;
            var t0 = h > 0 ? (r.W - ys[row]) / h : 0;
            var t1 = h > 0 ? (r.W - ys[row + 1]) / h : 0;
            var cTop = Color.Lerp(top, bottom, t0);
            var cBottom = Color.Lerp(top, bottom, t1);
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0) continue;
                AddQuad(quads, m, xs[col], ys[row + 1], xs[col + 1], ys[row],
                    new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), cTop, cBottom, solid: false);
            }
        }
    }
}

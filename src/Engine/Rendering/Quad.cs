using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One textured quadrilateral in screen pixels (origin top left, y down), corners clockwise from top left.
/// <see cref="Uv"/> is (u0, v0, u1, v1) with v0 the top row. Top and bottom colours allow a vertical gradient.
/// </summary>
public struct Quad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public Vector4 Uv;
    public Color Top, Bottom;

    /// <summary>Drawn without texture (plain colour), whatever the batch's texture is.</summary>
    public bool Solid;

    public static readonly Vector4 FullUv = new(0, 0, 1, 1);
}

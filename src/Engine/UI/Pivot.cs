using System.Numerics;

namespace Engine.UI;

/// <summary>Which point of a widget's rectangle sits on its object's position.</summary>
public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

internal static class PivotMath
{
    /// <summary>(x, y) fractions of the rectangle from its bottom left: (0, 0) bottom left, (1, 1) top right.</summary>
    public static Vector2 Offset(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0, 1),
        Pivot.Top => new(0.5f, 1),
        Pivot.TopRight => new(1, 1),
        Pivot.Left => new(0, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1, 0.5f),
        Pivot.BottomLeft => new(0, 0),
        Pivot.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };
}

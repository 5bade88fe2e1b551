using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// World space of the UI and 2D renderers: one unit is one screen pixel, the origin is the centre of the
/// screen, y points up. Screen space: pixels from the top left, y down.
/// </summary>
public static class ScreenSpace
{
    public static Vector2 ScreenSize => new(Platform.ScreenWidth, Platform.ScreenHeight);

    public static Vector2 WorldToScreen(Vector3 world) =>
        new(world.X + Platform.ScreenWidth * 0.5f, Platform.ScreenHeight * 0.5f - world.Y);

    public static Vector3 ScreenToWorld(Vector2 screen) =>
        new(screen.X - Platform.ScreenWidth * 0.5f, Platform.ScreenHeight * 0.5f - screen.Y, 0);

    /// <summary>Screen point of a local point of an object's space.</summary>
    public static Vector2 LocalToScreen(in Matrix4x4 world, float x, float y) =>
        WorldToScreen(Vector3.Transform(new Vector3(x, y, 0), world));
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI root: scales its object so that its children are laid out in UI units whatever the window
/// size. <see cref="PixelSizeAdjustment"/> converts screen pixels to UI units.
/// </summary>
public sealed class ScreenRoot : Component
{
    /// <summary>The design size in UI units (1280 x 720 by default).</summary>
    public int DesignWidth = 1280;
    public int DesignHeight = 720;

    /// <summary>
    /// Keep the design height (and width) on screen. Both: the whole design area stays visible; height only:
    /// the design height fills the screen height; neither: one UI unit is one pixel.
    /// </summary>
    public bool FitHeight = true;
    public bool FitWidth = true;

    /// <summary>The factor from screen pixels to UI units for the current screen size.</summary>
    public float PixelSizeAdjustment => AdjustmentFor(Platform.ScreenWidth, Platform.ScreenHeight);

    /// <summary>The screen's size in UI units.</summary>
    public Vector2 ScreenSizeInUnits => new(Platform.ScreenWidth * PixelSizeAdjustment, Platform.ScreenHeight * PixelSizeAdjustment);

    /// <summary>The factor for a given screen size in pixels.</summary>
    public float AdjustmentFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var byHeight = DesignHeight > 0 ? DesignHeight / (float)screenHeight : 1f;
        var byWidth = DesignWidth > 0 ? DesignWidth / (float)screenWidth : 1f;
        if (FitHeight && FitWidth) return MathF.Max(byHeight, byWidth);
        if (FitHeight) return byHeight;
        if (FitWidth) return byWidth;
        return 1f;
    }

    /// <summary>The first active root in the scene, or none.</summary>
    public static ScreenRoot? First => World.Current?.FindFirstActive<ScreenRoot>();

    protected override void OnCreate()
    {
        if (Node.World != null) UISystem.For(Node.World);
        Apply();
    }

    /// <summary>Sets the object's scale from the current screen size (the UI system does so every frame).</summary>
    internal void Apply()
    {
        var p = PixelSizeAdjustment;
        var s = 1f / p;
        var cur = Node.LocalScale;
        if (cur.X != s || cur.Y != s) Node.LocalScale = new Vector3(s, s, 1);
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Resizes the widget on its object (as a rule a background picture) to cover the screen, keeping its
/// aspect, grown by at most <see cref="MaxAspect"/>. Several size changes in one frame give one fill.
/// </summary>
public class FullFillScreen : Component
{
    /// <summary>The largest scale factor.</summary>
    public static float MaxAspect = 1.7f;

    public Widget? widget;
    public Vector2 initialSize;
    public RoutineHandle? delayFullFillCoroutine;
    public float lastScreenW;
    public float lastScreenH;

    protected override void OnCreate()
    {
        widget = Node.GetComponent<Widget>();
        if (widget != null) initialSize = widget.Size;
    }

    protected override void OnFrame()
    {
        if (widget == null) return;
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        if (w == lastScreenW && h == lastScreenH) return;
        lastScreenW = w;
        lastScreenH = h;
        if (delayFullFillCoroutine != null) StopRoutine(delayFullFillCoroutine);
        delayFullFillCoroutine = StartRoutine(StartDelayFullFill());
    }

    /// <summary>The screen's size in pixels.</summary>
    public static Vector2 GetScreenSize() => new(Platform.ScreenWidth, Platform.ScreenHeight);

    /// <summary>The factor that makes a w x h rectangle cover the screen, in UI units, capped at <see cref="MaxAspect"/>.</summary>
    public static float BestFitAspect(int w, int h)
    {
        var p = PixelSizeAdjustment();
        return Math.Min(Math.Max(Platform.ScreenWidth / (float)w, Platform.ScreenHeight / (float)h) * p, MaxAspect);
    }

    public static Vector2 BestFitSize(int w, int h)
    {
        var a = BestFitAspect(w, h);
        return new Vector2(MathF.Ceiling(a * w), MathF.Ceiling(a * h));
    }

    public void FullFill()
    {
        if (widget == null) return;
        var size = BestFitSize((int)initialSize.X, (int)initialSize.Y);
        widget.SetDimensions((int)size.X, (int)size.Y);
    }

    public IEnumerator StartDelayFullFill()
    {
        yield return Wait.EndOfFrame;
        FullFill();
        delayFullFillCoroutine = null;
    }

    // Screen pixels to UI units, from the UI root on the windows' root object.
    private static float PixelSizeAdjustment()
    {
        var root = WindowsRoot.Instance != null ? WindowsRoot.Instance.Node.GetComponent<ScreenRoot>() : null;
        return root != null ? root.PixelSizeAdjustment : 1f;
    }
}

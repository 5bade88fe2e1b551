namespace Engine.UI;

/// <summary>A bar whose foreground widget shows the part <see cref="Value"/> (0..1) of its rectangle.</summary>
public sealed class ProgressBar : Component, IUIUpdate
{
    private float _value = 1;

    /// <summary>The value a bar from a template starts with.</summary>
    public float StartValue = 1;

    /// <summary>The widget that shows the filled part; it keeps its full size, only a region of it is drawn.</summary>
    public Widget? Foreground;

    /// <summary>Optional widget behind the fill.</summary>
    public Widget? Background;

    public FillDirection Direction = FillDirection.LeftToRight;

    /// <summary>The filled part, clamped to 0..1 (a value that is not a number counts as 0).</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Clamp(value);
            Apply();
        }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    protected override void OnCreate()
    {
        _value = Clamp(StartValue);
        if (Node.World != null) UISystem.For(Node.World);
        Apply();
    }

    // The foreground may be set after the value; keep its region in step.
    void IUIUpdate.UIUpdate() => Apply();

    private void Apply()
    {
        if (Foreground == null) return;
        var v = _value;
        Foreground.DrawRegion = Direction switch
        {
            FillDirection.RightToLeft => new(1 - v, 0, 1, 1),
            FillDirection.BottomToTop => new(0, 0, 1, v),
            FillDirection.TopToBottom => new(0, 1 - v, 1, 1),
            _ => new(0, 0, v, 1),
        };
    }
}

namespace Engine.UI;

/// <summary>
/// A ticked / not-ticked value, toggled by a click. Its change handlers run on every change and once
/// when the check box starts, with its state then. The checkmark widget is shown only when ticked.
/// </summary>
public sealed class CheckBox : Component, IPointerHandler
{
    private bool _value;
    private bool _started;

    /// <summary>The state a check box from a template starts with.</summary>
    public bool StartsChecked;

    /// <summary>Shown (alpha 1) when ticked, hidden (alpha 0) otherwise.</summary>
    public Widget? Checkmark;

    /// <summary>Clicks toggle the value.</summary>
    public bool IsEnabled = true;

    /// <summary>Called in order on every change, and once at start.</summary>
    public List<WidgetCallback> ChangeHandlers = new();

    /// <summary>Ticked. Setting a different value runs the change handlers (once the check box has started).</summary>
    public bool Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            ApplyLook();
            if (_started) Notify();
        }
    }

    /// <summary>The check box whose change handlers are running, or none.</summary>
    public static CheckBox? Current
    {
        get => EngineServices.Current.CurrentCheckBox;
        private set => EngineServices.Current.CurrentCheckBox = value;
    }

    /// <summary>Adds a delegate to the change handlers.</summary>
    public void AddChangeHandler(Action action) => ChangeHandlers.Add(new WidgetCallback(action));

    protected override void OnCreate()
    {
        _started = false;
        _value = StartsChecked;
        ChangeHandlers ??= new List<WidgetCallback>();
        if (Node.World != null) UISystem.For(Node.World);
        ApplyLook();
    }

    protected override void OnStart()
    {
        _started = true;
        ApplyLook();
        Notify();
    }

    void IPointerHandler.PointerClick()
    {
        if (IsEnabled && IsActiveAndEnabled) Value = !Value;
    }

    private void ApplyLook()
    {
        if (Checkmark != null) Checkmark.Alpha = _value ? 1f : 0f;
    }

    private void Notify()
    {
        var previous = Current;
        Current = this;
        try { WidgetCallback.InvokeAll(ChangeHandlers); }
        finally { Current = previous; }
    }
}

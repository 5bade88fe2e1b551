using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A clickable object: on click it calls every entry of <see cref="ClickHandlers"/> in order. It tints its
/// target widget for hover, press and the disabled state. Its object needs a widget for its bounds.
/// </summary>
public sealed class Button : Component, IPointerHandler, IUIUpdate
{
    private bool _hovered, _pressed;
    private Vector3 _baseScale = Vector3.One;
    private bool _scaled;
    private int _lookShown = -1;

    /// <summary>Called in order on each click (method by name with a bound argument, or a delegate).</summary>
    public List<WidgetCallback> ClickHandlers = new();

    /// <summary>Clicks are taken and the normal look is shown (false: the disabled look, clicks ignored).</summary>
    public bool IsEnabled = true;

    /// <summary>The object whose widget is tinted; none: this button's own object.</summary>
    public SceneObject? TintTarget;

    public Color NormalColor = Color.White;
    public Color HoverColor = new(1.08f, 1.08f, 1.08f, 1);
    public Color PressedColor = new(0.8f, 0.8f, 0.8f, 1);
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.85f);

    /// <summary>Scale of the object while pressed (1: no change).</summary>
    public float PressedScale = 0.96f;

    public bool IsHovered => _hovered && IsEnabled;
    public bool IsPressed => _pressed && IsEnabled;

    /// <summary>The button whose handlers are running, or none.</summary>
    public static Button? Current
    {
        get => EngineServices.Current.CurrentButton;
        private set => EngineServices.Current.CurrentButton = value;
    }

    /// <summary>Adds a handler that calls the method by name on the target with one bound argument.</summary>
    public void AddHandler(Component target, string method, object? argument = null) =>
        ClickHandlers.Add(new WidgetCallback(target, method, argument));

    /// <summary>Adds a delegate handler.</summary>
    public void AddHandler(Action action) => ClickHandlers.Add(new WidgetCallback(action));

    /// <summary>Runs the click handlers as a click would (when enabled).</summary>
    public void Click()
    {
        if (!IsEnabled || !IsActiveAndEnabled) return;
        var previous = Current;
        Current = this;
        try { WidgetCallback.InvokeAll(ClickHandlers); }
        finally { Current = previous; }
    }

    protected override void OnCreate()
    {
        _hovered = _pressed = false;
        _scaled = false;
        _lookShown = -1;
        ClickHandlers ??= new List<WidgetCallback>();
        if (Node.World != null) UISystem.For(Node.World);
        UpdateLook();
    }

    protected override void OnDisabled()
    {
        _hovered = _pressed = false;
        UpdateLook();
    }

    // The enabled flag is a plain field; show its look when it changes.
    void IUIUpdate.UIUpdate()
    {
        if (!IsEnabled && (_pressed || _hovered)) { _pressed = _hovered = false; }
        if (_lookShown != LookIndex) UpdateLook();
    }

    private int LookIndex => !IsEnabled ? 0 : _pressed ? 1 : _hovered ? 2 : 3;

    void IPointerHandler.PointerHover(bool over)
    {
        if (!IsEnabled) return;
        _hovered = over;
        UpdateLook();
    }

    void IPointerHandler.PointerPress(bool down)
    {
        if (!IsEnabled && down) return;
        _pressed = down;
        UpdateLook();
    }

    void IPointerHandler.PointerClick() => Click();

    private void UpdateLook()
    {
        if (Node == null) return;
        var target = TintTarget ?? Node;
        var widget = target.GetComponent<Widget>();
        if (widget != null)
        {
            widget.TintColor = LookIndex switch { 0 => DisabledColor, 1 => PressedColor, 2 => HoverColor, _ => NormalColor };
        }
        _lookShown = LookIndex;
        if (PressedScale != 1f)
        {
            if (_pressed && IsEnabled && !_scaled)
            {
                _baseScale = Node.LocalScale;
                Node.LocalScale = _baseScale * new Vector3(PressedScale, PressedScale, 1);
                _scaled = true;
            }
            else if ((!_pressed || !IsEnabled) && _scaled)
            {
                Node.LocalScale = _baseScale;
                _scaled = false;
            }
        }
    }
}

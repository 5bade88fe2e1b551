namespace Engine.UI;

/// <summary>
/// One entry of a widget's handler list: either a call of a method by name on a component, with one
/// bound argument, or a plain delegate.
/// </summary>
public sealed class WidgetCallback : IDeepCopy, IRemappedCopy
{
    public WidgetCallback() { }

    public WidgetCallback(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public WidgetCallback(Action action) => Action = action;

    /// <summary>The component whose method is called.</summary>
    public Component? Target;

    /// <summary>The method's name; the method takes no parameter or one that fits <see cref="Argument"/>.</summary>
    public string Method = "";

    /// <summary>The bound argument passed on every call.</summary>
    [NotSerialised] public object? Argument;

    /// <summary>A delegate called instead of the method, when set.</summary>
    [NotSerialised] public Action? Action;

    /// <summary>Calls the handler. A destroyed target is skipped; exceptions are logged.</summary>
    public void Invoke()
    {
        if (Action != null)
        {
            try { Action(); }
            catch (Exception ex) { EngineConsole.Exception(ex, "widget callback"); }
            return;
        }
        if (Target == null || string.IsNullOrEmpty(Method)) return;
        if (!MethodInvoker.TryInvoke(Target, Method, Argument))
            EngineConsole.Warning($"{Target.GetType().Name} has no method '{Method}' for a widget callback.");
    }

    /// <summary>Calls every handler of a list, on a copy so handlers may change the list.</summary>
    public static void InvokeAll(List<WidgetCallback>? list)
    {
        if (list == null || list.Count == 0) return;
        if (list.Count == 1) { list[0].Invoke(); return; }
        foreach (var h in list.ToArray()) h.Invoke();
    }

    public object DeepCopy() => new WidgetCallback { Target = Target, Method = Method, Argument = Argument, Action = Action };

    // In a copied tree the handler calls the copy's component, with the copy's object as its argument.
    object IRemappedCopy.CopyRemapped(Func<object?, object?> remap) => new WidgetCallback
    {
        Target = remap(Target) as Component ?? Target,
        Method = Method,
        Argument = Argument is SceneObject or Component ? remap(Argument) : Argument,
        Action = Action,
    };

    public override string ToString() => Action != null ? "delegate" : $"{Target?.GetType().Name}.{Method}({Argument})";
}

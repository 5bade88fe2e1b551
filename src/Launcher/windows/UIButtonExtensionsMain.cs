using Engine;
using Engine.UI;

/// <summary>Wires a window's buttons to its click handler.</summary>
public static class UIButtonExtensionsMain
{
    /// <summary>
    /// Replaces every click handler of the button with one call of "OnClickButtons" on the handler,
    /// bound to the button's own object. A null button is ignored.
    /// </summary>
    public static void SetEventHandlerMain(this Button? button, Component handler)
    {
        if (button == null) return;
        button.ClickHandlers.Clear();
        button.AddHandler(handler, nameof(ViewBaseAOT.OnClickButtons), button.Node);
    }
}

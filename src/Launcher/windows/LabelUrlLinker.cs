using Engine;
using Engine.UI;

/// <summary>Turns a click on a link inside its label's text into a call of the stored callback with the link's target.</summary>
public class LabelUrlLinker : Component
{
    public Label? lb;
    public Action<string>? linkAction;

    protected override void OnStart() => lb = Node.GetComponent<Label>();

    /// <summary>Stores the callback; a later call replaces it.</summary>
    public void SetLinkAction(Action<string>? action) => linkAction = action;

    /// <summary>Called by the widget layer (by name) when the label is clicked.</summary>
    public void OnClick()
    {
        if (lb == null) return;
        var target = lb.GetLinkAtPosition(UIInput.LastHitPosition);
        if (string.IsNullOrEmpty(target) || linkAction == null) return;
        linkAction(target);
    }
}

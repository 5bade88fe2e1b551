/*
 * Binds one permission to the child widgets of a row; KVLPermissionDesc adds it to each row, then
 * calls UpdateMe. Ticks pass through OnToggleChange to the window's callback, which reads data and
 * selected back to decide whether Agree is enabled.
 */
using Engine;
using Engine.UI;

/// <summary>One row of the consent window: a permission's name and description, its necessary mark and its check box.</summary>
public class PermissionItem : Component
{
    public Permission? data;
    public Label? lbName;
    public Label? lbDesc;
    public Sprite? sprNecessary;
    public Sprite? sprNoSlt;
    public CheckBox? toggle;
    public Action? actionOnToggleChange;

    /// <summary>The check box is ticked.</summary>
    public bool selected => toggle != null && toggle.Value;

    /// <summary>
    /// Finds the parts here, not in OnStart, because UpdateMe follows directly after the component
    /// is added and skips parts that are null.
    /// </summary>
    protected override void OnCreate()
    {
        lbName = Part<Label>("lb_name");
        lbDesc = Part<Label>("lb_desc");
        sprNecessary = Part<Sprite>("gou");
        sprNoSlt = Part<Sprite>("noSlt");
        toggle = Part<CheckBox>("checkBox");
        toggle?.AddChangeHandler(OnToggleChange);
    }

    protected override void OnStart() { }

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }

    /// <summary>Shows the permission, unticked; <paramref name="OnToggleChange"/> hears every tick and untick.</summary>
    public void UpdateMe(Permission data, Action? OnToggleChange)
    {
        this.data = data;
        actionOnToggleChange = OnToggleChange;
        if (lbName != null) lbName.Text = data.name ?? "";
        if (lbDesc != null) lbDesc.Text = data.desc ?? "";
        sprNecessary?.Node.SetActive(data.necessary);
        if (toggle != null) toggle.Value = false;
        // Called directly so that the noSlt sprite is right even if setting the box raised no
        // change.
        UpdateSelect();
    }

    public void UpdateSelect() => sprNoSlt?.Node.SetActive(!selected);

    public void OnToggleChange()
    {
        actionOnToggleChange?.Invoke();
        UpdateSelect();
    }

    private T? Part<T>(string name) where T : Component
    {
        // Searches direct children only; the first name match ends the search, even without a T on
        // it.
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.Name == name) return child.GetComponent<T>();
        }
        return null;
    }
}

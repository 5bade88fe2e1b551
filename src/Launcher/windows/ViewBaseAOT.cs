using Engine;

/// <summary>
/// Base of every window. Owns the create / show / hide cycle and its flags and calls the hooks at fixed
/// points of it; subclasses override hooks only. Main thread only.
/// </summary>
public class ViewBaseAOT : Component
{
    /// <summary>True: listeners are bound at every show and removed at every hide; false: bound once, at creation.</summary>
    public bool dynamicListener = true;

    /// <summary>True: the manager stacks the window, makes it current and renumbers depths when it is shown.</summary>
    public bool ordering = true;

    /// <summary>The window is not returned to: hidden when another window is shown over it, dropped when going back.</summary>
    public bool noBack;

    /// <summary>A setting for subclasses; the window system itself does not read it.</summary>
    public bool goBackWhenClickBackground = true;

    public bool visibled_TAMRO;
    public bool created_TAMRO;
    public bool started_TAMRO;

    /// <summary>The window is shown.</summary>
    public bool visible => visibled_TAMRO;

    // ---- cycle -----------------------------------------------------------

    public virtual void Create()
    {
        if (created_TAMRO) return;
        OnAwakeOrlux();
        if (!dynamicListener) BindListeners_TAMRO();
        created_TAMRO = true;
    }

    public virtual void ShowPage(int page) { }

    public virtual void OnTweenComplete(object param) { }

    public virtual void OnTweenUpdate(object param) { }

    // The per-frame and late-frame callbacks are the component's own virtuals (OnFrame, OnLateFrame): a window
    // overrides them when it needs them, and a window that does not costs the frame loop nothing.

    public virtual void BindListeners_TAMRO() { }

    public virtual void RemoveListeners() { }

    public virtual void OnAwakeOrlux() { }

    public virtual void OnStart_TAMRO() { }

    public virtual bool OnHideOrlux() => true;

    public virtual void OnShowMe()
    {
        OnShowOrlux();
        if (dynamicListener) BindListeners_TAMRO();
    }

    public virtual void OnShowOrlux() { }

    public virtual void Show()
    {
        // The object is activated even for a window that is not created yet, or already shown.
        Node.SetActive(true);
        if (!created_TAMRO || visibled_TAMRO) return;
        if (!started_TAMRO)
        {
            OnStart_TAMRO();
            started_TAMRO = true;
        }
        visibled_TAMRO = true;
        OnShowMe();
    }

    public virtual void Hide()
    {
        if (created_TAMRO && visibled_TAMRO)
        {
            visibled_TAMRO = false;
            if (dynamicListener) RemoveListeners();
            OnHideOrlux();
        }
        Node.SetActive(false);
    }

    // Physics slots: windows never collide, but subclasses may declare these.
    public virtual void OnControllerHit(object hit) { }

    public virtual void OnCollisionBegin(object collision) { }

    public virtual void OnTriggerBegin(object other) { }

    protected override void OnDestroyed() { }

    public virtual void OnTextureAnimationEnd(object textureAnimation) { }

    /// <summary>The click handler of every button wired with <see cref="UIButtonExtensionsMain.SetEventHandlerMain"/>.</summary>
    public virtual void OnClickButtons(object go) { }

    public virtual void ShowWindow_TAMRO(bool only, int page) => GUIManagerAOT.Instance!.Show(this, only, page);

    // ---- forwarding ------------------------------------------------------

    /// <summary>The hide hooks without touching the flags or the object (for the game module).</summary>
    public void OnHideMe()
    {
        if (dynamicListener) RemoveListeners();
        OnHideOrlux();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void GoBack() => GUIManagerAOT.Instance!.GoBack_TAMRO();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void ForceAwake_TAMRO() { }

    // ---- lookups ---------------------------------------------------------

    /// <summary>The first object of that name below the window, the window's own object first.</summary>
    public SceneObject? GetChild(string name) => GameObjectExtensionsMain.ChildMain(Node, name);

    /// <summary>A path when the name holds "/", else the first object of that name below the window.</summary>
    public SceneObject? Find(string name) =>
        name.Contains('/') ? Node.Find(name) : GameObjectExtensionsMain.ChildMain(Node, name);

    /// <summary>Path lookup only: a plain name finds a direct child.</summary>
    public SceneObject? FindComponentOrlux(string name) => Node.Find(name);

    public T? FindComponentOrlux<T>(string xname) where T : class
    {
        var target = xname.Contains('/') ? Node.Find(xname) : GameObjectExtensionsMain.ChildMain(Node, xname);
        return target?.GetComponent<T>();
    }

    public List<T>? FindComponentArrayInChildren_TAMRO<T>(string xpath, string childName) where T : Component
    {
        var root = Node.Find(xpath);
        if (root == null) return null;
        return GameObjectExtensionsMain.FindComponentArrayByNameMain<T>(root, childName);
    }

    public T[]? FindComponentsInChildren<T>(string xname) where T : class
    {
        var root = Node.Find(xname);
        return root?.GetComponentsInChildren<T>(includeInactive: true).ToArray();
    }

    public T? GetControl_TAMRO<T>(string name) where T : Component =>
        GameObjectExtensionsMain.GetComponentOnChildMain<T>(Node, name);
}

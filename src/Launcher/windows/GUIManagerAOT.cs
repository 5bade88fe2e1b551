using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

/// <summary>
/// The window manager of the launcher and the game module: loads window templates by class name, keeps
/// every window it made, keeps the stack of shown windows (entry 0 is the front) and renumbers depths so
/// that nearer windows draw on top. Windows are hidden and kept, never destroyed. Main thread only.
/// </summary>
public class GUIManagerAOT : BaseController_TAMRO
{
    public const string RootTag = "MainUI";
    public const string RootTemplate = "Prefabs/WindowsRoot";
    public const string LoadingWindowName = "KVLLoadingWindow";
    public const string LoadingWindowTemplate = "KUI/KVLLoadingWindow";
    private const string BuiltinFolder = "KUI/";
    private static readonly CompositeFormat HubPathFormat = CompositeFormat.Parse("KUI/{0}.prefab");

    /// <summary>The manager; null until the base initialisation creates and sets it.</summary>
    public static GUIManagerAOT? Instance { get; set; }

    /// <summary>Where going back ends when the stack has nothing to return to.</summary>
    public ViewBaseAOT? mainGUI;

    internal ViewBaseAOT? currentWindow_;
    internal readonly List<ViewBaseAOT> createdWindows_ = new();
    internal readonly List<ViewBaseAOT> showWindows_ = new();

    /// <summary>The parent of all windows: the object tagged "MainUI", looked up anew on every use.</summary>
    public static SceneObject? Root => SceneObject.FindWithTag(RootTag);

    public bool anyWindowOpend => showWindows_.Count > 0;

    /// <summary>The front window of the stack, or null.</summary>
    public ViewBaseAOT? front => showWindows_.Count > 0 ? showWindows_[0] : null;

    /// <summary>The current window (read-only view for the game module and tests).</summary>
    public ViewBaseAOT? CurrentWindow => currentWindow_;

    /// <summary>The shown-window stack, front first.</summary>
    public IReadOnlyList<ViewBaseAOT> ShownWindows => showWindows_;

    /// <summary>Every window the manager obtained, in order of creation.</summary>
    public IReadOnlyList<ViewBaseAOT> CreatedWindows => createdWindows_;

    public static string GetPath_TAMRO(string name) => string.Format(CultureInfo.InvariantCulture, HubPathFormat, name);

    public static string GetPath_TAMRO<T>() => GetPath_TAMRO(typeof(T).Name);

    // ---- getting windows ---------------------------------------------------

    /// <summary>The window of type T; a missing one is loaded through the resource hub.</summary>
    public T? Get<T>() where T : ViewBaseAOT, new() => Get<T>(false);

    /// <summary>
    /// The window of type T (or a subtype). A missing one is loaded from the built-in resources
    /// (<paramref name="inResources"/>) or through the resource hub, created, and comes back hidden.
    /// </summary>
    public T? Get<T>(bool inResources) where T : ViewBaseAOT, new()
    {
        for (var i = 0; i < createdWindows_.Count; i++)
        {
            if (createdWindows_[i] is not T found) continue;
            if (found.IsAlive) return found;
            // A destroyed window is dropped so that its replacement is found from now on.
            createdWindows_.RemoveAt(i);
            break;
        }

        var node = TryLoadGameObject(typeof(T).Name, inResources);
        if (node == null)
        {
            EngineConsole.Error($"GUIManagerAOT: no template for the window {typeof(T).Name}.");
            return null;
        }
        var window = AddWindowComponent_<T>(node);
        window.Create();
        createdWindows_.Add(window);
        return window;
    }

    /// <summary>The window of type T on the given object (or the first active one in the scene), placed under the root.</summary>
    public T GetWithTransform<T>(SceneObject node) where T : ViewBaseAOT, new()
    {
        var window = SceneObject.FindFirstActive<T>() ?? AddWindowComponent_<T>(node);
        node.SetParent(Root, keepWorldPlacement: false);
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalScale = System.Numerics.Vector3.One;
        window.Create();
        createdWindows_.Add(window);
        return window;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public T AddWindowComponent_<T>(SceneObject node) where T : ViewBaseAOT, new() =>
        node.GetComponent<T>() ?? node.AddComponent<T>();

    /// <summary>A window object: the root's direct child of that name, else a new instance of its template; inactive.</summary>
    public SceneObject? TryLoadGameObject(string name, bool inResources)
    {
        var node = Root?.Find(name);
        if (node == null) node = LoadUI(name, inResources);
        node?.SetActive(false);
        return node;
    }

    public SceneObject? LoadUI(string name, bool inResources)
    {
        var template = inResources
            ? Gen.LoadResource<SceneObject>(BuiltinFolder + name)
            : Gen.LoadExternResource_TAMRO<SceneObject>(GetPath_TAMRO(name));
        return template == null ? null : LoadUI(template, false);
    }

    /// <summary>Instantiates a window template under the root; <paramref name="hide"/> has no effect.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public SceneObject? LoadUI(SceneObject? template, bool hide)
    {
        if (template == null) return null;
        var instance = template.Instantiate(Root, keepWorldPlacement: true);
        instance.LocalPosition = template.LocalPosition;
        instance.LocalScale = System.Numerics.Vector3.One;
        return instance;
    }

    // ---- the stack -------------------------------------------------------

    /// <summary>Shows a window: <paramref name="only"/> hides every stacked window first. False for a destroyed window.</summary>
    public bool Show(ViewBaseAOT? window, bool only, int page)
    {
        if (only) Close();
        else if (currentWindow_ != null && currentWindow_.noBack) currentWindow_.Hide();

        if (window is null) return false;
        if (!window.ordering)
        {
            if (!window.IsAlive) return false;
            window.Show();
            return true;
        }

        currentWindow_ = window;
        if (!window.IsAlive) return false;
        AddVisibleWindow_(window);
        window.Show();
        window.ShowPage(page);
        RecalculateVisibleObjectHierarchy();
        return true;
    }

    /// <summary>Puts the window at the front unless it is already stacked (then it keeps its place).</summary>
    public void AddVisibleWindow_(ViewBaseAOT window)
    {
        if (!showWindows_.Contains(window)) showWindows_.Insert(0, window);
    }

    /// <summary>Takes the window off the stack; it neither hides it nor renumbers depths.</summary>
    public void Hide(ViewBaseAOT? window)
    {
        if (window == null) return;
        var wasCurrent = ReferenceEquals(window, currentWindow_);
        showWindows_.Remove(window);
        if (showWindows_.Count > 0) currentWindow_ = showWindows_[0];
        else if (wasCurrent) currentWindow_ = null;
    }

    /// <summary>Hides the window of type T (loading and creating it first when it never was).</summary>
    public void Hide<T>() where T : ViewBaseAOT, new()
    {
        var window = Get<T>();
        if (window != null) window.Hide();
    }

    /// <summary>Hides every stacked window, front to back; the stack keeps them.</summary>
    public void Close()
    {
        foreach (var w in showWindows_.ToArray())
            if (w.IsAlive) w.Hide();
    }

    public void GoBack_TAMRO()
    {
        if (currentWindow_ != null)
        {
            currentWindow_.Hide();
            currentWindow_ = null;
        }

        var found = false;
        while (showWindows_.Count > 0)
        {
            if (!showWindows_[0].noBack)
            {
                currentWindow_ = showWindows_[0];
                found = true;
                break;
            }
            showWindows_.RemoveAt(0);
        }

        if (!found && currentWindow_ == null && mainGUI != null) currentWindow_ = mainGUI;

        if (currentWindow_ != null)
        {
            currentWindow_.Show();
            AddVisibleWindow_(currentWindow_);
        }
        RecalculateVisibleObjectHierarchy();
    }

    // ---- depths ----------------------------------------------------------

    /// <summary>Numbers panel depths from the back window to the front, so nearer windows draw on top.</summary>
    public void RecalculateVisibleObjectHierarchy()
    {
        var panel = 0;
        for (var i = showWindows_.Count - 1; i >= 0; i--)
        {
            var window = showWindows_[i];
            if (!window.IsAlive) continue;
            var widget = 1;
            NormalizeObject(window.Node, ref panel, ref widget);
        }
    }

    /// <summary>
    /// A panel takes the next panel depth and numbers its own widgets from 1; other objects number their
    /// widgets on with the caller's counter.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void NormalizeObject(SceneObject node, ref int currentPanelDepth, ref int currentWidgetDepth)
    {
        var panel = node.GetComponent<Panel>();
        if (panel != null)
        {
            panel.Depth = currentPanelDepth;
            currentPanelDepth++;
            var local = 1;
            for (var i = 0; i < node.ChildCount; i++)
            {
                NormalizeObject(node.GetChild(i), ref currentPanelDepth, ref local);
                local++;
            }
            return;
        }

        var widget = node.GetComponent<Widget>();
        if (widget != null)
        {
            widget.Depth = currentWidgetDepth;
            currentWidgetDepth++;
        }
        for (var i = 0; i < node.ChildCount; i++)
            NormalizeObject(node.GetChild(i), ref currentPanelDepth, ref currentWidgetDepth);
    }

    // ---- start-up ----------------------------------------------------------

    /// <summary>Makes sure the persistent root exists, publishes it and creates the loading window.</summary>
    public override IEnumerator Initialize()
    {
        yield return CheckWindowsRoot();
        APPGlobals.uiRoot = Root;
        yield return CheckResourceLoadingWindow();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public IEnumerator CheckWindowsRoot()
    {
        if (WindowsRoot.Instance != null) yield break;
        var template = Gen.LoadResource<SceneObject>(RootTemplate);
        if (template == null)
        {
            EngineConsole.Error($"GUIManagerAOT: the built-in template {RootTemplate} is missing.");
            yield break;
        }
        var root = template.Instantiate();
        root.MarkKeepAcrossScenes();
        yield return null;
    }

    public IEnumerator CheckResourceLoadingWindow()
    {
        if (UILoadingWinView.Instance != null) yield break;

        var node = WindowsRoot.Instance != null ? WindowsRoot.Instance.Node.Find(LoadingWindowName) : null;
        if (node == null)
        {
            var template = Gen.LoadResource<SceneObject>(LoadingWindowTemplate);
            if (template == null)
            {
                EngineConsole.Error($"GUIManagerAOT: the built-in template {LoadingWindowTemplate} is missing.");
                yield break;
            }
            node = template.Instantiate();
        }

        var manager = Instance ?? this;
        var window = manager.GetWithTransform<UILoadingWinView>(node);
        // Stacked at the back without being shown through Show: it stays as instantiated.
        manager.showWindows_.Add(window);
        yield return null;
    }

    /// <summary>Loads, creates and hides a window ahead of its first use (for the game module).</summary>
    public IEnumerator PreLoadWindow<T>(bool hide) where T : ViewBaseAOT, new()
    {
        var node = Root?.Find(typeof(T).Name);
        if (node == null)
        {
            var template = Gen.LoadExternResource_TAMRO<SceneObject>(FF1.File.EnsureNameWithOutExtenision(GetPath_TAMRO<T>()));
            node = LoadUI(template, hide);
        }
        if (node != null)
        {
            var window = GameObjectExtensionsMain.TryGetComponentMain<T>(node);
            window.Create();
            window.Hide();
            createdWindows_.Add(window);
        }
        yield return null;
    }
}

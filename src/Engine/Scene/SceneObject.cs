using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, ordered children, placement, an active flag and components.
/// A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _destroyed;
    private bool _destroyingChildren;

    /// <summary>Creates an object in the current world's scene (a root until re-parented).</summary>
    public SceneObject(string name = "Object") : this(name, World.Current) { }

    internal SceneObject(string name, World? world)
    {
        Name = name;
        World = world;
        world?.AddRoot(this);
    }

    /// <summary>Creates an object outside every scene, as templates are: no callbacks run on it.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>The world the object lives in; null for a detached template object.</summary>
    public World? World { get; private set; }

    public bool IsAlive => !_destroyed;
    public bool IsInScene => World != null && !_destroyed;
    public bool KeepAcrossScenes { get; private set; }

    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return !_destroyed;
        }
    }

    // ---- placement -------------------------------------------------------

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => _parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 WorldPosition
    {
        get => _parent is { } p ? Vector3.Transform(LocalPosition, p.WorldMatrix) : LocalPosition;
        set
        {
            if (_parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    /// <summary>The scale the object has in the world (parents' scales multiplied in).</summary>
    public Vector3 WorldScale => _parent is { } p ? LocalScale * p.WorldScale : LocalScale;

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root), optionally keeping its world placement.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be its own ancestor.");

        var world = WorldMatrix;
        var wasActive = ActiveInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else World?.RemoveRoot(this);

        _parent = parent;
        List<Component>? joined = null;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.World != World) Rehome(parent.World, joined = new());
        }
        else World?.AddRoot(this);

        if (keepWorldPlacement)
        {
            var local = parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var inv) ? world * inv : world;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                LocalScale = s; LocalRotation = r; LocalPosition = t;
            }
        }

        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);

        // Components that joined a scene begin their life there, as an instantiated copy's do.
        if (joined != null && World != null)
            foreach (var c in joined)
                if (c.IsAlive) c.RunCreate();
    }

    // A detached template subtree that is put under a scene object joins that scene.
    private void Rehome(World? world, List<Component> joined)
    {
        if (World == world) return;
        World = world;
        foreach (var c in _components)
        {
            // A component that already lives (it was in a scene before) stays registered where it was.
            if (world == null || c.IsCreated) continue;
            world.Register(c);
            joined.Add(c);
        }
        foreach (var child in _children) child.Rehome(world, joined);
    }

    internal static SceneObject CreateChildRaw(string name, SceneObject parent)
    {
        var o = new SceneObject(name, null) { _parent = parent, World = parent.World };
        parent._children.Add(o);
        return o;
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    // ---- activity --------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        var now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    internal void PropagateActive(bool active)
    {
        if (World == null) return;
        // Snapshot: enable/disable callbacks may add components or children.
        foreach (var c in _components.ToArray())
            if (c.Enabled) c.NotifyActiveChanged(active);
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActive(active);
    }

    // ---- lookup ----------------------------------------------------------

    /// <summary>
    /// Finds a descendant by a "/"-separated path of child names, taking the first match at each level.
    /// A plain name finds a direct child only.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (_destroyed || string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    // ---- components ------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a fresh component; its creation callback runs at once, inside this call.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component.Node != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (World != null)
        {
            World.Register(component);
            component.RunCreate();
        }
        return component;
    }

    /// <summary>Attaches a component without running callbacks (template building and cloning).</summary>
    internal void AttachSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Components of a type on this object and its descendants, pre-order, own first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(this, typeof(T), includeInactive, result);
        return result;
    }

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var result = new List<Component>();
        CollectComponents(this, type, includeInactive, result);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = GetComponentsInChildren<T>(includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    private static void CollectComponents<T>(SceneObject o, Type type, bool includeInactive, List<T> into) where T : class
    {
        if (o._destroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        foreach (var c in o._components)
            if (type.IsInstanceOfType(c) && c.IsAlive) into.Add((T)(object)c);
        foreach (var child in o._children) CollectComponents(child, type, includeInactive, into);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Calls a method by name on every component of this object that has it, with one optional argument.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        var any = false;
        foreach (var c in _components.ToArray())
            any |= c.IsAlive && MethodInvoker.TryInvoke(c, methodName, argument);
        return any;
    }

    // ---- scene-wide ------------------------------------------------------

    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    public static T? FindFirstActive<T>() where T : class => World.Current?.FindFirstActive<T>();

    public void MarkKeepAcrossScenes()
    {
        var root = this;
        while (root._parent != null) root = root._parent;
        root.KeepAcrossScenes = true;
    }

    // ---- life ------------------------------------------------------------

    /// <summary>Destroys the object, its children and components; afterwards it counts as none.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null) return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        var wasActive = ActiveInHierarchy;
        if (_children.Count > 0)
        {
            // Each child leaving the list on its own would shift the rest: quadratic in the number of
            // children. They stay listed (as none) until all are gone, then leave in one pass.
            _destroyingChildren = true;
            try
            {
                foreach (var child in _children.ToArray()) child.DestroyNow();
            }
            finally
            {
                _destroyingChildren = false;
                _children.RemoveAll(c => c._destroyed);
            }
        }
        foreach (var c in _components.ToArray()) c.DestroyFromObject(wasActive);
        _destroyed = true;
        if (_parent != null)
        {
            if (!_parent._destroyingChildren) _parent._children.Remove(this);
        }
        else World?.RemoveRoot(this);
        _parent = null;
    }

    /// <summary>
    /// Copies this tree into the scene (the copy keeps the name, with no suffix). A copy that fails (a
    /// component that cannot be made) throws and leaves nothing in the scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null, bool keepWorldPlacement = true)
        => SceneCloner.Clone(this, parent, keepWorldPlacement);

    private void ThrowIfDestroyed()
    {
        if (_destroyed) throw new InvalidOperationException($"The object '{Name}' was destroyed.");
    }

    public override string ToString() => Name;

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNone = a is null || a._destroyed;
        var bNone = b is null || b._destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. All callbacks run on the main thread.
/// A destroyed component compares equal to null.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _destroyed;
    private bool _created;
    private bool _enabledNotified;
    internal bool Started;
    internal ComponentTypeInfo? TypeInfo;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Node { get; private set; } = null!;

    public bool IsAlive => !_destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            if (Node != null && Node.ActiveInHierarchy && Node.World != null) NotifyActiveChanged(value);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && Node != null && Node.ActiveInHierarchy;

    /// <summary>Runs once, inside the call that adds the component (or instantiates its template).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once, before the component's first frame callback.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs every frame after all frame callbacks and routines, while active and enabled.</summary>
    protected virtual void OnLateFrame() { }

    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // ---- routines --------------------------------------------------------

    /// <summary>
    /// Starts a step-wise routine on this component; it runs at once up to its first wait. Routines resume
    /// after the frame callbacks and before the late ones (end-of-frame waits after the late ones). They go
    /// on while the object is inactive or the component disabled, and end when the component or its object
    /// is destroyed, when stopped, or at quit.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = Node?.World ?? throw new InvalidOperationException("Routines need a component in a scene.");
        return world.Routines.Start(this, routine, null);
    }

    /// <summary>Starts the routine returned by this component's parameterless method of that name.</summary>
    public RoutineHandle? StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            EngineConsole.Error($"StartRoutine: {GetType().Name} has no routine method '{methodName}'.");
            return null;
        }
        var world = Node?.World ?? throw new InvalidOperationException("Routines need a component in a scene.");
        return world.Routines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    /// <summary>Ends the routine where it stands; its finally blocks run. An empty handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) Node?.World?.Routines.Stop(handle);
    }

    /// <summary>Ends every routine of this component started by that method name.</summary>
    public void StopRoutine(string methodName) => Node?.World?.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Node?.World?.Routines.StopAll(this);

    // ---- engine side -----------------------------------------------------

    internal void Attach(SceneObject node) => Node = node;

    internal bool IsCreated => _created;

    internal void RunCreate()
    {
        if (_created) return;
        _created = true;
        Invoke(OnCreate, nameof(OnCreate));
        if (!_destroyed && IsActiveAndEnabled) NotifyActiveChanged(true);
    }

    internal void RunStart()
    {
        Started = true;
        Invoke(OnStart, nameof(OnStart));
    }

    // The two per-frame callbacks call directly: a delegate per call would allocate every frame.
    internal void RunFrame()
    {
        try { OnFrame(); }
        catch (Exception ex) { EngineConsole.Exception(ex, $"{GetType().Name}.{nameof(OnFrame)}"); }
    }

    internal void RunLateFrame()
    {
        try { OnLateFrame(); }
        catch (Exception ex) { EngineConsole.Exception(ex, $"{GetType().Name}.{nameof(OnLateFrame)}"); }
    }

    internal void NotifyActiveChanged(bool active)
    {
        if (!_created || _destroyed || _enabledNotified == active) return;
        _enabledNotified = active;
        if (active) Invoke(OnEnabled, nameof(OnEnabled));
        else Invoke(OnDisabled, nameof(OnDisabled));
    }

    /// <summary>Destroys only this component.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null) return;
        component.DestroyFromObject(component.Node?.ActiveInHierarchy ?? false);
        component.Node?.RemoveComponent(component);
    }

    internal void DestroyFromObject(bool wasActive)
    {
        if (_destroyed) return;
        if (wasActive && _enabled && _created) NotifyActiveChanged(false);
        Node?.World?.Routines.StopAll(this);
        if (_created) Invoke(OnDestroyed, nameof(OnDestroyed));
        _destroyed = true;
        Node?.World?.Unregister(this);
    }

    // A callback's exception is logged and does not stop the frame, as in any engine.
    private void Invoke(Action callback, string name)
    {
        try { callback(); }
        catch (Exception ex) { EngineConsole.Exception(ex, $"{GetType().Name}.{name}"); }
    }

    public override string ToString() => $"{Node?.Name} ({GetType().Name})";

    public static bool operator ==(Component? a, Component? b)
    {
        var aNone = a is null || a._destroyed;
        var bNone = b is null || b._destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

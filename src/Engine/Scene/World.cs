using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The running scene, its engine services and its frame loop. The current world belongs to the flow of
/// work that made it current (a thread and the tasks, threads and timers it starts), so two worlds can
/// run side by side; a host (the window or the headless driver) calls <see cref="RunFrame"/> once a frame
/// on the main thread.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action<World>> _frameHooks = new();
    private int _hookAt = -1; // the hook the frame is running, -1 between walks
    private int _mainThreadId;

    private static readonly AsyncLocal<World?> CurrentInFlow = new();

    public World(IClock clock, EngineServices? services = null)
    {
        Services = services ?? new EngineServices();
        Time = new FrameTime(clock);
        Routines = new RoutineScheduler(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// The current world of this flow of work (the last one made current in it, or that ran a frame in it);
    /// where none was, the world a real frame loop runs.
    /// </summary>
    public static World? Current
    {
        get => CurrentInFlow.Value ?? Hosted;
        private set => CurrentInFlow.Value = value;
    }

    /// <summary>The world of the process's real frame loop, for work that started outside every world's flow.</summary>
    internal static World? Hosted { get; set; }

    /// <summary>Makes a fresh world current in this flow of work, with its own services (fresh ones when none are given).</summary>
    public static World CreateCurrent(IClock clock, EngineServices? services = null)
    {
        var w = new World(clock, services);
        Current = w;
        return w;
    }

    /// <summary>This world's engine state, which the static facades forward to while it is current.</summary>
    public EngineServices Services { get; }

    public FrameTime Time { get; }
    internal RoutineScheduler Routines { get; }
    public int RoutineCount => Routines.Count;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Set once quit was asked for: no routine is resumed and no further frame runs.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Raised once, when quit is first asked for.</summary>
    public event Action? Quitting;

    /// <summary>Input phase: the host's input module updates its state here.</summary>
    public event Action? InputPhase;

    /// <summary>Last phase of a frame: the renderer builds its draw list here.</summary>
    public event Action? DrawPhase;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Hands the world to the calling thread (a host that runs the loop elsewhere than it was made).</summary>
    public void ClaimMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs the action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>A callback run every frame after the late callbacks (engine services such as the UI).</summary>
    /// <remarks>One added while the hooks run runs in that same frame, after the others.</remarks>
    public void AddFrameHook(Action<World> hook) => _frameHooks.Add(hook);

    /// <summary>Takes a frame hook off; safe from a hook itself (no other hook is skipped or run twice for it).</summary>
    public void RemoveFrameHook(Action<World> hook)
    {
        var at = _frameHooks.IndexOf(hook);
        if (at < 0) return;
        _frameHooks.RemoveAt(at);
        // The walk's place moves with the hooks behind it.
        if (at <= _hookAt) _hookAt--;
    }

    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Quitting?.Invoke();
    }

    /// <summary>
    /// One frame, in a fixed order: input, posted work, start callbacks, frame callbacks and routines,
    /// late callbacks, end-of-frame waits, drawing.
    /// </summary>
    public void RunFrame()
    {
        if (QuitRequested) return;
        Current = this;
        Time.BeginFrame();

        InputPhase?.Invoke();
        Services.Input.BeginFrame();

        // Only what was posted before this frame: work posted by posted work waits for the next frame
        // (an action that posts itself again must not spin this frame for ever).
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception ex) { EngineConsole.Exception(ex, "posted work"); }
        }

        RunStarts();

        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Started || c.TypeInfo!.HasFrame == false || !c.IsActiveAndEnabled) continue;
            c.RunFrame();
        }

        if (!QuitRequested) Routines.RunFramePhase();

        // Components added during this frame start now, so a late callback never runs before its start.
        RunStarts();

        count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Started || c.TypeInfo!.HasLateFrame == false || !c.IsActiveAndEnabled) continue;
            c.RunLateFrame();
        }

        for (_hookAt = 0; _hookAt < _frameHooks.Count; _hookAt++) _frameHooks[_hookAt](this);
        _hookAt = -1;

        if (!QuitRequested) Routines.RunEndOfFramePhase();

        DrawPhase?.Invoke();
        CompactComponents();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var snapshot = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in snapshot)
        {
            if (!c.IsAlive) continue;
            if (!c.IsActiveAndEnabled) { _deferredStart.Add(c); continue; }
            c.RunStart();
        }
        if (_deferredStart.Count > 0)
        {
            _pendingStart.AddRange(_deferredStart);
            _deferredStart.Clear();
        }
    }

    private readonly List<Component> _deferredStart = new();
    private int _deadComponents;

    internal void Register(Component c)
    {
        c.TypeInfo = ComponentTypeInfo.For(c.GetType());
        _components.Add(c);
        _pendingStart.Add(c);
    }

    internal void Unregister(Component c) => _deadComponents++;

    private void CompactComponents()
    {
        if (_deadComponents == 0) return;
        _components.RemoveAll(c => !c.IsAlive);
        _pendingStart.RemoveAll(c => !c.IsAlive);
        _deadComponents = 0;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var hit = FindTag(r, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (o.Tag == tag && o.IsAlive) return o;
        foreach (var c in o.Children)
        {
            var hit = FindTag(c, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first enabled component of a type on an active object anywhere in the scene.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Drops every object not marked to survive scene changes.</summary>
    public void ChangeScene()
    {
        foreach (var r in _roots.ToArray())
            if (!r.KeepAcrossScenes) r.DestroyNow();
    }
}

/// <summary>
/// Event bus keyed by integer ids. Callbacks are bound on behalf of a target and removed by target.
/// Main thread only; binds, removals and triggers from inside a callback are allowed.
/// </summary>
public partial class EventDispatcherAOT
{
    private static EventDispatcherAOT? ins;

    private readonly Dictionary<int, List<Listener>> listenersByID = new();
    private readonly Dictionary<int, List<Listener>> listenersByHash = new();
    private readonly Queue<Listener> listenerPool = new();

    public static EventDispatcherAOT Ins => ins ??= new EventDispatcherAOT();

    internal static void Forget() => ins = null;

    internal EventDispatcherAOT()
    {
    }

    public void BindOrlux(int id, Action callback, object target)
    {
        List<Listener> byId = GetOrCreateIdList(id);
        ArgumentNullException.ThrowIfNull(target);
        int hash = target.GetHashCode();
        for (int i = byId.Count - 1; i >= 0; i--)
        {
            Listener existing = byId[i];
            if (existing.hash == hash && Equals(existing.action, callback))
                return;
        }
        Listener listener = TakeListener(id, hash);
        listener.action = callback;
        Attach(listener, byId);
    }

    public void BindOrlux(int id, Action<object?> callback, object target)
    {
        List<Listener> byId = GetOrCreateIdList(id);
        ArgumentNullException.ThrowIfNull(target);
        int hash = target.GetHashCode();
        for (int i = byId.Count - 1; i >= 0; i--)
        {
            Listener existing = byId[i];
            if (existing.hash == hash && Equals(existing.actionObj, callback))
                return;
        }
        Listener listener = TakeListener(id, hash);
        listener.actionObj = callback;
        Attach(listener, byId);
    }

    /// <summary>Calls the listeners of <paramref name="id"/> in bind order; listeners bound meanwhile wait for the next trigger.</summary>
    public void Trigger(int id, object? args)
    {
        if (!listenersByID.TryGetValue(id, out List<Listener>? list) || list.Count == 0)
            return;
        int limit = list.Count;
        for (int i = 0; i < limit; i++)
        {
            Listener listener = list[i];
            listener.actionObj?.Invoke(args);
            listener.action?.Invoke();
            // A callback may have removed listeners: step back by as many so none is skipped,
            // but never before the first listener (removing several later ones would otherwise
            // walk off the front of the list).
            int n = list.Count;
            if (n < limit)
            {
                i = Math.Max(i - (limit - n), -1);
                limit = n;
            }
        }
    }

    /// <summary>Unbinds every listener bound for a target with the same hash code as <paramref name="target"/>.</summary>
    public void RemoveListener(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!listenersByHash.TryGetValue(target.GetHashCode(), out List<Listener>? byHash))
            return;
        for (int i = byHash.Count - 1; i >= 0; i--)
        {
            Listener listener = byHash[i];
            if (listenersByID.TryGetValue(listener.id, out List<Listener>? byId))
                byId.Remove(listener);
            listener.Dispose();
            if (!listener.pooled)
            {
                listener.pooled = true;
                listenerPool.Enqueue(listener);
            }
        }
        byHash.Clear();
    }

    private List<Listener> GetOrCreateIdList(int id)
    {
        if (!listenersByID.TryGetValue(id, out List<Listener>? list))
        {
            list = new List<Listener>();
            listenersByID[id] = list;
        }
        return list;
    }

    private Listener TakeListener(int id, int hash)
    {
        Listener listener;
        if (listenerPool.Count > 0)
        {
            listener = listenerPool.Dequeue();
            listener.pooled = false;
        }
        else
        {
            listener = new Listener();
        }
        listener.id = id;
        listener.hash = hash;
        return listener;
    }

    private void Attach(Listener listener, List<Listener> byId)
    {
        byId.Add(listener);
        if (!listenersByHash.TryGetValue(listener.hash, out List<Listener>? byHash))
        {
            byHash = new List<Listener>();
            listenersByHash[listener.hash] = byHash;
        }
        byHash.Add(listener);
    }

    // Views for tests: the pooled listeners and the bound ones of an id, as opaque objects.
    internal int PooledListenerCount => listenerPool.Count;

    internal object? PeekPooledListener() => listenerPool.Count > 0 ? listenerPool.Peek() : null;

    internal IReadOnlyList<object> BoundListeners(int id) =>
        listenersByID.TryGetValue(id, out List<Listener>? list) ? list.ToArray() : Array.Empty<object>();

    internal bool HasIdList(int id) => listenersByID.ContainsKey(id);
}

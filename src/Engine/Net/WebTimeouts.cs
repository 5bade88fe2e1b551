using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Time-outs of requests sent from the main thread, counted on the world's real-time clock so that they keep
/// step with the routines' real-time waits (and move with a test's hand-driven clock).
/// </summary>
internal sealed class WebTimeouts
{
    private static readonly ConditionalWeakTable<World, WebTimeouts> ByWorld = new();
    private readonly List<(WebRequest Request, double Deadline)> _pending = new();

    /// <summary>Main thread only.</summary>
    public static void Watch(World world, WebRequest request, double deadline)
    {
        var watch = ByWorld.GetValue(world, w =>
        {
            var created = new WebTimeouts();
            w.AddFrameHook(created.Check);
            return created;
        });
        watch._pending.Add((request, deadline));
    }

    private void Check(World world)
    {
        if (_pending.Count == 0) return;
        var now = world.Time.RealTime;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (request, deadline) = _pending[i];
            if (request.IsDone || request.IsDisposed) { _pending.RemoveAt(i); continue; }
            if (now < deadline) continue;
            _pending.RemoveAt(i);
            request.ExpireTimeout();
        }
    }
}

using System.Collections;

namespace Engine;

/// <summary>
/// Resumes step-wise routines once a frame. A yielded enumerator is polled at once, in the same frame,
/// and then once a frame until it ends; the waiter then goes on in the frame in which it ended. A routine
/// that waits on another's handle also goes on in the frame in which that routine ended during the frame
/// phase, whichever of the two was started first. Once quit was asked for, no routine takes a further step.
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    // Frame times add up in floating point: 30 frames of 1/60 s may fall a hair short of 0.5 s. Without
    // this slack a wait that ends exactly on a frame would resume one frame late.
    private const double TimeSlack = 1e-5;

    private readonly List<RoutineHandle> _running = new();
    private readonly List<RoutineHandle> _endOfFrame = new();
    private bool _inEndOfFrame;
    private bool _anyEnded;

    public int Count => _running.Count;

    public RoutineHandle Start(Component host, IEnumerator routine, string? methodName)
    {
        var h = new RoutineHandle(host, methodName);
        h.Stack.Push(routine);
        _running.Add(h);
        Step(h);
        return h;
    }

    public void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        _anyEnded = true;
        // A routine that stops itself from inside its own step is disposed once that step returns.
        if (h.Stepping) { h.StopRequested = true; return; }
        DisposeStack(h);
    }

    public void StopByName(Component host, string name)
    {
        foreach (var h in _running.ToArray())
            if (h.IsRunning && ReferenceEquals(h.Host, host) && h.MethodName == name) Stop(h);
    }

    public void StopAll(Component host)
    {
        foreach (var h in _running.ToArray())
            if (h.IsRunning && ReferenceEquals(h.Host, host)) Stop(h);
    }

    public void RunFramePhase()
    {
        var frame = world.Time.FrameCount;
        var count = _running.Count;
        _anyEnded = false;
        for (var i = 0; i < count; i++)
        {
            if (world.QuitRequested) break;
            var h = _running[i];
            if (!h.IsRunning || h.LastStepFrame == frame || h.Wait == RoutineHandle.WaitKind.EndOfFrame) continue;
            if (!Ready(h)) continue;
            Step(h);
        }
        if (_anyEnded) ResumeHandleWaiters(frame);
        _running.RemoveAll(static h => !h.IsRunning);
    }

    // A waiter passed over before the routine it waits on ended in this phase goes on now, not a frame later.
    private void ResumeHandleWaiters(int frame)
    {
        while (_anyEnded && !world.QuitRequested)
        {
            _anyEnded = false;
            for (var i = 0; i < _running.Count; i++)
            {
                if (world.QuitRequested) return;
                var h = _running[i];
                if (!h.IsRunning || h.Wait != RoutineHandle.WaitKind.Routine || h.LastStepFrame == frame || !Ready(h)) continue;
                Step(h);
            }
        }
    }

    public void RunEndOfFramePhase()
    {
        _inEndOfFrame = true;
        try
        {
            foreach (var h in _running)
                if (h.IsRunning && h.Wait == RoutineHandle.WaitKind.EndOfFrame) _endOfFrame.Add(h);
            foreach (var h in _endOfFrame)
            {
                if (world.QuitRequested) break;
                if (h.IsRunning) Step(h);
            }
        }
        finally
        {
            _endOfFrame.Clear();
            _inEndOfFrame = false;
        }
        _running.RemoveAll(static h => !h.IsRunning);
    }

    private bool Ready(RoutineHandle h) => h.Wait switch
    {
        RoutineHandle.WaitKind.NextFrame => true,
        RoutineHandle.WaitKind.ScaledTime => world.Time.Time + TimeSlack >= h.WaitUntil,
        RoutineHandle.WaitKind.RealTime => world.Time.RealTime + TimeSlack >= h.WaitUntil,
        RoutineHandle.WaitKind.Routine => h.WaitHandle is not { IsRunning: true },
        RoutineHandle.WaitKind.Waitable => h.WaitOn!.IsDone,
        _ => false,
    };

    private void Step(RoutineHandle h)
    {
        if (!h.Host.IsAlive) { Stop(h); return; }
        h.LastStepFrame = world.Time.FrameCount;
        h.WaitHandle = null;
        h.WaitOn = null;
        while (true)
        {
            // Quit asked for (perhaps by the step that just ended): the waiter does not go on.
            if (world.QuitRequested) return;
            var top = h.Stack.Peek();
            bool more;
            h.Stepping = true;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                h.Stepping = false;
                EngineConsole.Exception(ex, $"routine on {h.Host.GetType().Name}");
                Stop(h);
                return;
            }
            finally { h.Stepping = false; }

            if (h.StopRequested || !h.IsRunning)
            {
                h.StopRequested = false;
                h.IsRunning = false;
                DisposeStack(h);
                return;
            }

            if (!more)
            {
                h.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (h.Stack.Count == 0) { h.IsRunning = false; _anyEnded = true; return; }
                continue; // the waiter goes on in the same frame
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    h.Wait = RoutineHandle.WaitKind.Routine;
                    h.WaitHandle = other;
                    return;
                case IWaitable waitable:
                    if (waitable.IsDone) continue;
                    h.Wait = RoutineHandle.WaitKind.Waitable;
                    h.WaitOn = waitable;
                    return;
                case WaitSeconds s:
                    h.Wait = RoutineHandle.WaitKind.ScaledTime;
                    h.WaitUntil = world.Time.Time + s.Seconds;
                    return;
                case WaitRealSeconds r:
                    h.Wait = RoutineHandle.WaitKind.RealTime;
                    h.WaitUntil = world.Time.RealTime + r.Seconds;
                    return;
                case WaitEndOfFrame:
                    // Yielded during the end-of-frame phase itself: the end of the next frame.
                    h.Wait = RoutineHandle.WaitKind.EndOfFrame;
                    if (_inEndOfFrame) h.LastStepFrame = world.Time.FrameCount;
                    return;
                default:
                    h.Wait = RoutineHandle.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void DisposeStack(RoutineHandle h)
    {
        while (h.Stack.Count > 0)
        {
            var e = h.Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { EngineConsole.Exception(ex, "disposing a stopped routine"); }
        }
    }
}

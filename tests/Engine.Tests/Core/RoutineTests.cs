/*
 * Checks the life of a routine: how far it runs when started, how nested routines and waits
 * resume, and how stopping, destruction, quitting or an exception ends it. Routines are iterators
 * started on a host component, and Step resumes them frame by frame. They write their progress
 * with the frame number to the shared log, so order and timing are checked in one comparison.
 * Frame 0 is the time before the first Step.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly Host _host;
    private readonly List<string> _log = new();

    private sealed class Host : Component { }

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Ends as many frames after its start as it has waits; with 0 it finishes inside the starting
    /// call. An iterator's body does not run when the method is called, so the start line marks the
    /// first poll, not the creation.
    /// </summary>
    private IEnumerator Steps(string name, int waits)
    {
        _log.Add($"{name} start @{Time.FrameCount}");
        for (var i = 0; i < waits; i++) yield return null;
        _log.Add($"{name} end @{Time.FrameCount}");
    }

    [Fact]
    public void Starting_runs_up_to_the_first_wait_inside_the_call()
    {
        _host.StartRoutine(Steps("a", 1));
        Assert.Equal(["a start @0"], _log);
        _driver.Step();
        Assert.Equal(["a start @0", "a end @1"], _log);
    }

    /// <summary>
    /// Yields the child iterator itself, not a handle, so the child runs as part of this routine's
    /// chain.
    /// </summary>
    private IEnumerator Parent(IEnumerator child)
    {
        _log.Add($"parent before @{Time.FrameCount}");
        yield return child;
        _log.Add($"parent after @{Time.FrameCount}");
    }

    [Fact]
    public void A_yielded_routine_is_polled_at_once_and_the_waiter_goes_on_in_the_frame_it_ended()
    {
        _driver.Step();
        // Started in frame 1 with two waits, the child ends in frame 3, and the parent goes on in
        // that frame without losing one.
        _host.StartRoutine(Parent(Steps("child", 2)));
        Assert.Equal(["parent before @1", "child start @1"], _log);
        _driver.Step(2);
        Assert.Equal(["parent before @1", "child start @1", "child end @3", "parent after @3"], _log);
    }

    [Fact]
    public void A_child_that_ends_without_waiting_lets_the_parent_go_on_in_the_same_call()
    {
        _host.StartRoutine(Parent(Steps("child", 0)));
        Assert.Equal(["parent before @0", "child start @0", "child end @0", "parent after @0"], _log);
    }

    /// <summary>
    /// Never ends by itself, so its finally block runs only if the iterator is disposed; the log
    /// entry is the sign that this happened.
    /// </summary>
    private IEnumerator WithFinally()
    {
        try
        {
            while (true) yield return null;
        }
        finally { _log.Add("finally"); }
    }

    [Fact]
    public void Stopping_by_handle_or_by_name_runs_finally_blocks_of_the_whole_chain()
    {
        // The handle belongs to the parent while the finally block is in the child, so stopping
        // must dispose the inner iterator too. The later check makes sure the parent does not take
        // the stop for a normal end of its child.
        var h = _host.StartRoutine(Parent(WithFinally()));
        _driver.Step();
        _host.StopRoutine(h);
        Assert.Contains("finally", _log);
        Assert.False(h.IsRunning);
        _driver.Step();
        Assert.DoesNotContain(_log, l => l.StartsWith("parent after", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_by_method_name_ends_only_that_routine()
    {
        var byName = new SceneObject("n").AddComponent<Named>();
        // Loop is private and found by its name as a string, so the method and both strings must
        // change together.
        var h = byName.StartRoutine("Loop")!;
        var other = byName.StartRoutine(Named.Other());
        byName.StopRoutine("Loop");
        Assert.False(h.IsRunning);
        Assert.True(other.IsRunning);
        Assert.True(byName.Disposed);
    }

    private sealed class Named : Component
    {
        public bool Disposed;

        private IEnumerator Loop()
        {
            try { while (true) yield return null; }
            finally { Disposed = true; }
        }

        public static IEnumerator Other()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_where_it_stands()
    {
        RoutineHandle? self = null;
        IEnumerator Body()
        {
            // Waiting first lets StartRoutine return, so self is set by the time the body uses it.
            yield return null;
            // Stopping cannot cut off code that is running: the body carries on to its next yield
            // and is not resumed from there. Hence "after stop" is logged and "never" is not.
            _host.StopRoutine(self);
            _log.Add("after stop");
            yield return null;
            _log.Add("never");
        }
        self = _host.StartRoutine(Body());
        _driver.Step(3);
        Assert.Equal(["after stop"], _log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        Time.TimeScale = 0.5f;
        var scaledDone = -1;
        var realDone = -1;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); scaledDone = Time.FrameCount; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); realDone = Time.FrameCount; }
        _driver.Step();
        _host.StartRoutine(Scaled());
        _host.StartRoutine(Real());
        // At 60 frames a second the real wait takes about 30 frames. At half speed 0.5 scaled
        // seconds need a full real second, about 60 frames. Both start in frame 1, and the ranges
        // leave a little room for rounding.
        _driver.Step(120);
        Assert.InRange(realDone, 30, 33);
        Assert.InRange(scaledDone, 60, 63);
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_callbacks()
    {
        var late = new SceneObject("late").AddComponent<LateLogger>();
        late.Log = _log;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            _log.Add($"end of frame {Time.FrameCount}");
        }
        _driver.Step();
        // Started after frame 1 is over, the routine meets its first end of frame in frame 2,
        // behind that frame's late callback.
        _host.StartRoutine(Body());
        _driver.Step();
        Assert.Equal(["late 1", "late 2", "end of frame 2"], _log);
    }

    private sealed class LateLogger : Component
    {
        public List<string>? Log;
        protected override void OnLateFrame() => Log?.Add($"late {Time.FrameCount}");
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_when_that_routine_ends()
    {
        var inner = _host.StartRoutine(Steps("inner", 3));
        IEnumerator Waiter() { yield return inner; _log.Add($"waiter @{Time.FrameCount}"); }
        _host.StartRoutine(Waiter());
        // Inner ends in frame 3 after three waits, and the waiter must go on in that same frame.
        _driver.Step(4);
        Assert.Contains("waiter @3", _log);
    }

    [Fact]
    public void Routines_of_a_destroyed_component_stop()
    {
        var h = _host.StartRoutine(WithFinally());
        // Destroys the object that carries the host; the component goes with it, and its routines
        // are disposed, not merely left without resuming.
        SceneObject.Destroy(_host.Node);
        Assert.False(h.IsRunning);
        Assert.Contains("finally", _log);
    }

    [Fact]
    public void After_quit_no_routine_is_resumed_and_no_frame_runs()
    {
        // Five waits would end in frame 5, well within the frames asked for below, so a missing
        // end line is due to the quit and not to too few steps.
        _host.StartRoutine(Steps("a", 5));
        _driver.Step();
        Platform.Quit();
        var frame = Time.FrameCount;
        _driver.Step(10);
        Assert.Equal(frame, Time.FrameCount);
        Assert.DoesNotContain(_log, l => l.StartsWith("a end", StringComparison.Ordinal));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        EngineConsole.StartCapture();
        // The wait before the throw makes the exception arise while a frame resumes the routine,
        // not inside StartRoutine. The good routine comes after it in the order and ends in frame
        // 2, so neither the rest of that frame nor the next one is lost.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var bad = _host.StartRoutine(Bad());
        var good = _host.StartRoutine(Steps("good", 2));
        _driver.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("good end @2", _log);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "boom"));
    }
}

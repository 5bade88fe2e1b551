/*
 * Exercises GTask by waiting on small probe tasks from routines that a headless engine runs. The
 * constructor puts up an APPEntry with a muted start, because the tests launch their routines
 * through APPEntry.Ins. A test hands a task to WaitOn, steps frames by hand, then reads _log,
 * which the probes and the waiter share. Because frames advance only through the driver, the frame
 * numbers in the expected entries are exact.
 */
using System.Collections;
using Engine;

namespace Launcher.Tests.Launch;

[Collection(LauncherCollection.Name)]
public sealed class GTaskTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly List<string> _log = new();

    // The routine host only: the launch flow itself would start and fail here without the app's resources.
    private sealed class QuietEntry : APPEntry
    {
        protected override void OnStart() { }
    }

    /// <summary>
    /// Runs after the field initializers, so the driver already exists when the node is created.
    /// </summary>
    public GTaskTests() => new SceneObject("APPEntry").AddComponent<QuietEntry>().Enabled = true;

    public void Dispose() => _driver.Dispose();

    /// <summary>A task whose inner routine waits a number of frames (or none) before it finishes.</summary>
    private sealed class Probe(List<string> log, int frames) : GTask
    {
        public int Ends;

        protected override void OnStart() => StartCoroutine(Work());

        private IEnumerator Work()
        {
            log.Add($"work @{Time.FrameCount}");
            // With 0 frames the routine reaches SetFinished inside the StartCoroutine call, before
            // it has yielded once.
            for (var i = 0; i < frames; i++) yield return null;
            SetFinished();
        }

        protected override void OnEnd()
        {
            Ends++;
            log.Add($"end @{Time.FrameCount}");
        }
    }

    private IEnumerator WaitOn(GTask task, string name)
    {
        yield return task;
        _log.Add($"{name} done @{Time.FrameCount}");
    }

    [Fact]
    public void A_task_that_finishes_before_its_first_wait_ends_in_the_same_frame_without_OnEnd()
    {
        var task = new Probe(_log, 0);
        APPEntry.Ins!.StartRoutine(WaitOn(task, "flow"));
        // No step was taken, so both entries carry frame 0: starting, finishing and resuming the
        // waiter all happen within StartRoutine.
        Assert.Equal(["work @0", "flow done @0"], _log);
        Assert.Equal(0, task.Ends);
    }

    [Fact]
    public void A_task_finished_later_gets_OnEnd_once_in_the_next_poll_and_again_when_waited_on_again()
    {
        var task = new Probe(_log, 2);
        APPEntry.Ins!.StartRoutine(WaitOn(task, "first"));
        _driver.Step(4);
        Assert.Equal(1, task.Ends);
        // The routine yields in frames 0 and 1 and finishes in frame 2; the waiting routine
        // notices at its poll in frame 3, where OnEnd runs too.
        Assert.Contains("first done @3", _log);

        APPEntry.Ins!.StartRoutine(WaitOn(task, "second"));
        // Ends rises to 2 without a step, so a finished task is ended within the first poll of the
        // new wait. The single "work" entry shows that OnStart did not run again.
        Assert.Equal(2, task.Ends);
        Assert.Equal(1, _log.Count(l => l.StartsWith("work", StringComparison.Ordinal)));
        Assert.Contains(_log, l => l.StartsWith("second done", StringComparison.Ordinal));
    }

    /// <summary>A task that waits on a "box" and restarts its routine from the box's handler.</summary>
    private sealed class Retrying(List<string> log) : GTask
    {
        public Action? Click;

        protected override void OnStart() => StartCoroutine(Attempt(1));

        private IEnumerator Attempt(int n)
        {
            log.Add($"attempt {n}");
            var clicked = false;
            // Each attempt installs its own handler, which captures that attempt's n and clicked
            // flag.
            Click = () =>
            {
                // Set before the restart, so the old routine would leave its loop and log "went
                // on" if it were ever resumed. The missing entry is what proves it was stopped.
                clicked = true;
                StartCoroutine(Attempt(n + 1));
            };
            while (!clicked) yield return null;
            log.Add($"attempt {n} went on");
        }

        protected override void OnEnd() { }
    }

    [Fact]
    public void StartCoroutine_from_a_handler_ends_the_routine_that_waited_on_it()
    {
        var task = new Retrying(_log);
        APPEntry.Ins!.StartRoutine(WaitOn(task, "flow"));
        _driver.Step();
        task.Click!();
        _driver.Step(3);
        Assert.Equal(["attempt 1", "attempt 2"], _log);
    }

    /// <summary>A task whose routine goes on for a frame after it marks the task finished.</summary>
    private sealed class Lingering(List<string> log) : GTask
    {
        protected override void OnStart() => StartCoroutine(Work());

        private IEnumerator Work()
        {
            yield return null;
            SetFinished();
            // Keeps the routine alive past SetFinished, so the entry after it appears only if
            // finishing leaves the routine running.
            yield return null;
            log.Add("routine went on");
        }

        protected override void OnEnd() => log.Add("end");
    }

    [Fact]
    public void Finishing_does_not_stop_the_inner_routine_and_StopCoroutine_does()
    {
        var task = new Lingering(_log);
        APPEntry.Ins!.StartRoutine(WaitOn(task, "flow"));
        _driver.Step(4);
        // The three entries fall in the same frame, so they are sorted before comparing and their
        // order within that frame is left open.
        Assert.Equal(["end", "flow done @2", "routine went on"], _log.Order(StringComparer.Ordinal));
        Assert.False(task.coroutine!.IsRunning);

        _log.Clear();
        var stopped = new Lingering(_log);
        // Polls the task by hand, with no waiting routine: this runs OnStart and fills the
        // coroutine field.
        stopped.MoveNext();
        RoutineHandle inner = stopped.coroutine!;
        stopped.StopCoroutine();
        Assert.False(inner.IsRunning);
        Assert.Null(stopped.coroutine);
        _driver.Step(4);
        // The routine was stopped at its first yield, so it reached neither SetFinished nor its
        // log line, and no poll came to call OnEnd.
        Assert.Empty(_log);

        // A handle of its own is stopped without touching the task's field; no handle, nothing.
        var other = new Lingering(_log);
        other.MoveNext();
        RoutineHandle loose = APPEntry.Ins!.StartRoutine(Forever());
        other.StopCoroutine(loose);
        other.StopCoroutine(null);
        Assert.False(loose.IsRunning);
        Assert.True(other.coroutine!.IsRunning);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Silent : GTask
    {
        protected override void OnStart() { }
        protected override void OnEnd() { }
    }

    [Fact]
    public void Progress_reaches_both_handlers_weighted_and_is_dropped_without_any()
    {
        var task = new Silent();
        task.ReportProgress(0.5f, "dropped");
        var one = new List<(float, string)>();
        var two = new List<float>();
        task.SetProgressHandler((p, t) => one.Add((p, t)), 2f);
        task.SetProgressHandler(p => two.Add(p), 0.5f);
        task.ReportProgress(0.5f, "tip");
        // The weight is shared by both handlers and the last one set counts: 0.5 × 0.5 = 0.25 for
        // each. With a weight per handler the first would have received 0.5 × 2 = 1.
        Assert.Equal([(0.25f, "tip")], one);
        Assert.Equal([0.25f], two);
    }
}

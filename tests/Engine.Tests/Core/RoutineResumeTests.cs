/*
 * Starts routines on a host component, steps the world and compares the frame numbers at which
 * they went on. The constructor adds the host to the fresh world, which is at frame 0 until a test
 * steps it.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>In which frame a waiting routine goes on, and that nothing goes on after quit.</summary>
public sealed class RoutineResumeTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly Host _host;
    private readonly List<string> _log = new();

    private sealed class Host : Component { }

    public RoutineResumeTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _driver.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handle_waiter_goes_on_in_the_frame_the_routine_ended_whichever_started_first(bool waiterFirst)
    {
        RoutineHandle? inner = null;
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            _log.Add($"inner end @{Time.FrameCount}");
        }
        IEnumerator Waiter()
        {
            yield return null; // the handle exists from here on
            yield return inner;
            _log.Add($"waiter @{Time.FrameCount}");
        }
        // Inner passes its two waits in frames 1 and 2. When the waiter started first, it comes
        // before inner in the running order, yet it must still go on in frame 2 and not slip to
        // frame 3.
        if (waiterFirst)
        {
            _host.StartRoutine(Waiter());
            inner = _host.StartRoutine(Inner());
        }
        else
        {
            inner = _host.StartRoutine(Inner());
            _host.StartRoutine(Waiter());
        }
        _driver.Step(4);
        Assert.Equal(["inner end @2", "waiter @2"], _log);
    }

    [Theory]
    [InlineData(true, 0.5f, 30)]
    [InlineData(true, 0.1f, 6)]
    [InlineData(true, 1f, 60)]
    [InlineData(false, 0.5f, 30)]
    [InlineData(false, 1f, 60)]
    public void A_wait_that_ends_on_a_frame_goes_on_in_that_frame(bool realTime, float seconds, int frames)
    {
        // The wait then starts in frame 1, and at 60 frames a second 0.5 seconds ends in frame 31.
        // The 0.1 case is delicate: as a float it is slightly more than 0.1, so a strict
        // comparison could resume one frame late.
        _driver.Step();
        var resumed = -1;
        IEnumerator Body()
        {
            yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            resumed = Time.FrameCount;
        }
        _host.StartRoutine(Body());
        _driver.Step(frames + 5);
        Assert.Equal(1 + frames, resumed);
    }

    [Fact]
    public void A_parent_does_not_go_on_after_its_child_asked_to_quit_and_ended()
    {
        // The child quits and ends in the same step. A parent normally goes on in the frame its
        // child ends, so the quit has to take effect between the two.
        IEnumerator Child()
        {
            yield return null;
            Platform.Quit();
        }
        IEnumerator Parent()
        {
            yield return Child();
            _log.Add("parent went on");
        }
        _host.StartRoutine(Parent());
        _driver.Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void After_quit_a_started_routine_takes_no_step()
    {
        Platform.Quit();
        IEnumerator Body()
        {
            _log.Add("ran");
            yield break;
        }
        // StartRoutine normally runs the body up to its first wait inside the call; the empty log
        // shows that even this part is held back.
        _host.StartRoutine(Body());
        Assert.Empty(_log);
    }
}

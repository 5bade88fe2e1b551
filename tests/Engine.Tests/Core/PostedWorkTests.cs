/*
 * Checks that work which posts itself again while running waits for the following frame; if it ran
 * at once, all three entries would name frame 1.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class PostedWorkTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void Work_posted_by_posted_work_runs_in_the_next_frame()
    {
        var frames = new List<int>();
        void Poll()
        {
            frames.Add(Time.FrameCount);
            if (frames.Count < 3) _driver.World.Post(Poll);
        }
        _driver.World.Post(Poll);
        _driver.Step(4);
        Assert.Equal([1, 2, 3], frames);
    }
}

using Engine;

namespace Engine.Tests.Core;

public sealed class FrameHookTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Hooks a, b, c, d run each frame; in the first frame <paramref name="actor"/> takes hooks off ("-x") or
    /// adds hook n ("+n") while the hooks are walked. Every hook still on runs once a frame, in its order.
    /// </summary>
    [Theory]
    [InlineData("b", "-b", "abcd", "acd")]
    [InlineData("a", "-a", "abcd", "bcd")]
    [InlineData("d", "-d", "abcd", "abc")]
    [InlineData("c", "-a", "abcd", "bcd")]
    [InlineData("b", "-c", "abd", "abd")]
    [InlineData("c", "-b -a", "abcd", "cd")]
    [InlineData("b", "-b -c", "abd", "ad")]
    [InlineData("b", "+n", "abcdn", "abcdn")]
    [InlineData("b", "-b +n", "abcdn", "acdn")]
    [InlineData("d", "-a +n", "abcdn", "bcdn")]
    public void Changing_the_hooks_while_they_run_skips_and_repeats_none(string actor, string changes, string firstFrame, string secondFrame)
    {
        var world = _driver.World;
        var ran = new List<char>();
        var hooks = new Dictionary<char, Action<World>>();
        var frame = 0;
        foreach (var name in "abcdn")
        {
            var n = name;
            hooks[n] = _ =>
            {
                ran.Add(n);
                if (frame != 1 || n != actor[0]) return;
                foreach (var change in changes.Split(' '))
                {
                    if (change[0] == '-') world.RemoveFrameHook(hooks[change[1]]);
                    else world.AddFrameHook(hooks[change[1]]);
                }
            };
        }
        foreach (var name in "abcd") world.AddFrameHook(hooks[name]);

        frame = 1;
        _driver.Step();
        Assert.Equal(firstFrame, new string(ran.ToArray()));
        ran.Clear();
        frame = 2;
        _driver.Step();
        Assert.Equal(secondFrame, new string(ran.ToArray()));
    }
}

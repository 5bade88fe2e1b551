/*
 * Checks the toast list against a real-time clock set by hand: how long a toast stays, how its
 * opacity runs over its life, how many are kept and in what order. The list is static, so each
 * test builds a HeadlessDriver of its own, and the last test checks that a new one empties the
 * list.
 */
using Engine;

namespace Engine.Tests.Toasts;

public sealed class ToastsTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();


    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_toast_is_shown_for_its_real_time_and_then_dropped()
    {
        _driver.Clock.RealSeconds = 10;
        var t = Engine.Toasts.Show("网络连接不可用，请稍后再试", 2);
        Assert.Equal([t], Engine.Toasts.Current);
        _driver.World.Time.TimeScale = 0; // paused game time does not hold a toast
        // Shown at 10 for 2 seconds, the toast is still listed at 11.99 and gone at exactly 12.
        _driver.Clock.RealSeconds = 11.99;
        Assert.Single(Engine.Toasts.Current);
        _driver.Clock.RealSeconds = 12;
        Assert.Empty(Engine.Toasts.Current);
    }

    [Fact]
    public void Toasts_fade_in_and_out_at_their_ends()
    {
        var t = Engine.Toasts.Show("x", 3);
        Assert.Equal(0f, t.OpacityAt(t.ShownAt), 3);
        Assert.Equal(0.5f, t.OpacityAt(t.ShownAt + Engine.Toasts.FadeSeconds / 2), 3);
        // 1.5 is the middle of the 3 second life, clear of both fades.
        Assert.Equal(1f, t.OpacityAt(t.ShownAt + 1.5), 3);
        Assert.Equal(0.5f, t.OpacityAt(t.ExpiresAt - Engine.Toasts.FadeSeconds / 2), 3);
        Assert.Equal(0f, t.OpacityAt(t.ExpiresAt), 3);
    }

    [Fact]
    public void Only_the_newest_toasts_are_kept_oldest_first()
    {
        for (var i = 0; i < Engine.Toasts.MaxShown + 2; i++) Engine.Toasts.Show($"m{i}");
        var texts = Engine.Toasts.Current.Select(t => t.Text).ToArray();
        // Two more than the limit were shown, so m0 and m1 are dropped and the kept run starts at
        // m2.
        Assert.Equal(Enumerable.Range(2, Engine.Toasts.MaxShown).Select(i => $"m{i}"), texts);
    }

    [Fact]
    public void A_new_world_starts_without_the_toasts_of_the_one_before()
    {
        Engine.Toasts.Show("old", 100);
        using var next = new HeadlessDriver();
        Assert.Empty(Engine.Toasts.Current);
        Engine.Toasts.Show(null, double.NaN);
        Assert.Empty(Engine.Toasts.Current); // no text for no time: nothing to show
    }
}

/*
 * Checks the opened loading window: its registration with the window manager, the parts found in
 * its template, the ribbon, progress and text, and a click fed through input. The fixture opens a
 * new window for each test, and state is read straight from the view's fields. Values set by a
 * call are checked at once, while drawing, timed routines, destruction and fed input need the
 * driver to step first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class LoadingWindowTests : IDisposable
{
    private readonly LoadingWindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UILoadingWinView View => _f.View;

    [Fact]
    public void Opening_builds_the_root_and_one_loading_window_registered_everywhere()
    {
        Assert.NotNull(WindowsRoot.Instance);
        Assert.True(WindowsRoot.Instance!.Node.KeepAcrossScenes);
        Assert.Same(GUIManagerAOT.Root, APPGlobals.uiRoot);
        Assert.Same(View, UILoadingWinView.Instance);
        Assert.Same(GUIManagerAOT.Root, View.Node.Parent);
        // The window counts as created and as shown, but it is not the current window.
        Assert.Equal([View], GUIManagerAOT.Instance!.CreatedWindows);
        Assert.Equal([View], GUIManagerAOT.Instance.ShownWindows);
        Assert.Null(GUIManagerAOT.Instance.CurrentWindow);
        Assert.True(View.noBack);
        Assert.True(View.created_TAMRO);
        Assert.True(View.Node.ActiveSelf);
        Assert.False(View.mMsgBox!.ActiveSelf);
        // The bar starts empty.
        Assert.Equal(0f, View.progressBar!.Value);
        // Checks the drawn part as well as the value, since a bar at 0 could still show a filled
        // foreground.
        Assert.Equal(0f, View.progressBar.Foreground!.DrawRegion.Z);
    }

    [Fact]
    public void Initialize_run_again_makes_no_second_root_or_loading_window()
    {
        var manager = GUIManagerAOT.Instance!;
        _f.Host.StartRoutine(manager.Initialize());
        // Gives the second run frames to finish, so that a duplicate root or window would have
        // appeared by the checks below.
        _f.Driver.Step(3);

        Assert.Single(_f.Driver.World.Roots, r => r.GetComponent<WindowsRoot>() != null);
        Assert.Single(View.Node.Parent!.Children);
        Assert.Equal([View], manager.CreatedWindows);
        Assert.Equal([View], manager.ShownWindows);
    }

    [Fact]
    public void The_template_holds_every_part_the_window_looks_up()
    {
        Assert.NotNull(View.operationText);
        Assert.NotNull(View.progressBar);
        Assert.NotNull(View.progressBar!.Foreground);
        Assert.NotNull(View.rotater);
        Assert.NotNull(View.textureBackground);
        Assert.NotNull(View.follow);
        Assert.NotNull(View.piaodaiProxy!.GetComponent<RenderProxy>());
        Assert.NotNull(View.GetChild("Effect")!.GetComponent<ParticleSystem>());
        Assert.NotNull(View.mMsgBox);
        Assert.NotNull(View.mMsgBoxOk);
        Assert.NotNull(View.mMsgBoxCancel);
        Assert.NotNull(View.mButtonGrid);
        Assert.NotNull(View.mMsgBoxContent);
        Assert.NotNull(View.lblTip);
        // Two fields lead to one object here, and likewise for the bar below, so a change made
        // through one is seen through the other.
        Assert.Same(View.textureBackground, View.textureBg);
        Assert.Same(View.progressBar, View.mBar);
        Assert.NotNull(View.mLocalVersionNumber);
        Assert.NotNull(View.mRemoteVersionNumber);
        Assert.NotNull(View.mCDNUrl);
        Assert.NotNull(View.mError);
        Assert.NotNull(View.mProgressCurrent);
        Assert.NotNull(View.mProgressTotal);
        // Looked up as a plain name, which no object has.
        Assert.Null(View.mCurOperation);
    }

    [Fact]
    public void The_ribbon_is_kept_above_the_background_and_faded_to_0_7()
    {
        var proxy = View.piaodaiProxy!.GetComponent<RenderProxy>()!;
        Assert.True(proxy.OnlyLowerQueue);
        Assert.Same(View.textureBackground, proxy.DownTarget);
        var renderers = View.piaodaiProxy.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(0.7f, r.Material!.Color.A));

        // The background's draw call and its queue are read after some frames have been drawn; the
        // ribbon then sits exactly one queue above it.
        _f.Driver.StepSeconds(0.5);
        var bgQueue = View.textureBackground!.DrawCall!.RenderQueue;
        Assert.All(renderers, r => Assert.Equal(bgQueue + 1, r.Material!.RenderQueue));
    }

    /// <summary>
    /// The delay is 0.5 s of game time, checked just before and just after. At half speed, 0.95 s
    /// real is 0.475 s of game time, still hidden, and 1.05 s is 0.525 s, shown.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45, 0.55)]
    [InlineData(0.5f, 0.95, 1.05)] // half speed: twice the real time
    public void The_ribbon_shows_half_a_second_of_game_time_after_delayActive_starts(float timeScale, double before, double after)
    {
        // Hidden first, because otherwise the routine's effect could not be told from the state it
        // began in.
        View.piaodaiProxy!.SetActive(false);
        Time.TimeScale = timeScale;
        try
        {
            View.StartRoutine(View.delayActive());
            _f.Driver.StepSeconds(before);
            Assert.False(View.piaodaiProxy.ActiveSelf);
            _f.Driver.StepSeconds(after - before);
            Assert.True(View.piaodaiProxy.ActiveSelf);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Destroying_the_loading_window_clears_its_instance()
    {
        SceneObject.Destroy(View.Node);
        // The check comes after a frame, in which the destruction has taken effect.
        _f.Driver.Step();
        Assert.Null(UILoadingWinView.Instance);
    }

    [Fact]
    public void The_particle_effect_is_active_with_its_shader_and_texture()
    {
        // The counterpart of the setup test that removes the main texture and finds the effect
        // inactive.
        Assert.True(View.GetChild("Effect")!.ActiveSelf);
    }

    [Fact]
    public void Progress_moves_the_bar_and_the_marker_to_the_filled_end_and_sets_the_text()
    {
        var bar = View.progressBar!;
        var w = bar.Foreground!.Width;

        Utils.ShowProgress(0.25f, "检查网络");
        Assert.Equal(0.25f, bar.Value);
        Assert.Equal("检查网络", View.operationText!.Text);
        // The bar's position is its middle, so its left end lies at X - 0.5w. A quarter filled
        // puts the marker at X - 0.25w.
        Assert.Equal(bar.Node.LocalPosition.X - 0.5f * w + 0.25f * w, View.follow!.Node.LocalPosition.X, 3);

        // Read back after clamping: the marker stops at the end.
        Utils.ShowProgress(1.5f, "x");
        Assert.Equal(1f, bar.Value);
        // With the raw 1.5 the marker would stand at X + w, half a bar past the end; the clamped 1
        // gives X + 0.5w.
        Assert.Equal(bar.Node.LocalPosition.X + 0.5f * w, View.follow.Node.LocalPosition.X, 3);
    }

    /// <summary>
    /// Percentages are cut, not rounded: 2 of 3 is 66.67 and shows 66%. Sizes count 1 MB as 1
    /// &lt;&lt; 20 bytes, so 1572864 shows as 1.50MB.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, "下载[2c8a16]（33%）[-]")]
    [InlineData(1 << 20, 3 << 20, false, "下载[2c8a16]（1.00MB/3.00MB）[-]")]
    [InlineData(1572864, 4 << 20, false, "下载[2c8a16]（1.50MB/4.00MB）[-]")]
    [InlineData(2, 3, true, "下载[2c8a16]（66%）[-]")]
    public void Counted_progress_appends_the_percentage_or_the_sizes_in_colour(int cur, int max, bool percent, string text)
    {
        // Passing true asks for numbers after the text, so it must come before the count that
        // supplies them.
        View.SetOperatorText("下载", true);
        View.SetProgress(cur, max, percent, 0, 0, false);
        Assert.Equal(text, View.operationText!.Text);
        Assert.Equal((float)cur / max, View.progressBar!.Value);
    }

    [Fact]
    public void Operator_text_without_numbers_fills_the_bar_and_the_next_count_shows_it_alone()
    {
        View.SetOperatorText("解压", false);
        Assert.Equal(1f, View.progressBar!.Value);
        Assert.Equal("解压", View.operationText!.Text);

        // The count still moves the bar to 1/4, but the text stays bare because the operator text
        // was set with false.
        View.SetProgress(1, 4, true, 0, 0, false);
        Assert.Equal(0.25f, View.progressBar.Value);
        Assert.Equal("解压", View.operationText.Text);
    }

    [Fact]
    public void Clear_and_the_busy_indicator()
    {
        View.progressBar2 = View.mBar; // any bar: Clear only hides it
        View.Clear();
        Assert.Equal(0f, View.progressBar!.Value);
        // mBar is the same object as progressBar, here also set as progressBar2, so one bar is
        // both emptied and hidden.
        Assert.False(View.mBar!.Node.ActiveSelf);

        View.OnUpdateStateChange_TAMRO(true);
        Assert.True(View.rotater!.ActiveSelf);
        View.OnUpdateStateChange_TAMRO(false);
        Assert.False(View.rotater.ActiveSelf);
    }

    [Fact]
    public void Hiding_through_the_facade_hides_the_window_object()
    {
        Utils.HideLoadingWinView();
        Assert.False(View.Node.ActiveSelf);
    }

    [Fact]
    public void A_real_click_on_the_ok_button_reaches_the_box()
    {
        var clicked = false;
        View.ShowMessageBox("点击", "确定", "取消", () => clicked = true, null);
        _f.Driver.Step(); // lay out and draw once, so the button has a place on screen

        // Unlike the fixture's Click, which calls the button directly, this goes by screen
        // position and so also tests that the button can be hit where it is drawn.
        Input.FeedClick(View.mMsgBoxOk!.Node.GetComponent<Widget>()!.ScreenCenter);
        _f.Driver.Step();

        Assert.True(clicked);
        Assert.False(View.mMsgBox!.ActiveSelf);
    }
}

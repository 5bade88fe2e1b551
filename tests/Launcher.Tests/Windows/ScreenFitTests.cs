using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class ScreenFitTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public ScreenFitTests()
    {
        LauncherState.ResetForTests();
        // A root whose adjustment is 1: one UI unit per pixel.
        var root = new SceneObject("WindowsRoot");
        root.AddComponent<WindowsRoot>();
        var screen = root.AddComponent<ScreenRoot>();
        screen.FitHeight = false;
        screen.FitWidth = false;
        SetScreen(1080, 1920);
    }

    public void Dispose()
    {
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    private static void SetScreen(int w, int h)
    {
        Platform.ScreenWidth = w;
        Platform.ScreenHeight = h;
    }

    [Theory]
    [InlineData(720, 1280, 1.5f, 1080, 1920)]
    [InlineData(540, 960, 1.7f, 918, 1632)] // capped at 1.7, not 2
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1000, 1000, 1.7f, 1700, 1700)]
    public void Best_fit_covers_the_screen_keeping_the_aspect_up_to_1_7(int w, int h, float aspect, int fitW, int fitH)
    {
        Assert.Equal(aspect, FullFillScreen.BestFitAspect(w, h));
        Assert.Equal(new Vector2(fitW, fitH), FullFillScreen.BestFitSize(w, h));
    }

    [Fact]
    public void The_fit_is_in_UI_units_of_the_root_on_the_windows_root_object()
    {
        // The design area 1280 x 720 fitted to a 640 x 360 screen: one pixel is two UI units.
        var screen = WindowsRoot.Instance!.Node.GetComponent<ScreenRoot>()!;
        screen.FitWidth = screen.FitHeight = true;
        SetScreen(640, 360);

        Assert.Equal(1f, FullFillScreen.BestFitAspect(1280, 800));
        Assert.Equal(new Vector2(1280, 800), FullFillScreen.BestFitSize(1280, 800));
        Assert.Equal(new Vector2(1088, 612), FullFillScreen.BestFitSize(640, 360)); // 2, capped at 1.7
    }

    private static FullFillScreen NewFiller(int w, int h)
    {
        var o = new SceneObject("bg");
        o.AddComponent<Widget>().SetDimensions(w, h);
        return o.AddComponent<FullFillScreen>();
    }

    [Fact]
    public void The_widget_is_filled_at_the_end_of_the_frame_after_a_size_change()
    {
        var fill = NewFiller(720, 1280);
        var widget = fill.Node.GetComponent<Widget>()!;
        Assert.Equal(new Vector2(720, 1280), fill.initialSize);

        _driver.Step();
        Assert.Equal(new Vector2(1080, 1920), widget.Size);
        Assert.Null(fill.delayFullFillCoroutine);
    }

    [Fact]
    public void A_size_change_later_in_the_frame_is_the_one_the_end_of_frame_fill_uses()
    {
        var fill = NewFiller(720, 1280);
        var widget = fill.Node.GetComponent<Widget>()!;
        _driver.Step();
        Assert.Equal(new Vector2(1080, 1920), widget.Size);

        // The filler sees 1440 x 2560 and schedules its fill; later in the same frame the screen changes again.
        SetScreen(1440, 2560);
        fill.Node.AddComponent<ScreenChanger>();
        _driver.Step();
        Assert.Equal(new Vector2(900, 1600), widget.Size);
    }

    /// <summary>Changes the screen size once, in its first frame callback.</summary>
    public sealed class ScreenChanger : Component
    {
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            _done = true;
            SetScreen(900, 1600);
        }
    }

    [Fact]
    public void The_follower_measures_against_the_target_size_it_found_when_it_was_made()
    {
        // Made from a template, so the target is set before the creation callback, as in the windows.
        var template = ObjectTemplate.Parse("""
            { "name": "pair", "children": [
                { "name": "target", "components": [ { "type": "Widget", "fields": { "Width": 100, "Height": 50 } } ] },
                { "name": "follower", "position": [10, 20, 5], "scale": [1, 2, 3], "components": [
                    { "type": "FitPosAndScaleWithTargetWidget", "fields": { "Target": { "$ref": "target" } } } ] } ] }
            """, "pair");
        var pair = template.Instantiate();
        var target = pair.Find("target")!.GetComponent<Widget>()!;
        var follower = pair.Find("follower")!;
        // Resized before the first frame: the follower still measures against the size at its making.
        target.SetDimensions(200, 50);
        _driver.Step();
        Assert.Equal(new Vector3(2, 2, 3), follower.LocalScale);
        Assert.Equal(new Vector3(20, 20, 5), follower.LocalPosition);
    }

    [Fact]
    public void Following_a_target_scales_and_moves_in_proportion_and_leaves_z_alone()
    {
        var target = new SceneObject("target").AddComponent<Widget>();
        target.SetDimensions(100, 50);
        var follower = new SceneObject("follower");
        follower.LocalPosition = new Vector3(10, 20, 5);
        follower.LocalScale = new Vector3(1, 2, 3);
        var fit = follower.AddComponent<FitPosAndScaleWithTargetWidget>();
        fit.Target = target;
        // The template sets the target before the creation callback; here it is set after, so run it again.
        fit.targetInitSize = target.Size;
        fit.targetW = target.Width;
        fit.targetH = target.Height;

        _driver.Step();
        Assert.Equal(new Vector3(1, 2, 3), follower.LocalScale);

        target.SetDimensions(200, 50);
        _driver.Step();
        Assert.Equal(new Vector3(2, 2, 3), follower.LocalScale);
        Assert.Equal(new Vector3(20, 20, 5), follower.LocalPosition);
    }
}

/*
 * Exercises check boxes, progress bars, grids, scroll views and the screen root in a headless
 * scene. Each test builds its widgets under the scene's window, or sets up the root itself, then
 * either calls the widget directly or feeds pointer input and steps the driver. Effects that
 * belong to a frame, such as start reports, drawn quads, screen positions and flagged grid
 * layouts, can be read only after a step. UI units grow upwards from the window's centre, while
 * screen pixels grow downwards from the top left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetBehaviourTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_check_box_reports_its_initial_state_once_at_start_then_every_change()
    {
        var box = _s.Box("checkBox", _s.Window, 0, 0);
        var check = box.Node.AddComponent<CheckBox>();
        var mark = _s.Box("mark", box.Node, 0, 0);
        check.Checkmark = mark;
        var seen = new List<bool>();
        // The handler takes no argument; it finds the reporting box through the static Current,
        // which must therefore be set while handlers run.
        check.AddChangeHandler(() => seen.Add(CheckBox.Current!.Value));
        check.Value = false; // unchanged before start: no report
        Assert.Empty(seen);

        // The first frame starts the box, which reports its state even though that state is still
        // the default false.
        _s.Driver.Step();
        Assert.Equal([false], seen);
        Assert.Equal(0, mark.Alpha);

        _s.Click(box);
        check.Value = true;  // same value: no report
        Assert.Equal([false, true], seen);
        Assert.Equal(1, mark.Alpha);

        check.IsEnabled = false;
        _s.Click(box);
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void A_check_box_from_a_template_starts_with_its_template_state()
    {
        var template = SceneObject.CreateDetached("row");
        var proto = new CheckBox { StartsChecked = true };
        template.AddComponent(proto);
        var copy = template.Instantiate(_s.Window).GetComponent<CheckBox>()!;
        // No frame has been stepped, so the template's state must be readable before the copy
        // starts.
        Assert.True(copy.Value);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_progress_bar_clamps_its_value_and_cuts_only_the_drawn_region(float set, float readBack)
    {
        // Centred at screen x 640 and 400 wide, the bar runs from 440 to 840.
        var bar = _s.Box("bar", _s.Window, 0, 0, 400, 20);
        var fg = _s.Box("fg", bar.Node, 0, 0, 400, 20);
        var pb = bar.Node.AddComponent<ProgressBar>();
        pb.Foreground = fg;
        pb.Value = set;
        Assert.Equal(readBack, pb.Value);
        // The widget keeps its full width whatever the value is; a bar that resized its foreground
        // would fail here.
        Assert.Equal(400, fg.Width);
        _s.Driver.Step();
        // The foreground is taken to be the last quad of its draw call, so adding a widget that
        // draws after it in the same call would break this check.
        var q = fg.DrawCall!.Quads[fg.DrawCall.Quads.Count - 1];
        // For 0.5 the right edge is 440 + 200 = 640. NaN counts as 0 and infinity as 1, so the
        // edge stays between 440 and 840.
        Assert.Equal(440 + 400 * readBack, q.TopRight.X, 3);
    }

    [Theory]
    [InlineData(Pivot.Center, 1, new float[] { 0 })]
    [InlineData(Pivot.Center, 2, new float[] { -100, 100 })]
    [InlineData(Pivot.TopLeft, 2, new float[] { 0, 200 })]
    public void A_grid_lays_out_active_children_on_request(Pivot pivot, int active, float[] xs)
    {
        var grid = UiScene.Child("Grid", _s.Window).AddComponent<Grid>();
        grid.CellWidth = 200;
        grid.Pivot = pivot;
        var children = new[] { UiScene.Child("ok", grid.Node), UiScene.Child("cancel", grid.Node) };
        // An inactive child takes no cell: with one of two left, the centred row has a single cell
        // at 0 instead of cells at -100 and 100.
        if (active == 1) children[1].SetActive(false);
        grid.RepositionNow = true;
        grid.Reposition();
        Assert.False(grid.RepositionNow);
        for (var i = 0; i < active; i++) Assert.Equal(new Vector3(xs[i], 0, 0), children[i].LocalPosition);
    }

    [Fact]
    public void A_grid_repositions_in_the_late_frame_when_flagged()
    {
        var grid = UiScene.Child("Grid", _s.Window).AddComponent<Grid>();
        grid.CellWidth = 50;
        var a = UiScene.Child("a", grid.Node);
        var b = UiScene.Child("b", grid.Node);
        _s.Driver.Step();
        // The first frame lays the grid out without the flag being set here: a takes the cell at 0
        // and b the next one, 50 further on.
        Assert.Equal(50, b.LocalPosition.X);
        a.SetActive(false);
        grid.RepositionNow = true;
        _s.Driver.Step();
        Assert.Equal(0, b.LocalPosition.X);
    }

    /// <summary>
    /// Makes a clipped 300 by 200 view with rows 50 high, stacked downwards so that the first row's
    /// top edge meets the view's top edge. Each row forwards its drags to the view through
    /// DragScroll.
    /// </summary>
    private (ScrollView View, SceneObject Content, Sprite Row) MakeList(int rows)
    {
        var view = UiScene.Child("permissionView", _s.Window);
        var panel = view.AddComponent<Panel>();
        panel.Clipping = true;
        // Centre x and y, then width and height: the view spans y from -100 to 100.
        panel.ClipRect = new Vector4(0, 0, 300, 200);
        var sv = view.AddComponent<ScrollView>();
        var content = UiScene.Child("Grid", view);
        Sprite? first = null;
        for (var i = 0; i < rows; i++)
        {
            // Row 0 is centred at 75 and covers 50 to 100; with 8 rows the last is centred at -275
            // and ends at -300.
            var row = _s.Box($"row{i}", content, 0, 75 - i * 50, 300, 50);
            row.Node.AddComponent<DragScroll>().ScrollView = sv;
            first ??= row;
        }
        return (sv, content, first!);
    }

    [Fact]
    public void A_scroll_view_starts_at_the_top_and_keeps_its_content_in_range()
    {
        var (sv, content, _) = MakeList(8); // 400 high in a 200 high view
        // Starts from a displaced position, so the reset has to move the content back and not
        // merely leave it alone.
        content.LocalPosition = new Vector3(0, 123, 0);
        sv.ResetPosition();
        // The order is left, bottom, right, top. Eight rows reach from 100 down to -300, which
        // leaves 400 - 200 = 200 units to scroll.
        Assert.Equal(new Vector4(-150, -300, 150, 100), sv.Bounds);
        Assert.Equal(0, content.LocalPosition.Y);  // top row at the top edge
        Assert.Equal(Vector2.Zero, sv.DragAmount);

        sv.SetDragAmount(0, 1, true);
        Assert.Equal(200, content.LocalPosition.Y);  // bottom row at the bottom edge
        // Already at the end, so the extra 500 is clamped away; the move of -1000 below is clamped
        // at 0 in the same way.
        sv.MoveRelative(new Vector2(0, 500));
        Assert.Equal(200, content.LocalPosition.Y);
        sv.Scroll(1);                                 // wheel away from the user: back towards the start
        Assert.Equal(200 - sv.WheelStep, content.LocalPosition.Y);
        sv.MoveRelative(new Vector2(0, -1000));
        Assert.Equal(0, content.LocalPosition.Y);
    }

    [Fact]
    public void Dragging_a_row_scrolls_its_view_and_the_wheel_too()
    {
        var (sv, content, row) = MakeList(8);
        // Without momentum the content stops where the pointer leaves it, so the distance can be
        // checked exactly.
        sv.Momentum = 0;
        sv.ResetPosition();
        // The row's screen centre comes from the latest drawn frame, so one has to run after the
        // reset.
        _s.Driver.Step();
        var start = row.ScreenCenter;
        Input.FeedPointerMove(start);
        Input.FeedPointerButton(true);
        // Press, move and release each get a frame of their own, so the view sees a drag with a
        // start, a distance and an end.
        _s.Driver.Step();
        Input.FeedPointerMove(start - new Vector2(0, 60)); // drag up on screen: content moves up
        _s.Driver.Step();
        Input.FeedPointerButton(false);
        _s.Driver.Step();
        Assert.Equal(60, content.LocalPosition.Y, 3);

        Input.FeedPointerMove(new Vector2(640, 360)); // inside the view (the first row scrolled out of it)
        Input.FeedWheel(-1);
        _s.Driver.Step();
        Assert.Equal(60 + sv.WheelStep, content.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(false, false, 1080, 1920, 1f)]
    [InlineData(true, false, 1280, 360, 2f)]
    [InlineData(true, true, 1280, 720, 1f)]
    [InlineData(true, true, 2560, 720, 1f)]    // wider than the design: height decides
    [InlineData(true, true, 640, 720, 2f)]     // narrower: width decides
    public void The_root_converts_pixels_to_ui_units(bool fitHeight, bool fitWidth, int w, int h, float expected)
    {
        _s.ScreenRoot.FitHeight = fitHeight;
        _s.ScreenRoot.FitWidth = fitWidth;
        // The result is units per pixel: a height of 360 against a design of 720 gives 2. With
        // both fits on the larger ratio wins: 640 by 720 gives 1280/640 = 2 against 720/720 = 1.
        // With neither, one unit stays one pixel.
        Assert.Equal(expected, _s.ScreenRoot.AdjustmentFor(w, h));
    }

    [Fact]
    public void The_root_scales_its_children_to_the_screen()
    {
        _s.ScreenRoot.FitHeight = _s.ScreenRoot.FitWidth = true;
        Platform.ScreenWidth = 2560;
        Platform.ScreenHeight = 1440;
        var s = _s.Box("s", _s.Window, 100, 0, 200, 100);
        _s.Driver.Step();
        Assert.Equal(0.5f, _s.ScreenRoot.PixelSizeAdjustment);
        // At 0.5 units per pixel the offset of 100 units becomes 200 pixels from the screen centre
        // at (1280, 720), and the width of 200 becomes 400.
        Assert.Equal(new Vector2(1280 + 200, 720), s.ScreenCenter);
        Assert.Equal(400, s.ScreenCorners.TopRight.X - s.ScreenCorners.TopLeft.X, 3);
    }
}

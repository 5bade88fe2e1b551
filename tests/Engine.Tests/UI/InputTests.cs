/*
 * Checks how pointer and key input reaches widgets: which one takes a click, when a press and
 * release count as a click, and how button colours follow the pointer. Tests feed raw input
 * through the static Input class, and it takes effect at the next driver step, which stands for
 * one frame. A step is also needed after building or changing widgets, because hits are tested
 * against what was last laid out. Handlers and listeners only count or record the calls they get.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    private sealed class Handler : Component
    {
        public readonly List<object?> Clicks = new();
        /// <summary>
        /// Found by its name as a string, so renaming it breaks the tests that bind
        /// "OnClickButtons".
        /// </summary>
        public void OnClickButtons(object go) => Clicks.Add(go);
    }

    private sealed class ClickListener : Component
    {
        public int Clicks;
        /// <summary>
        /// Not bound anywhere: the UI finds it by the name OnClick on the object that was hit.
        /// </summary>
        public void OnClick() => Clicks++;
    }

    /// <summary>
    /// Button and sprite sit on the same node; tests use the sprite to aim the pointer and the
    /// button to read state and add handlers.
    /// </summary>
    private (Button Button, Sprite Sprite) MakeButton(string name, float x, float y, int depth = 0)
    {
        var sprite = _s.Box(name, _s.Window, x, y, 120, 60, depth);
        return (sprite.Node.AddComponent<Button>(), sprite);
    }

    [Fact]
    public void A_click_within_one_frame_calls_the_handler_by_name_with_the_bound_object()
    {
        var handler = _s.Window.AddComponent<Handler>();
        var (ok, okSprite) = MakeButton("ok", -100, 0);
        var (cancel, _) = MakeButton("cancel", 100, 0);
        foreach (var b in new[] { ok, cancel })
        {
            // Empties the list first, so the callback added next is the only one and one click
            // gives one entry.
            b.ClickHandlers.Clear();
            b.ClickHandlers.Add(new WidgetCallback(handler, "OnClickButtons", b.Node));
        }
        _s.Driver.Step();

        _s.Click(okSprite);

        Assert.Equal([ok.Node], handler.Clicks);
        // The hit is reported in world coordinates, not screen pixels: it is the button's own
        // place at (-100, 0).
        Assert.Equal(new Vector3(-100, 0, 0), UIInput.LastHitPosition);
    }

    [Fact]
    public void The_topmost_widget_in_draw_order_takes_the_click()
    {
        var (under, underSprite) = MakeButton("under", 0, 0, depth: 1);
        var (over, _) = MakeButton("over", 0, 0, depth: 2);
        int u = 0, o = 0;
        under.AddHandler(() => u++);
        over.AddHandler(() => o++);
        _s.Driver.Step();
        _s.Click(underSprite);
        Assert.Equal((0, 1), (u, o));

        // A panel drawn above wins over any widget depth below it.
        var top = UiScene.Child("Top", _s.Root);
        top.AddComponent<Panel>().Depth = 5;
        var cover = _s.Box("cover", top, 0, 0, 400, 400);
        // The cover has no button; being a hit target is enough to take the click away from the
        // buttons below.
        cover.HitTarget = true;
        _s.Driver.Step();
        _s.Click(underSprite);
        // The counts are those from before the cover was added, so neither button heard this
        // click.
        Assert.Equal((0, 1), (u, o));
    }

    [Fact]
    public void Disabled_buttons_drags_and_releases_elsewhere_do_not_click()
    {
        var (a, aSprite) = MakeButton("a", -200, 0);
        var (_, bSprite) = MakeButton("b", 200, 0);
        var clicks = 0;
        a.AddHandler(() => clicks++);
        _s.Driver.Step();

        a.IsEnabled = false;
        _s.Click(aSprite);
        Assert.Equal(0, clicks);
        a.IsEnabled = true;

        // Press on a, release on b.
        Input.FeedPointerMove(aSprite.ScreenCenter);
        Input.FeedPointerButton(true);
        _s.Driver.Step();
        Input.FeedPointerMove(bSprite.ScreenCenter);
        Input.FeedPointerButton(false);
        _s.Driver.Step();
        Assert.Equal(0, clicks);

        // Press, move past the drag threshold and back, release: a drag, not a click.
        Input.FeedPointerMove(aSprite.ScreenCenter);
        Input.FeedPointerButton(true);
        _s.Driver.Step();
        // 30 px from the centre is still inside the 120 px wide button, so the pointer never
        // leaves it and only the drag rule can stop the click.
        Input.FeedPointerMove(aSprite.ScreenCenter + new Vector2(30, 0));
        _s.Driver.Step();
        Input.FeedPointerMove(aSprite.ScreenCenter);
        Input.FeedPointerButton(false);
        _s.Driver.Step();
        Assert.Equal(0, clicks);

        // A normal click still works, so the disabled, moved and dragged presses left nothing
        // behind.
        _s.Click(aSprite);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_looks_follow_hover_press_and_the_enabled_flag()
    {
        var (b, sprite) = MakeButton("b", 0, 0);
        _s.Driver.Step();
        Assert.Equal(b.NormalColor, sprite.TintColor);
        Input.FeedPointerMove(sprite.ScreenCenter);
        _s.Driver.Step();
        Assert.True(b.IsHovered);
        Assert.Equal(b.HoverColor, sprite.TintColor);
        Input.FeedPointerButton(true);
        _s.Driver.Step();
        Assert.Equal(b.PressedColor, sprite.TintColor);
        Input.FeedPointerButton(false);
        // The pointer has not moved off the button, so the disabled colour must win over the hover
        // colour.
        b.IsEnabled = false;
        _s.Driver.Step();
        Assert.Equal(b.DisabledColor, sprite.TintColor);
    }

    [Fact]
    public void Other_components_of_a_hit_object_hear_the_click_as_OnClick()
    {
        var label = _s.Add<Label>("Desc_lbl", _s.Window);
        label.Text = "text";
        label.HitTarget = true;
        var listener = label.Node.AddComponent<ClickListener>();
        var plain = _s.Box("plain", _s.Window, 300, 0);
        var plainListener = plain.Node.AddComponent<ClickListener>();
        _s.Driver.Step();
        _s.Click(label);
        _s.Click(plain); // not a hit target: nothing hears it
        Assert.Equal((1, 0), (listener.Clicks, plainListener.Clicks));
    }

    [Fact]
    public void A_clipping_panel_takes_no_hits_outside_its_rectangle()
    {
        var view = UiScene.Child("view", _s.Window);
        var panel = view.AddComponent<Panel>();
        panel.Clipping = true;
        panel.ClipRect = new Vector4(0, 0, 200, 100);
        var inside = _s.Box("inside", view, 0, 0);
        // Centred 200 above the panel, farther than a rectangle 100 high can reach.
        var outside = _s.Box("outside", view, 0, 200);
        inside.HitTarget = outside.HitTarget = true;
        var a = inside.Node.AddComponent<ClickListener>();
        var b = outside.Node.AddComponent<ClickListener>();
        _s.Driver.Step();
        _s.Click(inside);
        _s.Click(outside);
        Assert.Equal((1, 0), (a.Clicks, b.Clicks));
        // The box outside still has its draw call, marked as clipped, so the click was refused by
        // the rectangle and not because the box was missing from the drawing.
        Assert.True(outside.DrawCall!.Clipped);
    }

    [Fact]
    public void Presses_and_releases_between_two_frames_are_handled_in_order()
    {
        var (a, aSprite) = MakeButton("a", -200, 0);
        var (b, bSprite) = MakeButton("b", 200, 0);
        int ca = 0, cb = 0;
        a.AddHandler(() => ca++);
        b.AddHandler(() => cb++);
        _s.Driver.Step();

        // Two whole clicks on a, then a click on b, all before the next frame.
        Input.FeedClick(aSprite.ScreenCenter);
        Input.FeedClick(aSprite.ScreenCenter);
        Input.FeedClick(bSprite.ScreenCenter);
        Assert.Empty(Input.PointerEdges); // this frame's edges appear with the next frame
        _s.Driver.Step();
        // Three clicks of one press and one release each make six edges.
        Assert.Equal(6, Input.PointerEdges.Count);
        // Each edge is tested at the position it was fed with; using only the last position would
        // have credited b with the clicks on a.
        Assert.Equal((2, 1), (ca, cb));

        // Held on b, then released and pressed again on a within one frame: b is not clicked, a is pressed.
        Input.FeedPointerMove(bSprite.ScreenCenter);
        Input.FeedPointerButton(true);
        _s.Driver.Step();
        Input.FeedPointerMove(aSprite.ScreenCenter);
        Input.FeedPointerButton(false);
        Input.FeedPointerButton(true);
        _s.Driver.Step();
        Assert.True(a.IsPressed);
        Assert.False(b.IsPressed);
        Input.FeedPointerButton(false);
        _s.Driver.Step();
        // The last release ends the press begun on a and brings it to three. b stays at one,
        // because its own press was released over a.
        Assert.Equal((3, 1), (ca, cb));
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        Input.FeedKey(Key.Escape, true);
        Input.FeedKey(Key.Escape, false);
        // Press and release both arrive before this step, so both flags are true in the same
        // frame; the release flag lasts for that frame only.
        _s.Driver.Step();
        Assert.True(UIInput.BackPressed);
        Assert.True(UIInput.BackReleased);
        _s.Driver.Step();
        Assert.False(UIInput.BackReleased);
    }
}

/*
 * Checks what the UI hands to the renderer after a frame: which widgets share a draw call, which
 * render queue each call gets, and where scene renderers fall between the calls. Each test builds
 * widgets in a UiScene, steps the driver so that layout runs, and then reads the draw calls. Draw
 * calls are valid only for the last step, so a test steps again after each change.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawOrderTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Four bytes for each pixel: 2 x 2 x 4 = 16.
    /// </summary>
    private static Texture2D Tex(string name) => new(name, 2, 2, new byte[16]);

    [Fact]
    public void Panels_draw_by_depth_then_widgets_by_depth_with_queues_from_3000()
    {
        // Two windows as the window manager leaves them: the front one has the higher panel depth.
        var front = UiScene.Child("Front", _s.Root);
        front.AddComponent<Panel>().Depth = 1;
        _s.WindowPanel.Depth = 0;
        var tex = Tex("a");
        var backTop = _s.Box("backTop", _s.Window, 0, 0, depth: 5);
        var backBottom = _s.Box("backBottom", _s.Window, 0, 0, depth: 1);
        var frontPic = _s.Add<Picture>("pic", front);
        frontPic.Texture = tex;
        var frontLabel = _s.Add<Label>("label", front);
        frontLabel.Text = "hi";
        frontLabel.Depth = 2;

        _s.Driver.Step();

        // Back panel: both solid sprites batch into one call; front: picture, then label.
        Assert.Equal(3, _s.UI.DrawCallCount);
        // Depths 5 and 1 still share a call, since nothing with another texture lies between them.
        Assert.Same(backBottom.DrawCall, backTop.DrawCall);
        Assert.Equal(3000, backTop.DrawCall!.RenderQueue);
        Assert.Equal(3001, frontPic.DrawCall!.RenderQueue);
        Assert.Equal(3002, frontLabel.DrawCall!.RenderQueue);
        Assert.True(frontLabel.DrawCall.IsText);
        Assert.Same(tex, frontPic.DrawCall.Texture);

        // Raising the back window's panel above the front one swaps the order.
        _s.WindowPanel.Depth = 2;
        _s.Driver.Step();
        Assert.Equal(3000, frontPic.DrawCall!.RenderQueue);
        // The front window now takes 3000 for its picture and 3001 for its label, which leaves
        // 3002 for the back window's batch.
        Assert.Equal(3002, backTop.DrawCall!.RenderQueue);
    }

    [Fact]
    public void Same_depth_keeps_scene_order_and_a_texture_change_splits_the_batch()
    {
        var a = _s.Box("a", _s.Window, 0, 0);
        var pic = _s.Add<Picture>("pic", _s.Window);
        pic.Texture = Tex("t");
        var b = _s.Box("b", _s.Window, 0, 0);
        _s.Driver.Step();
        // The picture lies between two boxes that could otherwise batch, so b needs a call of its
        // own.
        Assert.Equal([3000, 3001, 3002], new[] { a.DrawCall!.RenderQueue, pic.DrawCall!.RenderQueue, b.DrawCall!.RenderQueue });
    }

    [Fact]
    public void Hidden_or_panelless_widgets_have_no_draw_call()
    {
        var shown = _s.Box("shown", _s.Window, 0, 0);
        var hidden = _s.Box("hidden", _s.Window, 0, 0);
        var loose = _s.Box("loose", new SceneObject("NoPanel"), 0, 0);
        var bounds = _s.Add<Widget>("bounds", _s.Window);
        // The first step runs while all are active, so hiding has to take away a draw call already
        // given.
        _s.Driver.Step();
        hidden.Node.SetActive(false);
        _s.Driver.Step();
        Assert.NotNull(shown.DrawCall);
        Assert.Null(hidden.DrawCall);
        Assert.Null(loose.DrawCall);
        // A plain Widget has a place and a size but nothing to draw.
        Assert.Null(bounds.DrawCall);
    }

    [Fact]
    public void Renderers_are_merged_by_render_queue_and_go_before_a_draw_call_of_the_same_queue()
    {
        var bg = _s.Add<Picture>("texture_bg", _s.Window);
        bg.Texture = Tex("bg");
        _s.Box("bar", _s.Window, 0, 0, depth: 1);
        var ribbon = _s.Add<QuadRenderer>("ribbon", _s.Window);
        // The background gets queue 3000 and the bar 3001, so the ribbon ties with the bar's call
        // and must come before it.
        ribbon.Material = new Material { RenderQueue = 3001 };
        var late = _s.Add<QuadRenderer>("late", _s.Window);
        late.Material = new Material { RenderQueue = 4000 };
        var early = _s.Add<QuadRenderer>("early", _s.Window);
        early.Material = new Material { RenderQueue = 10 };
        var noMaterial = _s.Add<QuadRenderer>("none", _s.Window);

        _s.Driver.Step();

        var order = new List<string>();
        foreach (var item in _s.UI.DrawItems)
            order.Add(item.Call != null ? $"call{item.Call.RenderQueue}" : item.Renderer!.Node.Name);
        Assert.Equal(["early", "call3000", "ribbon", "call3001", "late"], order);
        // The renderer without a material is absent from the list above, and the step did not give
        // it a default one.
        Assert.Null(noMaterial.Material);
    }

    [Fact]
    public void Geometry_is_in_screen_pixels_and_a_sliced_sprite_makes_nine_quads()
    {
        var s = _s.Box("s", _s.Window, 100, 50, w: 200, h: 100);
        _s.Driver.Step();
        var q = s.DrawCall!.Quads[0];
        // World (0, 0) is at screen (640, 360) and y turns over, so (100, 50) lands on 640 + 100
        // and 360 - 50.
        Assert.Equal(new System.Numerics.Vector2(640, 260), q.TopLeft); // centre (740, 310) less half the size
        Assert.Equal(new System.Numerics.Vector2(840, 360), q.BottomRight);
        Assert.Equal(new System.Numerics.Vector2(740, 310), s.ScreenCenter);

        s.Kind = SpriteKind.Sliced;
        s.Image = new Texture2D("nine", 30, 30, new byte[30 * 30 * 4]);
        // Borders of 10 on each side cut the 30 x 30 image into three columns and three rows,
        // hence nine quads.
        s.Border = new(10, 10, 10, 10);
        _s.Driver.Step();
        Assert.Equal(9, s.DrawCall!.Quads.Count);
    }
}

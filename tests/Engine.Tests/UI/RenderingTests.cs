/*
 * Checks shader lookup through materials and the quads that particle and quad renderers hand to
 * the UI system. The two drawing tests put an object under the scene's window, step the headless
 * driver so that draw items exist, then pick their own item by its renderer. Expected pixels
 * assume a 1280 by 720 screen with its centre at (640, 360) and y growing downwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RenderingTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_engine_knows_the_alpha_blended_particle_shader()
    {
        var shader = Shader.Find("Mobile/Particles/Alpha Blended");
        Assert.NotNull(shader);
        Assert.True(shader!.IsSupported);
        Assert.Same(shader, new Material().Shader);
        Assert.Null(new Material { ShaderName = "No/Such Shader" }.Shader);
        Assert.Equal(BlendMode.Additive, new Material { ShaderName = "Mobile/Particles/Additive" }.Blend);
    }

    [Fact]
    public void Particles_follow_their_object_and_fade_out()
    {
        var fx = UiScene.Child("Effect", _s.Window, new Vector3(200, 0, 0));
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Prewarm = false;
        ps.EmissionRate = 60;
        ps.Speed = Vector2.Zero;
        ps.Lifetime = new Vector2(1, 1);
        ps.StartColor = Color.White;
        ps.EndColor = Color.White.WithAlpha(0);
        var pr = fx.AddComponent<ParticleRenderer>();
        pr.Material = new Material();
        // 60 a second for 0.5 s gives about 30, and with a lifetime of 1 s none has died yet; the
        // range leaves room for frame rounding.
        _s.Driver.StepSeconds(0.5);
        Assert.InRange(ps.ParticleCount, 25, 35);

        _s.Driver.Step();
        var item = _s.UI.DrawItems.ToArray().Single(i => i.Renderer == pr);
        Assert.Equal(ps.ParticleCount, item.Quads.Count);
        var q = item.Quads[0];
        Assert.Equal(840, (q.TopLeft.X + q.BottomRight.X) / 2, 0);  // emitted at the object: screen x 640 + 200

        ps.Stop();
        // 1.1 s outlasts the 1 s lifetime, so the last particle emitted before the stop is gone
        // too.
        _s.Driver.StepSeconds(1.1);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_quad_renderer_draws_its_size_around_its_object_tinted_by_its_material()
    {
        var r = _s.Add<QuadRenderer>("ribbon", _s.Window, new Vector3(0, 100, 0));
        r.Size = new Vector2(400, 100);
        r.Material = new Material { Color = new Color(1, 0, 0, 0.7f) };
        _s.Driver.Step();
        var q = _s.UI.DrawItems.ToArray().Single(i => i.Renderer == r).Quads[0];
        // The object at y 100 is centred on screen (640, 260); taking off half of 400 by 100 gives
        // (440, 210).
        Assert.Equal(new Vector2(440, 210), q.TopLeft);
        Assert.Equal(new Vector2(840, 310), q.BottomRight);
        Assert.Equal(0.7f, q.Top.A);
    }
}

/*
 * Checks how the loading window is built from its template under varying conditions: the channel,
 * a missing texture, a window that already exists, and a clean load. Tests create their own
 * fixture, with open: false where something must be prepared before the window is created.
 */
using Engine;
using Engine.Rendering;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
/// <summary>How the loading window is set up from its template: each test opens its own.</summary>
public sealed class LoadingWindowSetupTests : IDisposable
{
    /// <summary>
    /// Covers a fixture whose constructor throws, since its own Dispose would not run then and the
    /// static state would stay changed.
    /// </summary>
    public void Dispose() => LauncherState.ResetForTests();

    [Theory]
    [InlineData(GameChannel.Vivo, true)]
    [InlineData(GameChannel.BiLiBiLi, true)]
    [InlineData(GameChannel.HuaWei, false)]
    [InlineData(GameChannel.NeiBu, false)]
    public void The_health_notice_replaces_the_template_text_only_for_two_channels(GameChannel channel, bool notice)
    {
        using var f = new LoadingWindowFixture(channel: channel);
        var text = f.View.lblTip!.Text;
        Assert.Equal(notice, text.StartsWith(LoadingNotice.Line1 + "\n" + LoadingNotice.Line2 + "\n" + LoadingNotice.Line3 + "\n", StringComparison.Ordinal));
        // Five parts mean four line breaks; the prefix joins its lines with three of them, so more
        // text follows the notice.
        if (notice) Assert.Equal(5, text.Split('\n').Length);
    }

    [Fact]
    public void Without_a_main_texture_the_particle_effect_stays_inactive()
    {
        using var f = new LoadingWindowFixture(open: false);
        var template = Gen.LoadResource<SceneObject>(GUIManagerAOT.LoadingWindowTemplate)!;
        var node = template.Instantiate();
        // Must be done before Create, which decides whether the effect is shown.
        node.Find("Effect")!.GetComponent<ParticleRenderer>()!.Material!.MainTexture = null;

        var window = node.AddComponent<UILoadingWinView>();
        window.Create();

        Assert.False(node.Find("Effect")!.ActiveSelf);
    }

    [Fact]
    public void A_loading_window_already_under_the_root_object_is_adopted()
    {
        using var f = new LoadingWindowFixture(open: false);
        var root = Gen.LoadResource<SceneObject>(GUIManagerAOT.RootTemplate)!.Instantiate();
        var existing = Gen.LoadResource<SceneObject>(GUIManagerAOT.LoadingWindowTemplate)!.Instantiate(root);
        Assert.Equal(GUIManagerAOT.LoadingWindowName, existing.Name);

        f.Host.StartRoutine(LoadingWindowFixture.OpenLoadingWindow());
        f.Driver.Step(3);

        Assert.Same(existing, f.View.Node);
        Assert.Same(GUIManagerAOT.Root, existing.Parent);
        // The existing root must be taken over too, not doubled by a second one.
        Assert.Single(f.Driver.World.Roots, r => r.GetComponent<WindowsRoot>() != null);
    }

    [Fact]
    public void Counted_progress_with_a_zero_maximum_shows_an_empty_bar()
    {
        using var f = new LoadingWindowFixture();
        f.View.SetOperatorText("下载", true);
        // Dividing 5 by 0 as floats would give infinity, so a zero maximum has to be handled apart
        // and count as 0%.
        f.View.SetProgress(5, 0, true, 0, 0, false);
        Assert.Equal(0f, f.View.progressBar!.Value);
        Assert.Equal("下载[2c8a16]（0%）[-]", f.View.operationText!.Text);
    }

    [Fact]
    public void The_templates_load_without_a_warning_so_every_field_name_is_known()
    {
        // Capture has to start before the fixture is built, because the templates are loaded in
        // its constructor.
        EngineConsole.StartCapture();
        using (new LoadingWindowFixture())
        {
            Assert.DoesNotContain(EngineConsole.Captured, l => l.Level != LogLevel.Info);
        }
    }
}

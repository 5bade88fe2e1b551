/*
 * Checks that clicking a [url=target] span in a label passes the target to the action given to
 * LabelUrlLinker.SetLinkAction. LinkedLabel puts a label with a linker under the panel and steps
 * once, so that it is started and laid out before ClickOn aims at its centre. The returned list is
 * filled by the action itself.
 */
using Engine;
using Engine.UI;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class LabelUrlLinkerTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly SceneObject _panel;

    public LabelUrlLinkerTests()
    {
        _panel = new SceneObject("panel");
        _panel.AddComponent<Panel>();
    }

    public void Dispose() => _driver.Dispose();

    private (Label, List<string>) LinkedLabel(string text, bool withAction = true)
    {
        var o = new SceneObject("Desc_lbl");
        o.SetParent(_panel, false);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.Width = 400;
        label.Height = 60;
        label.HitTarget = true;
        var targets = new List<string>();
        var linker = o.AddComponent<LabelUrlLinker>();
        if (withAction) linker.SetLinkAction(targets.Add);
        _driver.Step(); // start (takes the label) and lay out
        return (label, targets);
    }

    private void ClickOn(Label label)
    {
        Input.FeedClick(label.ScreenCenter);
        // The fed click is handled during this step, so callers can check the targets right after.
        _driver.Step();
    }

    [Fact]
    public void A_click_on_a_link_calls_the_action_with_its_target()
    {
        // The link spans the whole text, so the centre of the label falls on it.
        var (label, targets) = LinkedLabel("[url=policy]《用户协议》《用户协议》[/url]");
        ClickOn(label);
        Assert.Equal(["policy"], targets);
    }

    [Fact]
    public void A_click_on_text_without_a_link_calls_nothing()
    {
        var (label, targets) = LinkedLabel("没有链接的文字没有链接的文字");
        ClickOn(label);
        Assert.Empty(targets);
    }

    [Fact]
    public void A_later_action_replaces_the_earlier_one_and_without_one_nothing_happens()
    {
        var (label, first) = LinkedLabel("[url=private]《隐私政策》《隐私政策》[/url]");
        var second = new List<string>();
        // Set on the same linker after it has started: the first list must stay empty, which shows
        // replacing rather than adding.
        label.Node.GetComponent<LabelUrlLinker>()!.SetLinkAction(second.Add);
        ClickOn(label);
        Assert.Empty(first);
        Assert.Equal(["private"], second);

        label.Node.GetComponent<LabelUrlLinker>()!.SetLinkAction(null);
        ClickOn(label); // no action: nothing to call, nothing fails
        Assert.Equal(["private"], second);
    }
}

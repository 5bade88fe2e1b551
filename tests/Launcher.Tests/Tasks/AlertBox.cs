using Engine;
using Engine.UI;

namespace Launcher.Tests.Tasks;

/// <summary>
/// A bare loading window with just the message box's parts, registered as the alert layer's window, so a
/// test can read the box and press its buttons.
/// </summary>
internal sealed class AlertBox
{
    public readonly UILoadingWinView View;
    public readonly List<string> Shown = new();

    public AlertBox()
    {
        var node = new SceneObject("KVLLoadingWindow");
        View = node.AddComponent<UILoadingWinView>();
        View.mMsgBox = new SceneObject("MsgBox");
        View.mMsgBox.SetParent(node, false);
        View.mMsgBoxContent = new SceneObject("content").AddComponent<Label>();
        View.mMsgBoxContent.Node.SetParent(View.mMsgBox, false);
        View.mMsgBoxOk = MakeButton("ok");
        View.mMsgBoxCancel = MakeButton("cancel");
        View.mMsgBox.SetActive(false);
        Utils.loadingView = View;
    }

    private Button MakeButton(string name)
    {
        var button = new SceneObject(name).AddComponent<Button>();
        button.Node.SetParent(View.mMsgBox!, false);
        var caption = new SceneObject("Label").AddComponent<Label>();
        caption.Node.SetParent(button.Node, false);
        return button;
    }

    public bool IsShown => View.mMsgBox!.ActiveSelf;
    public string Content => View.mMsgBoxContent!.Text;
    public string OkCaption => View.mMsgBoxOk!.Node.GetComponentInChildren<Label>(true)!.Text;
    public string CancelCaption => View.mMsgBoxCancel!.Node.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>Presses OK (true) or Cancel (false) of the shown box.</summary>
    public void Press(bool ok)
    {
        Assert.True(IsShown, "no message box is shown");
        View.OnClickButtons(ok ? View.mMsgBoxOk!.Node : View.mMsgBoxCancel!.Node);
    }

    public void PressOk() => Press(true);
    public void PressCancel() => Press(false);
}

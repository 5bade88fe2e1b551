/*
 * Takes a second answer before the app is left: both buttons report to OnClickButtons, which tells
 * them apart by node.
 */
using Engine;
using Engine.UI;

/// <summary>The consent window's quit confirmation: quit ends the app, continue returns to the consent window.</summary>
public class KVLPermissionMsgBox : ViewBaseAOT
{
    public Button? btnQuit;
    public Button? btnContinue;

    public override void OnAwakeOrlux()
    {
        btnQuit = FindComponentOrlux<Button>("quit");
        btnQuit.SetEventHandlerMain(this);
        btnContinue = FindComponentOrlux<Button>("continue");
        btnContinue.SetEventHandlerMain(this);
    }

    public override void OnClickButtons(object go)
    {
        if (btnQuit != null && ReferenceEquals(go, btnQuit.Node))
        {
            // Comes before Utils.Quit so the refusal is passed on first: 0 here, where the consent
            // window's Agree passes 1.
            SDKInterface.Instance?.InitPlatformSdk(0);
            EngineConsole.Info("KVLPermissionMsgBox: the user refused the agreement and quits.");
            Utils.Quit();
        }
        else if (btnContinue != null && ReferenceEquals(go, btnContinue.Node))
        {
            // Records no agreement, so Agree must still be pressed.
            base.Hide();
        }
    }
}

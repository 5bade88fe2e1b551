using System.Collections;
using Engine;

/// <summary>
/// Compares the app version that the remote configuration announces (entry 4) with the installed one and
/// offers (flag 1) or forces (flag 2) the update from the app store.
/// </summary>
public class TaskUpdateAPP : GTask
{
    protected override void OnStart() => StartCoroutine(Check());

    protected override void OnEnd() { }

    private IEnumerator Check()
    {
        bool finish = true;
        bool waiting = true;
        URLItem? item = APPGlobals.urls?.Get(4);
        if (item != null && !string.IsNullOrEmpty(item.version)
            && GameVersion.Parse(item.version).HigherThan(GameVersion.Parse(Platform.AppVersion)))
        {
            if (item.flag == 2)
            {
                finish = false;
                // The box never closes: every press of the update button opens the store page again.
                yield return Utils.ShowAlertYield(Language.NewNecessaryAPPAvailable, Language.GoToUpdating, Language.Quit, ok =>
                {
                    if (ok)
                        SDKInterface.Instance?.GotoAPPHomePage();
                    else
                        Utils.Quit();
                    return false;
                });
            }
            else if (item.flag == 1)
            {
                yield return Utils.ShowAlertYield(Language.NewAltAPPAvailable, Language.GoToUpdating, Language.Cancle, ok =>
                {
                    if (ok)
                    {
                        finish = false;
                        SDKInterface.Instance?.GotoAPPHomePage();
                        return false;
                    }
                    // A Cancel after the store was opened still lets the launch go on: the routine that
                    // waited on the box has ended without finishing the task.
                    finish = true;
                    if (!waiting)
                        SetFinished();
                    return true;
                });
            }
        }
        waiting = false;
        if (finish)
            SetFinished();
    }
}

using System.Collections;
using Engine;

/// <summary>Holds the start-up until the device reports a usable network, asking the user in the meantime.</summary>
public class TaskCheckNetwork : GTask
{
    protected override void OnStart() => StartCoroutine(Check());

    protected override void OnEnd() { }

    private IEnumerator Check()
    {
        while (true)
        {
            if (IsNetworkAvailable())
            {
                SetFinished();
                yield break;
            }
            // The one box of the launcher whose OK button quits and whose Cancel button retries.
            yield return Utils.ShowAlertYield(Language.NetworkNotAvailable, Language.Quit, Language.Retry, Quit, null);
            if (Quitting)
                yield break;
            yield return Wait.RealSeconds(0.5f);
        }
    }

    // Without the bridge component the engine's reachability answers.
    private static bool IsNetworkAvailable() =>
        SDKInterface.Instance != null ? SDKInterface.Instance.IsNetworkAvailable() : Platform.Reachability != NetworkReachability.NotReachable;
}

using System.Collections;
using Engine;

/// <summary>
/// The consent step: makes sure the user agreement is accepted and the necessary permissions are granted before
/// anything goes over the network. When either is missing it shows the consent window and waits for event 1001,
/// which the bridge raises on the device SDK's answer.
/// </summary>
public class TaskPolicyAgreementPermission : GTask
{
    /// <summary>Consent and permissions are settled.</summary>
    public const int PermissionOkEvent = 1001;

    protected override void OnStart() => StartCoroutine(Run());

    protected override void OnEnd() => WebView.DisposeShared();

    private IEnumerator Run()
    {
        PermissionHelper.Init();
        PermissionHelper.SetNecessaryPermissionsToAndroid();

        // The permission check is asked only once the agreement is known to be given.
        var needAgreement = NeedShowUserAgreement();
        var permissionsGranted = !needAgreement && SDKInterface.Instance != null && SDKInterface.Instance.CheckPermissions();
        if (needAgreement || !permissionsGranted)
        {
            EventDispatcherAOT.Ins.BindOrlux(PermissionOkEvent, OnPermissionOK, this);
            var window = GUIManagerAOT.Instance?.Get<KVLPermissionDesc>(true);
            if (window != null)
            {
                EngineConsole.Info($"TaskPolicyAgreementPermission: asking for consent ({(needAgreement ? "agreement not given yet" : "permissions missing")}).");
                EngineConsole.Event("consent.asking", ("reason", needAgreement ? "agreement" : "permissions"));
                window.ShowWindow_TAMRO(false, 0);
            }
            else
            {
                EngineConsole.Error("TaskPolicyAgreementPermission: the consent window could not be made; the start-up waits for the device SDK.");
            }
        }
        else
        {
            SDKInterface.Instance?.InitPlatformSdk(1);
            SetFinished();
        }
        yield return null;
    }

    /// <summary>The handler of event 1001: consent and permissions are settled.</summary>
    public void OnPermissionOK()
    {
        EventDispatcherAOT.Ins.RemoveListener(this);
        GUIManagerAOT.Instance?.Hide<KVLPermissionDesc>();
        EngineConsole.Info("TaskPolicyAgreementPermission: consent and permissions settled.");
        EngineConsole.Event("consent.settled");
        SetFinished();
    }

    /// <summary>Whether the user agreement still has to be asked for (2 saved means agreed).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public bool NeedShowUserAgreement()
    {
        if (Prefs.GetInt(Defines.SHOW_NEW_USER_AGREEMENT) == 2)
            return false;
        var user = Prefs.GetString(Defines.UserKey);
        if (string.IsNullOrEmpty(user))
            return true;
        return Prefs.GetInt(user + "0") != 2;
    }
}

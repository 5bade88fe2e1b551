/// <summary>
/// The launcher's process-wide singletons and globals, put back to their start in one place, so that each
/// test's launcher starts from none. Not called by the launcher itself.
/// </summary>
internal static class LauncherState
{
    /// <summary>Forgets every singleton and global; the folder paths follow the current world's platform.</summary>
    internal static void ResetForTests()
    {
        APPEntry.Ins = null;
        GameStart.Instance = null;
        SDKInterface.Instance = null;
        GUIManagerAOT.Instance = null;
        UILoadingWinView.Instance = null;
        WindowsRoot.Instance = null;
        Utils.loadingView = null;
        APPGlobals.uiRoot = null;
        APPGlobals.config = null;
        APPGlobals.urls = null;
        APPGlobals.remoteVer = null;
        APPGlobals.CDN = null;
        PermissionHelper.dic = null;
        PermissionHelper.shows = null;
        PermissionHelper.allPermissions = new();
        PermissionHelper.necessaryPermissions = new();
        ConsentPages.NoticeBaseAddress = null;
        GameChannelMgr.channelForTests = null;
        EventDispatcherAOT.Forget();
        FF1.Logger.enabled = true;
        FF1.Logger.SetErrorHandler_TAMRO(null);
        FF1.Logger.SetInfoHandler_TAMRO(null);
        FF1.Logger.SetWarningHandler_TAMRO(null);
        ResourceHub_TAMRO.ResetForTests();
        if (Engine.Platform.IsConfigured) GameBaseConfig.InitFolderPaths(ready: true);
    }
}

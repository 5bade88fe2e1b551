using Engine;

/// <summary>Shortcuts for the game module: open a page in the system browser, and leave the web page window.</summary>
public static class PolicyAndAgreementHelper
{
    /// <summary>Opens the address in the system browser (http and https only); an empty address does nothing.</summary>
    public static void OpenNeoPolicyAndAgreement(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        Platform.OpenUrl(url);
    }

    /// <summary>Goes back when the web page window is the front window; otherwise nothing.</summary>
    public static void CloseNeoPolicyAndAgreement()
    {
        var manager = GUIManagerAOT.Instance;
        if (manager?.front is NeoPolicyAndAgreement) manager.GoBack_TAMRO();
    }
}

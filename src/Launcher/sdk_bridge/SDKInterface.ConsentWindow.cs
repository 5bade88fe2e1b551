public partial class SDKInterface
{
    // Before the base initialisation there is no window manager, and so no consent window to hide.
    static partial void HideConsentWindow() => GUIManagerAOT.Instance?.Hide<KVLPermissionDesc>();
}

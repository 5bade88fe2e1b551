using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A window that shows one web page (the user agreement, the privacy policy) in the web view above a bottom
/// strip with a back button, after checking the network. The back button and the back key leave it.
/// </summary>
public class NeoPolicyAndAgreement : ViewBaseAOT
{
    public const string OfflineMessage = "网络连接不可用，请稍后再试";

    /// <summary>The strip at the bottom that the web view leaves free for the back button, in the web view's pixels.</summary>
    public const int BottomStrip = 80;

    public Button? btnBack;
    public string? _url;

    /// <summary>Shows the window with the page at <paramref name="url"/>.</summary>
    public void Open(string url)
    {
        _url = url;
        ForceAwake_TAMRO();
        ShowWindow_TAMRO(false, 0);
    }

    public override void OnAwakeOrlux()
    {
        noBack = true;
        btnBack = GameObjectExtensionsMain.GetMain<Button>(Node, "btn_back");
        btnBack.SetEventHandlerMain(this);
    }

    public override void OnShowOrlux() => StartCheckNetwork();

    public override bool OnHideOrlux()
    {
        StopCheckNetwork();
        WebView.Existing?.Close();
        return base.OnHideOrlux();
    }

    public override void OnClickButtons(object go)
    {
        if (btnBack != null && ReferenceEquals(go, btnBack.Node)) Close();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void Close() => GUIManagerAOT.Instance?.GoBack_TAMRO();

    // Runs only while the window's object is active, that is while it is shown.
    protected override void OnFrame()
    {
        if (Input.KeyReleased(Key.Escape)) Close();
    }

    public void StartCheckNetwork() => StartRoutine(nameof(CheckNetwork));

    public void StopCheckNetwork() => StopRoutine(nameof(CheckNetwork));

    public IEnumerator CheckNetwork()
    {
        yield return null;
        var panel = Node.GetComponent<Panel>();
        if (panel != null) panel.Depth = 999;
        if (SDKInterface.Instance != null && SDKInterface.Instance.IsNetworkAvailable())
        {
            NavigateToUrl(_url);
            yield break;
        }
        yield return Wait.Seconds(1f); // scaled game time, unlike the tasks' waits
        SDKInterface.Instance?.ShowNativeMessage(OfflineMessage);
    }

    /// <summary>Shows the web view above the bottom strip and loads the page afresh (the time in ticks defeats caches).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void NavigateToUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        var view = WebView.Shared;
        view.Show(0, BottomStrip, 0, 0);
        view.Load(string.Format(CultureInfo.InvariantCulture, "{0}?{1}", url, Time.LocalTicks));
    }
}

using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The loading window: progress (from <see cref="ProgressWindow"/>), the notice and the one message box
/// through which the start-up tasks ask the user. Main thread only.
/// </summary>
public class UILoadingWinView : ProgressWindow
{
    private const string ParticleShader = "Mobile/Particles/Alpha Blended";

    /// <summary>The single loading window; set at its creation, cleared when it is destroyed.</summary>
    public static UILoadingWinView? Instance { get; set; }

    /// <summary>A slot for the game module; the launcher neither sets nor calls it.</summary>
    public Action? OnSucessUpdated;

    public Label? mLocalVersionNumber;
    public Label? mRemoteVersionNumber;
    public Label? mCDNUrl;
    public ProgressBar? mBar;
    public Sprite? mProgressCurrent;
    public Sprite? mProgressTotal;
    public Label? mCurOperation;
    public Label? mError;
    public SceneObject? mMsgBox;
    public Button? mMsgBoxOk;
    public Button? mMsgBoxCancel;
    public Grid? mButtonGrid;
    public Picture? textureBg;
    public Label? mMsgBoxContent;
    public Action? mCurOKAction;
    public Action? mCurCancelAction;
    public Func<bool, bool>? handle;
    public Label? lblTip;

    public override void OnAwakeOrlux()
    {
        Instance = this;
        noBack = true;
        LoadPanel_TAMRO();
        base.OnAwakeOrlux();
        SetUpEffect();
    }

    /// <summary>Looks up the message box and the labels kept for the game module, wires the buttons, sets the notice.</summary>
    public void LoadPanel_TAMRO()
    {
        var go = Node;
        mProgressCurrent = GameObjectExtensionsMain.GetMain<Sprite>(go, "progress_cur");
        mProgressTotal = GameObjectExtensionsMain.GetMain<Sprite>(go, "progress_all");
        mLocalVersionNumber = GameObjectExtensionsMain.GetMain<Label>(go, "local_version_num");
        mRemoteVersionNumber = GameObjectExtensionsMain.GetMain<Label>(go, "remote_version_num");
        mCDNUrl = GameObjectExtensionsMain.GetMain<Label>(go, "cdn_url");
        // Searched as a plain name, so it finds nothing unless an object is literally named so.
        mCurOperation = GameObjectExtensionsMain.GetMain<Label>(go, "Bottom/bar/curOperation");
        mError = GameObjectExtensionsMain.GetMain<Label>(go, "error");
        mBar = GameObjectExtensionsMain.GetMain<ProgressBar>(go, "bar");

        mMsgBox = GameObjectExtensionsMain.ChildMain(go, "MsgBox");
        if (mMsgBox != null)
        {
            mButtonGrid = GameObjectExtensionsMain.GetMain<Grid>(mMsgBox, "Grid");
            mMsgBoxOk = GameObjectExtensionsMain.GetMain<Button>(mMsgBox, "ok");
            mMsgBoxCancel = GameObjectExtensionsMain.GetMain<Button>(mMsgBox, "cancel");
            UIButtonExtensionsMain.SetEventHandlerMain(mMsgBoxOk, this);
            UIButtonExtensionsMain.SetEventHandlerMain(mMsgBoxCancel, this);
            mMsgBoxContent = GameObjectExtensionsMain.GetMain<Label>(mMsgBox, "content");
        }
        textureBg = FindComponentOrlux<Picture>("texture_bg");
        mMsgBox?.SetActive(false);
        lblTip = FindComponentOrlux<Label>("Notices/Label");

        var channel = GameChannelMgr.currentChannel;
        if (lblTip != null && (channel == GameChannel.Vivo || channel == GameChannel.BiLiBiLi))
            lblTip.Text = LoadingNotice.Text();
    }

    // The particle effect only where its shader runs and its material has a picture to draw.
    private void SetUpEffect()
    {
        var effect = GetChild("Effect");
        if (effect == null) return;
        var shader = Shader.Find(ParticleShader);
        var material = effect.GetComponent<ParticleSystem>()?.Renderer?.Material;
        effect.SetActive(shader is { IsSupported: true } && material != null && material.MainTexture != null);
    }

    public override void OnShowOrlux() { }

    protected override void OnDestroyed() => Instance = null;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void ExitGame() => Utils.Quit();

    /// <summary>Shows the box with two actions (either may be null); replaces the callbacks of any earlier box.</summary>
    public void ShowMessageBox(string content, string okString, string cancelString, Action? okDelegate, Action? cancelDelegate)
    {
        PrepareBox(content, okString, cancelString);
        mCurOKAction = okDelegate;
        mCurCancelAction = cancelDelegate;
        handle = null;
        mMsgBox?.SetActive(true);
    }

    /// <summary>Shows the box with a handle (true for OK, false for Cancel; answering true closes the box).</summary>
    public void ShowMessageBox(string content, string okString, string cancelString, Func<bool, bool>? handle)
    {
        PrepareBox(content, okString, cancelString);
        this.handle = handle;
        mCurOKAction = null;
        mCurCancelAction = null;
        mMsgBox?.SetActive(true);
    }

    private void PrepareBox(string content, string okString, string cancelString)
    {
        EngineConsole.Info($"Loading window asks: {content}");
        EngineConsole.Event("box.shown", ("content", content), ("ok", okString), ("cancel", cancelString));
        // An empty Cancel caption shows the OK button alone.
        mMsgBoxCancel?.Node.SetActive(!string.IsNullOrEmpty(cancelString));
        if (mButtonGrid != null)
        {
            mButtonGrid.RepositionNow = true;
            mButtonGrid.Reposition();
        }
        if (mMsgBoxContent != null) mMsgBoxContent.Text = content;
        SetCaption(mMsgBoxOk, okString);
        SetCaption(mMsgBoxCancel, cancelString);
    }

    private static void SetCaption(Button? button, string caption)
    {
        var label = button?.Node.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = caption;
    }

    public override void OnClickButtons(object go)
    {
        bool flag;
        Action? action;
        if (mMsgBoxOk != null && ReferenceEquals(go, mMsgBoxOk.Node))
        {
            flag = true;
            action = mCurOKAction;
        }
        else if (mMsgBoxCancel != null && ReferenceEquals(go, mMsgBoxCancel.Node))
        {
            flag = false;
            action = mCurCancelAction;
        }
        else
        {
            return;
        }

        if (handle != null)
        {
            if (handle(flag)) mMsgBox?.SetActive(false);
            return;
        }
        mMsgBox?.SetActive(false);
        action?.Invoke();
    }
}

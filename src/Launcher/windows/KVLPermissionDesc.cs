using Engine;
using Engine.UI;

/// <summary>
/// The consent window: the user agreement and privacy policy links, one row per permission with a check box,
/// Agree (enabled only while every necessary permission is ticked) and Quit. Agree records the agreement and
/// asks the device SDK for the permissions; the device SDK's answer hides the window. Main thread only.
/// </summary>
public class KVLPermissionDesc : ViewBaseAOT
{
    public const string RowTemplate = "KUI/PermissionItem";

    public Button? btnAgree;
    public Button? btnQuit;
    public LabelUrlLinker? lblLinker;
    public List<Sprite>? sltSprs;
    public SceneObject? permissionItemPrefab;
    public SceneObject? transGrid;
    public ScrollView? scrollView;
    public List<PermissionItem>? itemList;

    public override void OnAwakeOrlux()
    {
        btnAgree = FindComponentOrlux<Button>("btn_agree");
        btnAgree.SetEventHandlerMain(this);
        btnQuit = FindComponentOrlux<Button>("btn_quit");
        btnQuit.SetEventHandlerMain(this);
        goBackWhenClickBackground = false;
        lblLinker = FindComponentOrlux<LabelUrlLinker>("Desc_lbl");
        lblLinker?.SetLinkAction(ClickLink);
        transGrid = Find("permissionView/Grid");
        scrollView = Find("permissionView")?.GetComponent<ScrollView>();
        sltSprs = FindComponentArrayInChildren_TAMRO<Sprite>("permissionView/Grid", "noSlt");
        permissionItemPrefab = Gen.LoadResource<SceneObject>(RowTemplate);
        if (transGrid == null || permissionItemPrefab == null)
            EngineConsole.Error($"KVLPermissionDesc: {(transGrid == null ? "the template has no permissionView/Grid" : "the row template " + RowTemplate + " is missing")}; no permission rows can be shown.");
    }

    public override void OnShowOrlux() => UpdatePermissionList();

    /// <summary>Takes the window off the manager's stack too; a hidden window is left as it is.</summary>
    public override void Hide()
    {
        if (!visible) return;
        base.Hide();
        GUIManagerAOT.Instance?.Hide(this);
    }

    public override void OnClickButtons(object go)
    {
        if (btnAgree != null && ReferenceEquals(go, btnAgree.Node))
        {
            SaveUserAgreementState(2);
            EngineConsole.Info("KVLPermissionDesc: the user agreed; asking the device SDK for the permissions.");
            EngineConsole.Event("consent.agreed");
            SDKInterface.Instance?.RequestPermission();
            SDKInterface.Instance?.InitPlatformSdk(1);
        }
        else if (btnQuit != null && ReferenceEquals(go, btnQuit.Node))
        {
            GUIManagerAOT.Instance?.Get<KVLPermissionMsgBox>(true)?.ShowWindow_TAMRO(false, 0);
        }
    }

    /// <summary>Builds one row per permission to show; the rows of an earlier showing are removed.</summary>
    public void UpdatePermissionList()
    {
        // Shown again after being hidden: the old rows would otherwise stay under the grid beside the new ones.
        if (itemList != null)
        {
            foreach (var old in itemList)
                if (old != null) SceneObject.Destroy(old.Node);
        }
        var permissions = PermissionHelper.allPermissions;
        itemList = new List<PermissionItem>(permissions.Count);
        if (transGrid != null && permissionItemPrefab != null)
        {
            foreach (var permission in permissions)
            {
                var row = permissionItemPrefab.Instantiate(transGrid, keepWorldPlacement: false);
                row.SetActive(true);
                var item = row.AddComponent<PermissionItem>();
                var drag = row.GetComponent<DragScroll>();
                if (drag != null) drag.ScrollView = scrollView;
                item.UpdateMe(permission, OnToggleChange);
                itemList.Add(item);
            }
            transGrid.GetComponent<Grid>()?.Reposition();
        }
        SetViewPositionOrlux();
    }

    /// <summary>The Agree rule: enabled unless a necessary permission is not ticked.</summary>
    public void OnToggleChange()
    {
        if (btnAgree == null) return;
        var ok = true;
        if (itemList != null)
        {
            foreach (var item in itemList)
            {
                if (item != null && item.data != null && item.data.necessary && !item.selected) { ok = false; break; }
            }
        }
        btnAgree.IsEnabled = ok;
    }

    /// <summary>Scrolls the list back to its start.</summary>
    public void SetViewPositionOrlux()
    {
        if (scrollView == null) return;
        scrollView.RecalculateBounds();
        scrollView.SetDragAmount(0, 0, false);
        scrollView.SetDragAmount(0, 0, true);
        scrollView.UpdatePosition();
    }

    /// <summary>The description label's link handler: "policy" is the user agreement, "private" the privacy policy.</summary>
    public void ClickLink(string text)
    {
        if (text == "policy") OpenUsrAgreement();
        else if (text == "private") OpenUsrPolicy();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void OpenUsrAgreement() => OpenPage(ConsentPages.AgreementPage(GameChannelMgr.currentChannel));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void OpenUsrPolicy() => OpenPage(ConsentPages.PolicyPage(GameChannelMgr.currentChannel));

    private static void OpenPage(string page)
    {
        var address = ConsentPages.Address(page);
        if (address.Length == 0)
        {
            EngineConsole.Warning($"KVLPermissionDesc: no notice address is set ({ConsentPages.NoticeBaseKey}); {page} cannot be opened.");
            return;
        }
        Platform.OpenUrl(address);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void SaveUserAgreementState(uint type) => Prefs.SetInt(Defines.SHOW_NEW_USER_AGREEMENT, (int)type);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public bool isShowUserAgreement() => Prefs.GetInt(Defines.SHOW_NEW_USER_AGREEMENT) != 2;
}

namespace EndToEnd.Tests.Harness;

/// <summary>Scene paths of the widgets the tests click, as the App's window templates name them.</summary>
public static class Widgets
{
    public const string Agree = "KVLPermissionDesc/btn_agree";

    /// <summary>The check box of a row of the consent window's permission list, by its place in the list.</summary>
    public static string PermissionBox(int row) => $"KVLPermissionDesc/permissionView/Grid/PermissionItem[{row}]/checkBox";

    /// <summary>The first three rows are the necessary permissions.</summary>
    public static readonly string[] NecessaryBoxes = [PermissionBox(0), PermissionBox(1), PermissionBox(2)];

    public const string BoxOk = "KVLLoadingWindow/MsgBox/Grid/ok";
    public const string BoxCancel = "KVLLoadingWindow/MsgBox/Grid/cancel";
}

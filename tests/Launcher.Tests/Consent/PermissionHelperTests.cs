/*
 * Tests how PermissionHelper joins two JSON text assets: a catalogue with the full records, and a
 * show list that picks and orders ids and sets their necessary flags. Tests overwrite or delete
 * these built-in assets through ConsentRig, call Init to read them, then compare the static lists
 * and the captured console output. The last part of the path, handing the necessary permissions to
 * the device SDK, is checked through the calls the SDK recorded. Assets have to be in place before
 * Init, since that is when they are read.
 */
using DeviceSdk;
using Engine;

namespace Launcher.Tests.Consent;

[Collection(LauncherCollection.Name)]
public sealed class PermissionHelperTests : IDisposable
{
    private const string Catalogue = "permissions_all.json";
    private const string ShowList = "APPIcons/permissions.json";

    private readonly ConsentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Name and description are derived from the id, so Cat(("A", true)) gives one entry with id A,
    /// name n-A, desc d-A and necessary true.
    /// </summary>
    private static string Cat(params (string Id, bool Necessary)[] entries) =>
        "{\"all\":[" + string.Join(",", entries.Select(e => $"{{\"id\":\"{e.Id}\",\"name\":\"n-{e.Id}\",\"desc\":\"d-{e.Id}\",\"necessary\":{(e.Necessary ? "true" : "false")}}}")) + "]}";

    /// <summary>
    /// Show entries carry only an id and a flag, so any name or description on a row has to come
    /// from the catalogue.
    /// </summary>
    private static string Show(params (string Id, bool Necessary)[] entries) =>
        "{\"all\":[" + string.Join(",", entries.Select(e => $"{{\"id\":\"{e.Id}\",\"necessary\":{(e.Necessary ? "true" : "false")}}}")) + "]}";

    private static string[] Ids(List<Permission> list) => list.Select(p => p.id!).ToArray();

    [Fact]
    public void The_shipped_lists_give_the_rows_in_show_order_as_the_catalogues_own_records()
    {
        PermissionHelper.Init();
        Assert.Equal(["READ_PHONE_STATE", "WRITE_EXTERNAL_STORAGE", "READ_EXTERNAL_STORAGE", "ACCESS_NETWORK_STATE", "RECORD_AUDIO", "POST_NOTIFICATIONS"],
            Ids(PermissionHelper.GetPermissions()));
        Assert.Equal(["READ_PHONE_STATE", "WRITE_EXTERNAL_STORAGE", "READ_EXTERNAL_STORAGE"], Ids(PermissionHelper.GetNecessaryPermissions()));
        foreach (var p in PermissionHelper.allPermissions)
        {
            // Rows are the catalogue's own objects and not copies, so the merge writes the
            // necessary flag into the record that dic holds as well.
            Assert.Same(PermissionHelper.dic![p.id!], p);
            Assert.False(string.IsNullOrEmpty(p.name));
            Assert.False(string.IsNullOrEmpty(p.desc));
        }
        // The show list overrides the catalogue: network state is necessary there, not here.
        Assert.False(PermissionHelper.dic!["ACCESS_NETWORK_STATE"].necessary);
        Assert.True(PermissionHelper.dic.Count > 10);
        // A load of well-formed lists may log at Info level only; any warning or error fails here.
        Assert.DoesNotContain(EngineConsole.Captured, c => c.Level != LogLevel.Info);
    }

    /// <summary>
    /// The columns are catalogue, show list, expected ids of all rows and expected ids of the
    /// necessary ones. In the first case A comes first but turns necessary only at its third entry,
    /// after B, so the rows read A, B while the necessary list reads B, A.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Merges => new()
    {
        // A repeated permission shows once, at its first place; necessary when any entry says so.
        { Cat(("A", false), ("B", false)), Show(("A", false), ("B", true), ("A", true)), ["A", "B"], ["B", "A"] },
        // The show list's flag wins over the catalogue's, both ways.
        { Cat(("A", true), ("B", false)), Show(("A", false), ("B", true)), ["A", "B"], ["B"] },
        // Ids the catalogue does not hold are skipped.
        { Cat(("A", false)), Show(("X", true), ("A", true), ("Y", false)), ["A"], ["A"] },
        // Nothing to show.
        { Cat(("A", true)), Show(), [], [] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Init_merges_the_show_list_into_the_catalogue(string catalogue, string show, string[] all, string[] necessary)
    {
        _rig.WriteBuiltIn(Catalogue, catalogue);
        _rig.WriteBuiltIn(ShowList, show);
        PermissionHelper.Init();
        Assert.Equal(all, Ids(PermissionHelper.allPermissions));
        Assert.Equal(necessary, Ids(PermissionHelper.necessaryPermissions));
        // The flag on the record and membership of the necessary list must agree, since the window
        // reads the one and the device call uses the other.
        foreach (var p in PermissionHelper.allPermissions)
            Assert.Equal(necessary.Contains(p.id), p.necessary);
    }

    [ExpectsLoggedErrors]
    [Theory]
    [InlineData(Catalogue, "{ \"all\": [", true)]
    [InlineData(Catalogue, "[1, 2]", true)]
    [InlineData(Catalogue, "{ \"all\": 5 }", true)]
    [InlineData(Catalogue, "{ \"all\": [ { \"id\": 7 } ] }", true)]
    [InlineData(Catalogue, "", false)]
    [InlineData(Catalogue, null, false)]
    [InlineData(ShowList, "{ \"all\": [ { \"id\": \"A\", \"necessary\": \"yes\" } ] }", true)]
    [InlineData(ShowList, "not json", true)]
    [InlineData(ShowList, "null", false)]
    [InlineData(ShowList, null, false)]
    public void A_bad_or_missing_list_keeps_the_one_read_before(string asset, string? text, bool reported)
    {
        // The good load differs from catalogue order (B before A) and from the catalogue's flags
        // (B necessary), so keeping it can be told apart from falling back to the catalogue.
        _rig.WriteBuiltIn(Catalogue, Cat(("A", false), ("B", false)));
        _rig.WriteBuiltIn(ShowList, Show(("B", true), ("A", false)));
        PermissionHelper.Init();
        // Capturing starts after the good load, so the error looked for below belongs to the
        // second Init.
        EngineConsole.StartCapture();

        if (text == null) _rig.DeleteBuiltIn(asset);
        else _rig.WriteBuiltIn(asset, text);
        PermissionHelper.Init();

        Assert.Equal(["B", "A"], Ids(PermissionHelper.allPermissions));
        Assert.Equal(["B"], Ids(PermissionHelper.necessaryPermissions));
        // Text that cannot be parsed, or has the wrong shape, is logged as an error. A missing
        // asset, an empty text or a JSON null keeps the earlier list without one.
        Assert.Equal(reported, EngineConsole.HasCaptured(LogLevel.Error, "PermissionHelper: the text asset"));
    }

    [Fact]
    public void Without_any_list_nothing_is_shown_and_nothing_goes_to_the_device()
    {
        // Only the catalogue goes. The show list still names ids, but with no record behind them
        // none becomes a row.
        _rig.DeleteBuiltIn(Catalogue);
        PermissionHelper.Init();
        PermissionHelper.SetNecessaryPermissionsToAndroid();
        Assert.Empty(PermissionHelper.allPermissions);
        Assert.Empty(PermissionHelper.necessaryPermissions);
        Assert.Equal(0, _rig.Sdk!.Calls.Count(c => c.StartsWith("SetPermissions", StringComparison.Ordinal)));
    }

    [Fact]
    public void Repeated_or_missing_ids_in_the_catalogue_are_reported_and_the_first_entry_stands()
    {
        // The four entries are a good A, a null, one without an id and a second A. The bad ones
        // are skipped with warnings, and loading carries on past them.
        _rig.WriteBuiltIn(Catalogue, """{ "all": [ { "id": "A", "name": "first" }, null, { "name": "no id" }, { "id": "A", "name": "second" } ] }""");
        _rig.WriteBuiltIn(ShowList, Show(("A", true)));
        PermissionHelper.Init();
        Assert.Equal("first", Assert.Single(PermissionHelper.allPermissions).name);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "lists A twice"));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "has no id"));
    }

    [Fact]
    public void The_necessary_permissions_reach_the_device_sdk_as_one_text_and_an_empty_list_makes_no_call()
    {
        PermissionHelper.Init();
        PermissionHelper.SetPermissionsToAndroid(new List<Permission>());
        PermissionHelper.SetPermissionsToAndroid(null);
        // Both the empty list and null return before the SDK is reached, so the device's current
        // permissions are not overwritten with nothing.
        Assert.Empty(_rig.Sdk!.Calls);

        PermissionHelper.SetNecessaryPermissionsToAndroid();
        // Each id gets the prefix android.permission. and the results are joined with semicolons,
        // in show order.
        Assert.Equal(["SetPermissions(\"android.permission.READ_PHONE_STATE;android.permission.WRITE_EXTERNAL_STORAGE;android.permission.READ_EXTERNAL_STORAGE\")"],
            _rig.Sdk.Calls);
        // The device splits the text again, so three names arriving shows that both sides agree on
        // the separator.
        Assert.Equal(["android.permission.READ_PHONE_STATE", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.READ_EXTERNAL_STORAGE"],
            _rig.Sdk.NamedPermissions);
    }
}

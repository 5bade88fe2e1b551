using System.Text.Json;
using Engine;

/// <summary>
/// The permission lists of the consent window: the catalogue ("permissions_all") and the show list
/// ("APPIcons/permissions"), merged into the permissions to show and the necessary ones. Main thread only.
/// </summary>
public static class PermissionHelper
{
    public const string CatalogueAsset = "permissions_all";
    public const string ShowListAsset = "APPIcons/permissions";

    /// <summary>The catalogue by id; null until a catalogue was read.</summary>
    public static Dictionary<string, Permission>? dic;

    /// <summary>The show list; null until one was read.</summary>
    public static List<PermissionShow>? shows;

    /// <summary>The permissions to show, in display order, each once (the catalogue's own records).</summary>
    public static List<Permission> allPermissions = new();

    /// <summary>The necessary ones, in display order, each once.</summary>
    public static List<Permission> necessaryPermissions = new();

    /// <summary>
    /// Reads both lists and merges them. A list that is missing, empty or unreadable keeps the one read
    /// before (an unreadable one is reported on the console).
    /// </summary>
    public static void Init()
    {
        var catalogue = Read<PermissionAll>(CatalogueAsset);
        if (catalogue != null)
        {
            var entries = catalogue.all ?? new List<Permission>();
            var map = new Dictionary<string, Permission>(entries.Count);
            foreach (var p in entries)
            {
                if (p == null || string.IsNullOrEmpty(p.id))
                {
                    EngineConsole.Warning($"PermissionHelper: an entry of \"{CatalogueAsset}\" has no id and is left out.");
                    continue;
                }
                // The first entry of an id stands; a repeat is a mistake in the asset, not a reason to stop.
                if (!map.TryAdd(p.id, p))
                    EngineConsole.Warning($"PermissionHelper: \"{CatalogueAsset}\" lists {p.id} twice; the first entry is used.");
            }
            dic = map;
        }

        var showList = Read<PermissionShowAll>(ShowListAsset);
        if (showList != null)
            shows = showList.all ?? new List<PermissionShow>();

        allPermissions = new List<Permission>();
        necessaryPermissions = new List<Permission>();
        if (dic == null || shows == null)
            return;

        foreach (var show in shows)
        {
            if (!TryGet(show, out var p)) continue;
            p.necessary = show.necessary;
            if (!allPermissions.Contains(p)) allPermissions.Add(p);
        }
        // A permission listed more than once is necessary when any of its entries says so.
        foreach (var show in shows)
        {
            if (show == null || !show.necessary || !TryGet(show, out var p)) continue;
            p.necessary = true;
            if (!necessaryPermissions.Contains(p)) necessaryPermissions.Add(p);
        }
    }

    public static List<Permission> GetPermissions() => allPermissions;

    public static List<Permission> GetNecessaryPermissions() => necessaryPermissions;

    /// <summary>Hands the necessary permissions to the device SDK.</summary>
    public static void SetNecessaryPermissionsToAndroid() => SetPermissionsToAndroid(necessaryPermissions);

    /// <summary>Hands the permissions to the device SDK; an empty list makes no call.</summary>
    public static void SetPermissionsToAndroid(List<Permission>? list)
    {
        if (list == null || list.Count == 0) return;
        SDKInterface.Instance?.SetPermissions(list);
    }

    private static bool TryGet(PermissionShow? show, out Permission permission)
    {
        permission = null!;
        return show != null && !string.IsNullOrEmpty(show.id) && dic!.TryGetValue(show.id, out permission!);
    }

    // Null for a missing or empty asset, for the JSON null, and (with an error on the console) for text that is not such a list.
    private static T? Read<T>(string asset) where T : class
    {
        var text = Gen.LoadResource<TextAsset>(asset)?.Text;
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, GF1.XPath.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            EngineConsole.Error($"PermissionHelper: the text asset \"{asset}\" is not a valid {typeof(T).Name} ({e.Message}); the list read before stays.");
            return null;
        }
    }
}

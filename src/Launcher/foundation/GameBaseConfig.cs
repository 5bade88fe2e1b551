/*
 * Names the folders and files of the resource-pack system and turns resource paths into pack
 * names. The three sd paths are its only mutable state: static initializers point them at
 * persistent storage, and InitFolderPaths moves them together to either root. A caller that stored
 * one of them earlier keeps the old root. GenerateABNameByPath_TAMRO uses none of these paths,
 * only its argument and the suffix setting.
 */
using System.Security.Cryptography;
using System.Text;

/// <summary>Folder and file names of the resource-pack system.</summary>
public static class GameBaseConfig
{
    public const string build_floder = "Build";
    public const string ConfigFloder = "Config/";
    public const string NavigationFloder = "Config/Map/";
    public const string MapObjectsFloder = "Config/Map/";
    public const string URL_CDNKey = "cdn";
    public const string URL_LoginServers = "login_servers";
    public const string URL_LatelyServer = "lately_srever";
    public const string URL_App = "app_url";
    public const string URL_Notice = "notice_url";
    public const string abFloder = ContentFiles.PackFolder;
    public const string ASSET_FILE_HEAD = "file://";

    public static readonly bool abIndexCompressed = true;
    public static readonly string abDefinePathFile = build_floder + "/ab_define.json";
    public static readonly string abDependenceFile = build_floder + "/dependences.json";
    public static readonly string innerDependenceFile = build_floder + "/inner_dependences.json";
    public static readonly string abNamesFile = build_floder + "/names.json";
    public static readonly string abIndexFile = ContentFiles.IndexFile;
    public static readonly string abVersionFile = ContentFiles.VersionFile;
    /// <summary>
    /// Static initializers run in textual order, so abVersionFile and abIndexFile must stay above
    /// these lines; further down they would still be null here and the paths would end at the
    /// slash.
    /// </summary>
    public static string sdVersionFile = FoundationPlatform.GetPersistentDataPath() + "/" + abVersionFile;
    public static string sdIndexFile = FoundationPlatform.GetPersistentDataPath() + "/" + abIndexFile;
    public static string sdABFloder = FoundationPlatform.GetPersistentDataPath() + "/" + abFloder;
    public static readonly string localABFloder = build_floder + "/assets/";
    public static readonly string ExternResourceFloder = "ExternResources/";
    public static readonly string ExternLuaFloder = "ToLua/Lua";
    public static readonly string abResourceAssetFloder = "Assets/" + ExternResourceFloder;
    public static readonly string externalResPath = ContentFiles.ExternalResPath;

    /// <summary>Points the three storage paths at persistent storage (ready) or at the package folder.</summary>
    public static void InitFolderPaths(bool ready)
    {
        // The root is read at call time, so a call after the platform is configured replaces
        // fallback folders the initializers may have taken.
        string root = ready ? FoundationPlatform.GetPersistentDataPath() : FoundationPlatform.GetPackagePath();
        sdVersionFile = root + "/" + abVersionFile;
        sdIndexFile = root + "/" + abIndexFile;
        sdABFloder = root + "/" + abFloder;
    }

    /// <summary>The pack name under which the pack build stores the pack of a resource path.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Pack names are the MD5 of the path: the stored packs are named so.")]
    public static string GenerateABNameByPath_TAMRO(string relativeName)
    {
        // The suffix must match the one of the tool that builds the packs.
        string suffix = FoundationPlatform.GetSetting(FoundationPlatform.PackNameSuffixKey, "_qelt");
        // Slash style and letter case of the path don't change the name: "UI\Main" and "ui/main"
        // both give "ui/main_qelt" with the fallback suffix. The suffix is added after lowercasing
        // and keeps its own case.
        string key = relativeName.Replace('\\', '/').ToLowerInvariant() + suffix;
        // The result is 32 lowercase hex digits, without folder or extension.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(key)));
    }
}

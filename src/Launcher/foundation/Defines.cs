/// <summary>Launcher constants, file names, saved-preference keys and the version and index paths.</summary>
public static class Defines
{
    /// <summary>Megabytes; a larger resource update over mobile data asks first.</summary>
    public static readonly int MaxDownloadSizeForCellularNetwork = 2;
    public static readonly string URL_CONFIG = "APPIcons/gameconfig";
    public static readonly string VersionFileName = "version.json";
    public static readonly string IndexFileName = "index.json";
    public static readonly string abFloder = "ab";
    /// <summary>Saved-preference key (string) of the current user's id.</summary>
    public static readonly string UserKey = FoundationPlatform.GetDataPath() + "__VantrelUser";
    /// <summary>Saved-preference key (integer); 2 means the user agreement was accepted.</summary>
    public static readonly string SHOW_NEW_USER_AGREEMENT = "show_new_user_agreement";

    public static string GetStreamingVersionFilePath() => FoundationPlatform.Join(FoundationPlatform.GetPackagePath(), VersionFileName);

    public static string GetStreamingIndexFilePath() => FoundationPlatform.Join(FoundationPlatform.GetPackagePath(), IndexFileName);

    public static string GetPersistentVersionFilePath() => FoundationPlatform.Join(FoundationPlatform.GetPersistentDataPath(), VersionFileName);

    public static string GetPersistentIndexFilePath() => FoundationPlatform.Join(FoundationPlatform.GetPersistentDataPath(), IndexFileName);
}

using System.Diagnostics;
using Engine;

/// <summary>
/// The few platform facts the foundation needs: folders, build settings and starting a desktop
/// program. Folders and settings come from the engine's platform once it is configured.
/// </summary>
internal static class FoundationPlatform
{
    // Keys of the build settings the foundation reads (src/App/app.settings.json).
    internal const string CipherKeyTextKey = "cipher.keyText";
    internal const string PackNameSuffixKey = "pack.nameSuffix";

    /// <summary>Folder of persistent storage (downloaded packs, index and version files).</summary>
    internal static string GetPersistentDataPath() =>
        Platform.IsConfigured ? Platform.PersistentDataPath : Path.Combine(AppContext.BaseDirectory, "persistent");

    /// <summary>The app's shipped content folder (the "streaming" folder).</summary>
    internal static string GetPackagePath() =>
        Platform.IsConfigured ? Platform.PackagePath : Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>The app's data folder.</summary>
    internal static string GetDataPath() =>
        Platform.IsConfigured ? Platform.DataPath : AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>A build setting by key, or the fallback when the build has none.</summary>
    internal static string GetSetting(string key, string fallback) => Platform.Settings.GetString(key, fallback);

    /// <summary>The stored key text of the game module (decoded twice, it is the module's password).</summary>
    internal static string CipherKeyText => GetSetting(CipherKeyTextKey, "");

    /// <summary>Starts a desktop program; tests replace it to see what would start. The start info never goes through a shell.</summary>
    internal static Action<ProcessStartInfo> StartProcess = info => DesktopOpener.TryStart(info);

    /// <summary>Joins a folder and a name with one "/" between them.</summary>
    internal static string Join(string folder, string name)
    {
        if (folder.Length == 0)
            return name;
        char last = folder[^1];
        return last == '/' || last == '\\' ? folder + name : folder + "/" + name;
    }
}

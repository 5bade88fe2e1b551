using System.Diagnostics;

/// <summary>
/// The few platform facts the foundation needs: folders, build settings, the engine console and
/// starting a desktop program. Each slot is replaceable so the host can point it at the engine.
/// </summary>
internal static class FoundationPlatform
{
    /// <summary>Folder of persistent storage (downloaded packs, index and version files).</summary>
    internal static Func<string> GetPersistentDataPath = () => Path.Combine(AppContext.BaseDirectory, "persistent");

    /// <summary>The app's shipped content folder (the "streaming" folder).</summary>
    internal static Func<string> GetPackagePath = () => Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>The app's data folder.</summary>
    internal static Func<string> GetDataPath = () => AppContext.BaseDirectory.TrimEnd('/', '\\');

    // Keys of the build settings the foundation reads.
    internal const string CipherSaltKey = "cipher.salt";
    internal const string CipherKeyTextKey = "cipher.keyText";
    internal const string LzmaMaxLengthKey = "lzma.maxLength";
    internal const string PackNameSuffixKey = "pack.nameSuffix";

    /// <summary>A build setting by key, or the fallback when the build has none.</summary>
    internal static Func<string, string, string> GetSetting = (_, fallback) => fallback;

    internal static Action<string> ConsoleInfo = msg => Console.Error.WriteLine(msg);
    internal static Action<string> ConsoleWarning = msg => Console.Error.WriteLine("Warning: " + msg);
    internal static Action<string> ConsoleError = msg => Console.Error.WriteLine("Error: " + msg);

    /// <summary>Starts a desktop program; the start info never goes through a shell.</summary>
    internal static Action<ProcessStartInfo> StartProcess = info => Process.Start(info)?.Dispose();

    /// <summary>Joins a folder and a name with one "/" between them.</summary>
    internal static string Join(string folder, string name)
    {
        if (folder.Length == 0)
            return name;
        char last = folder[^1];
        return last == '/' || last == '\\' ? folder + name : folder + "/" + name;
    }
}

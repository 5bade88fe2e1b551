/// <summary>The file and folder names of a content folder, the same in the package, on the device and on the server.</summary>
internal static class ContentFiles
{
    /// <summary>The folder of the pack files.</summary>
    public const string PackFolder = "ab";

    /// <summary>The resource index (LZMA container).</summary>
    public const string IndexFile = "index.json";

    /// <summary>The version record (plain JSON).</summary>
    public const string VersionFile = "version.json";

    /// <summary>The prefix of every packed resource's path inside its pack.</summary>
    public const string ExternalResPath = "assets/externresources/";
}

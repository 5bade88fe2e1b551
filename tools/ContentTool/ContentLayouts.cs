namespace ContentTool;

/// <summary>Which output trees a build writes.</summary>
[Flags]
public enum ContentLayouts
{
    /// <summary>"package/": version.json, index.json and ab/, as shipped inside the app.</summary>
    Package = 1,

    /// <summary>"server/android/": the same files, as a content server serves them.</summary>
    Server = 2,

    Both = Package | Server,
}

/*
 * Gives the resource tests a headless engine and fresh folders on disk, so packs and built-in
 * files are real files. The constructor clears the launcher's state, then points its static
 * settings at the temp folders and captures the logs. A test calls Pack for each pack and UseIndex
 * after the last one, because the hub gets the index only there; BuiltIn files can be added on
 * their own. The settings are static, so tests built on this class must not run side by side.
 */
using System.Text;
using Engine;

namespace Launcher.Tests.Resources;

/// <summary>
/// A fresh hub over a temp "ab" folder and a temp built-in folder, with the launcher's log sink captured.
/// </summary>
public abstract class ResourceFixture : IDisposable
{
    protected static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Created by a field initialiser and so before the constructor body, which needs its
    /// PersistentDataPath.
    /// </summary>
    protected readonly HeadlessDriver Driver = new();
    protected readonly string AbFolder;
    protected readonly string BuiltInFolder;
    protected readonly List<string> LoggerErrors = new();
    protected readonly A_BIndex Index = new();

    protected ResourceFixture()
    {
        var root = Path.Combine(Driver.Options.PersistentDataPath, "fixture");
        AbFolder = Path.Combine(root, "ab");
        BuiltInFolder = Path.Combine(root, "builtin");
        Directory.CreateDirectory(AbFolder);
        Directory.CreateDirectory(BuiltInFolder);
        // Comes before the settings below, so that the reset cannot undo them.
        LauncherState.ResetForTests();
        GameBaseConfig.sdABFloder = AbFolder;
        BuiltInResources.Root = BuiltInFolder;
        // The sink's setters fill crossed slots: this one installs the error handler.
        FF1.Logger.SetWarningHandler_TAMRO(LoggerErrors.Add);
        EngineConsole.StartCapture();
    }

    public virtual void Dispose()
    {
        LauncherState.ResetForTests();
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Looked up at each use and not stored, so a test cannot hold on to a hub from before a reset.
    /// </summary>
    protected static ResourceHub_TAMRO Hub => ResourceHub_TAMRO.Instance;
    protected static ResourceLoader_TAMRO Loader => ResourceHub_TAMRO.Instance.loader;

    /// <summary>Adds a pack to the index (and writes its file unless <paramref name="writeFile"/> is false).</summary>
    protected void Pack(string name, string[] paths, string[]? children = null, bool persistent = false, bool scene = false, bool writeFile = true)
    {
        var w = new ResourcePackWriter { IsScenePack = scene };
        foreach (var path in paths)
        {
            var kind = AssetKinds.FromPath(path);
            // The content follows from the kind of the path. Text entries hold their own path as
            // it was given, so "t.txt" contains "text of t.txt" and a test can tell which entry it
            // received.
            var bytes = kind switch
            {
                AssetKind.Texture => Png,
                AssetKind.Template => Encoding.UTF8.GetBytes($$"""{ "name": "{{Path.GetFileNameWithoutExtension(path)}}", "position": [1, 2, 3], "scale": [2, 2, 2] }"""),
                AssetKind.Shader => Encoding.UTF8.GetBytes("UI/Glow"),
                _ => Encoding.UTF8.GetBytes("text of " + path),
            };
            // The pack stores the full name in lower case while the index keeps the path as given.
            // For "KUI/A.prefab" the entry is "assets/externresources/kui/a.prefab", so loading
            // has to bridge the difference in case.
            w.Add(GameBaseConfig.externalResPath + path.ToLowerInvariant(), kind, bytes);
            Index.indices.Add(new ResourceIndex { k = path, v = name });
        }
        // The hash is only a label made from the name, not computed from the file. Missing
        // children become an empty list; a test that wants null sets it afterwards.
        Index.abs.Add(new A_B { name = name, hash = "h-" + name, persistent = persistent, children = [.. children ?? []] });
        if (writeFile)
            w.WriteFile(Path.Combine(AbFolder, name));
    }

    /// <summary>
    /// Hands over the Index object itself. Its maps are built once, so packs added after the first
    /// lookup would not be found.
    /// </summary>
    protected void UseIndex() => Hub.SetABIndex(Index);

    protected void BuiltIn(string relative, string text) => BuiltIn(relative, Encoding.UTF8.GetBytes(text));

    protected void BuiltIn(string relative, byte[] bytes)
    {
        var file = Path.Combine(BuiltInFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // Refreshed after every write so that the next lookup sees the new file.
        BuiltInResources.Refresh();
    }
}

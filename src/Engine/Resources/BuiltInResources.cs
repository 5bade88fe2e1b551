namespace Engine;

/// <summary>
/// One world's view of the app's shipped resources: the files of one folder ("Resources" beside the app), loaded by their
/// path relative to it without extension ("APPIcons/gameconfig") and by type. A missing path, or a
/// resource of another type, gives none. Loaded assets are kept, so a path loads once.
/// </summary>
public sealed class BuiltInResourceStore
{
    private readonly PlatformState _platform;
    private readonly Lock Gate = new();
    private readonly Dictionary<(string File, AssetKind Kind), object> Loaded = new();
    private readonly Dictionary<string, object> Overrides = new();
    private Dictionary<string, List<(string File, AssetKind Kind)>>? _index;
    private string? _indexedRoot;
    private string? _root;

    private readonly ConsoleSink _console;

    internal BuiltInResourceStore(PlatformState platform, ConsoleSink console)
    {
        _platform = platform;
        _console = console;
    }

    /// <summary>The folder of the built-in resources; by default "Resources" in the app's data folder.</summary>
    public string Root
    {
        get => _root ?? Path.Combine(_platform.IsConfigured ? _platform.Options.DataPath : AppContext.BaseDirectory, "Resources");
        set
        {
            lock (Gate) _root = value;
        }
    }

    /// <summary>The resource at <paramref name="path"/> (no extension, "/"-separated) as a T, or none.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> as a <paramref name="type"/>, or none.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            path = path.Replace('\\', '/');
            if (Overrides.TryGetValue(path, out var given)) return type.IsInstanceOfType(given) ? given : null;
            var index = Index();
            if (!index.TryGetValue(path, out var candidates)) return null;
            // Exact spelling first; other spellings only where the folder's file system would differ.
            foreach (var exact in new[] { true, false })
            {
                foreach (var (file, kind) in candidates)
                {
                    if (!AssetKinds.Gives(kind, type)) continue;
                    if (exact != (RelativeKey(file) == path)) continue;
                    var asset = LoadFile(file, kind);
                    if (asset != null && type.IsInstanceOfType(asset)) return asset;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Puts an asset made at run time in place of the shipped one at <paramref name="path"/> for this run
    /// (the host's bootstrap configuration, for one); null takes the shipped one back.
    /// </summary>
    public void Override(string path, object? asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Replace('\\', '/');
        lock (Gate)
        {
            if (asset == null) Overrides.Remove(path);
            else Overrides[path] = asset;
        }
    }

    /// <summary>Forgets the folder listing and the loaded assets (after the folder's files changed).</summary>
    public void Refresh()
    {
        lock (Gate)
        {
            _index = null;
            Loaded.Clear();
        }
    }

    /// <summary>Stops holding assets that were loaded; those still referenced stay usable.</summary>
    private void ForgetLoaded()
    {
        lock (Gate) Loaded.Clear();
    }

    /// <summary>Raised by <see cref="UnloadUnused"/>, for the drawing side to free what no asset needs.</summary>
    public event Action? UnloadingUnused;

    /// <summary>Forgets the loaded assets, then has the drawing side free its copies.</summary>
    public void UnloadUnused()
    {
        ForgetLoaded();
        UnloadingUnused?.Invoke();
    }

    private object? LoadFile(string file, AssetKind kind)
    {
        if (Loaded.TryGetValue((file, kind), out var cached) && IsAlive(cached)) return cached;
        try
        {
            var bytes = File.ReadAllBytes(file);
            var asset = AssetKinds.Decode(kind, AssetKinds.AssetName(file), bytes, ResolveForTemplate);
            Loaded[(file, kind)] = asset;
            return asset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or TemplateException)
        {
            _console.Error($"Built-in resource {RelativeKey(file)}: {ex.Message}");
            return null;
        }
    }

    // A template's "$asset" values name other built-in resources, by path without extension.
    private object? ResolveForTemplate(string path, Type type) => Load(StripExtension(path), type);

    internal static bool IsAlive(object asset) => asset switch
    {
        Asset a => a.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    private Dictionary<string, List<(string, AssetKind)>> Index()
    {
        var root = Root;
        if (_index != null && _indexedRoot == root) return _index;
        var index = new Dictionary<string, List<(string, AssetKind)>>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(file).StartsWith('.')) continue;
                var key = Key(Path.GetRelativePath(root, file));
                if (!index.TryGetValue(key, out var list)) index[key] = list = new List<(string, AssetKind)>(1);
                list.Add((file, AssetKinds.FromPath(file)));
            }
        }
        _index = index;
        _indexedRoot = root;
        Loaded.Clear();
        return index;
    }

    private string RelativeKey(string file) => Key(Path.GetRelativePath(Root, file));

    // Relative path with "/" and without the file's last extension.
    private static string Key(string relative)
    {
        relative = relative.Replace('\\', '/');
        return StripExtension(relative);
    }

    private static string StripExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }
}

/// <summary>
/// The app's shipped resources (the current world's view): loaded by path relative to the "Resources"
/// folder without extension, by type; a missing path or another type gives none.
/// </summary>
public static class BuiltInResources
{
    private static BuiltInResourceStore S => EngineServices.Current.BuiltIns;

    /// <summary>The folder of the built-in resources; by default "Resources" in the app's data folder.</summary>
    public static string Root { get => S.Root; set => S.Root = value; }

    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static object? Load(string path, Type type) => S.Load(path, type);

    /// <summary>Puts an asset made at run time in place of the shipped one for this run; null takes the shipped one back.</summary>
    public static void Override(string path, object? asset) => S.Override(path, asset);

    /// <summary>Forgets the folder listing and the loaded assets (after the folder's files changed).</summary>
    public static void Refresh() => S.Refresh();
}

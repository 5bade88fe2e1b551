using Engine;

/// <summary>
/// Loads resources by path: out of the pack that the hub's index names, after opening every pack it
/// depends on, or from the built-in resources when the index does not list the path. Keeps one record
/// per opened pack.
/// </summary>
/// <remarks>Main thread only; no lock.</remarks>
public partial class ResourceLoader_TAMRO
{
    /// <summary>Byte offset of the pack data in a pack file; the bytes before it are not read.</summary>
    internal const long PackDataOffset = 7;

    public ResourceHub_TAMRO manager = null!;

    private readonly Dictionary<string, ABTaker_TAMRO> mABTakerMap = new();

    public T? Load<T>(string pathfile) where T : class
    {
        if (!Platform.IsPlaying)
            return LoadFromAsset<T>(pathfile);
        string? abName = manager.GetABName(pathfile);
        // With no current index every path goes to the built-in resources, as an unlisted path does.
        if (string.IsNullOrEmpty(abName))
            return BuiltInResources.Load<T>(FF1.File.TrimExtension(pathfile));
        return LoadInner<T>(abName, pathfile);
    }

    /// <summary>The load used outside play mode: the asset's own file when it exists, else the built-in resource.</summary>
    public T? LoadFromAsset<T>(string pathfile) where T : class
    {
        string assetPath = manager.Path2AssetName(pathfile);
        string? parent = Path.GetDirectoryName(FoundationPlatform.GetDataPath());
        if (parent != null && System.IO.File.Exists(FF1.File.CombineWithSlash(parent, assetPath)))
            return LoadAsset<T>(assetPath);
        return LoadAsset<T>(FF1.File.TrimExtension(pathfile));
    }

    /// <summary>Opens one pack (not its dependencies), or gives its existing record.</summary>
    public ABTaker_TAMRO? LoadDependenceFromDisk(string abName)
    {
        if (string.IsNullOrEmpty(abName))
        {
            FF1.Logger.LogError("Empty ab:");
            return null;
        }
        if (mABTakerMap.TryGetValue(abName, out ABTaker_TAMRO? existing))
            return existing;
        // A name becomes a path in the pack folder: one that could name anything else is never opened.
        if (!PackStore.IsPlainFileName(abName))
        {
            EngineConsole.Error("Refused pack name " + A_BIndexCheck.Quoted(abName));
            return null;
        }
        string file = FF1.File.CombineWithSlash(GameBaseConfig.sdABFloder, abName);
        if (!System.IO.File.Exists(file))
            return null;

        var taker = new ABTaker_TAMRO();
        taker.ab = ResourcePack.Open(file, PackDataOffset);
        // Templates in a pack name its other assets by resource path, as built-in templates do.
        if (taker.ab != null)
            taker.ab.AssetRoot = GameBaseConfig.externalResPath;
        taker.name = abName;
        taker.persistent = manager.GetAB(abName)?.persistent ?? false;
        if (taker.persistent && taker.ab != null)
            taker.ab.LoadAllAssets();
        MakeChildren(taker);
        CacheAB(abName, taker);
        return taker;
    }

    /// <summary>Appends to <paramref name="names"/> the packs to open for <paramref name="abName"/>, each after its dependencies.</summary>
    public void GetAllDependencies(ref List<string> names, string abName)
    {
        // A cycle (which a valid index never has) is cut where it closes.
        CollectDependencies(names, abName, new HashSet<string>());
    }

    /// <summary>Marks an asset taken from a pack, by the asset's exact type.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void AddReferenceCounter<T>(T? resource, ABTaker_TAMRO? abTaker)
    {
        if (resource == null || abTaker == null)
            return;
        Type type = resource.GetType();
        if (type == typeof(SceneObject))
            ((SceneObject)(object)resource).TryGetComponentMain<ABReference>().abName = abTaker.name;
        else if (type == typeof(Texture2D))
            abTaker.persistent = true;
        else if (type != typeof(TextAsset) && type != typeof(AudioClip))
            EngineConsole.Error("Error Resource Type:" + type.Name);
    }

    /// <summary>Unloads the pack of a resource path when it is garbage; nothing for a path the index does not know.</summary>
    public void UnloadAsset(string pathfile)
    {
        string? abName = manager.GetABName(pathfile);
        if (!string.IsNullOrEmpty(abName))
            UnloadGarbage(abName);
    }

    private T? LoadInner<T>(string abName, string pathfile) where T : class
    {
        if (string.IsNullOrEmpty(abName))
            return null;
        mABTakerMap.TryGetValue(abName, out ABTaker_TAMRO? taker);
        if (taker == null || taker.ab == null)
        {
            if (taker != null)
                mABTakerMap.Remove(abName);
            LoadDependence(abName);
            mABTakerMap.TryGetValue(abName, out taker);
        }
        if (taker == null)
            EngineConsole.Error("Can't Find AB\uFF1A " + abName);
        T? asset = CreateObjectFromAB<T>(taker, pathfile);
        AddReferenceCounter(asset, taker);
        return asset;
    }

    private void LoadDependence(string abName)
    {
        var names = new List<string>();
        GetAllDependencies(ref names, abName);
        foreach (string name in names)
        {
            if (!mABTakerMap.ContainsKey(name))
                LoadDependenceFromDisk(name);
        }
    }

    private void CollectDependencies(List<string> names, string abName, HashSet<string> walking)
    {
        if (string.IsNullOrEmpty(abName) || names.Contains(abName) || mABTakerMap.ContainsKey(abName) || !walking.Add(abName))
            return;
        A_B? ab = manager.GetAB(abName);
        if (ab?.children != null)
        {
            foreach (string child in ab.children)
                CollectDependencies(names, child, walking);
        }
        names.Add(abName);
    }

    private void MakeChildren(ABTaker_TAMRO taker)
    {
        A_B? ab = manager.GetAB(taker.name);
        // No "children" list in the index means no dependencies.
        if (ab?.children == null)
            return;
        foreach (string child in ab.children)
        {
            if (child != null && mABTakerMap.TryGetValue(child, out ABTaker_TAMRO? loaded))
                taker.AddChild(loaded);
            else
                EngineConsole.Info("--> " + child);
        }
    }

    private void CacheAB(string name, ABTaker_TAMRO ab)
    {
        try
        {
            mABTakerMap.Add(name, ab);
        }
        catch (ArgumentException e)
        {
            EngineConsole.Error(e.Message);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    private T? CreateObjectFromAB<T>(ABTaker_TAMRO? taker, string pathfile) where T : class
    {
        if (taker == null || taker.ab == null)
            return null;
        try
        {
            if (taker.ab.IsScene)
                return null;
            string assetName = FF1.File.CombineWithSlash(GameBaseConfig.abResourceAssetFloder, pathfile).ToLowerInvariant();
            object? asset = taker.ab.LoadAsset(assetName);
            if (asset != null && asset is not T)
                throw new InvalidCastException($"The asset {assetName} is a {asset.GetType().Name}, not a {typeof(T).Name}.");
            taker.obj = asset;
            return (T?)asset;
        }
        catch (Exception e)
        {
            FF1.Logger.LogError(e.Message);
            return null;
        }
    }

    private static T? LoadAsset<T>(string path) where T : class => BuiltInResources.Load<T>(path);
}

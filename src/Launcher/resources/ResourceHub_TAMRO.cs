using System.Collections;
using Engine;

/// <summary>
/// The single entry point for loading resources by path (relative to "ExternResources/", with extension):
/// through the current resource index out of its pack, or from the built-in resources for a path that
/// the index does not list, or while no index is set yet.
/// </summary>
/// <remarks>Main thread only; no lock.</remarks>
public class ResourceHub_TAMRO : BaseController_TAMRO
{
    private static ResourceHub_TAMRO? s_instance;

    /// <summary>The single hub, created on first use.</summary>
    public static ResourceHub_TAMRO Instance => s_instance ??= new ResourceHub_TAMRO();

    /// <summary>A loading window for the game module's use; the launcher neither sets nor reads it.</summary>
    public ProgressWindow? progressWindow;

    /// <summary>Filled by the remote configuration query for the game module.</summary>
    public Compatibility updater = new();

    private readonly Dictionary<string, Shader> dic;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name is the system's own.")]
    private A_BIndex? mIndexSD;
    private readonly ResourceLoader_TAMRO mLoader;

    protected ResourceHub_TAMRO()
    {
        mLoader = new ResourceLoader_TAMRO { manager = this };
        dic = new Dictionary<string, Shader>();
        ShaderLookup.ExternalLoader = LoadShader;
    }

    /// <summary>The loader (text files are read through it directly).</summary>
    public ResourceLoader_TAMRO loader => mLoader;

    /// <summary>The current index, or none before the resource update sets one.</summary>
    internal A_BIndex? CurrentIndex => mIndexSD;

    public T? Load<T>(string pathfile) where T : class => mLoader.Load<T>(pathfile);

    /// <summary>Makes <paramref name="abIndex"/> current; packs opened under the former index stay as they are.</summary>
    public void SetABIndex(A_BIndex abIndex) => mIndexSD = abIndex;

    /// <summary>The current index's record of that pack, or none.</summary>
    public A_B? GetAB(string abName)
    {
        if (mIndexSD == null)
            return null;
        return mIndexSD.abMap.TryGetValue(abName, out A_B? ab) ? ab : null;
    }

    /// <summary>The pack that the current index names for the path (case ignored), or none.</summary>
    public string? GetABName(string pathfile)
    {
        if (mIndexSD == null)
            return null;
        return mIndexSD.indexMap.TryGetValue(pathfile.ToLowerInvariant(), out string? name) ? name : null;
    }

    /// <summary>The asset name inside a pack: "assets/externresources/" and the lower-cased path.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public string Path2AssetName(string path) => GameBaseConfig.externalResPath + path.ToLowerInvariant();

    /// <summary>A shader by name: from the hub's own map, else loaded at "Shaders/{name with '-' for '/'}.shader".</summary>
    public Shader? LoadShader(string name)
    {
        if (!string.IsNullOrEmpty(name))
            name = name.Replace("/", "-");
        if (dic.TryGetValue(name ?? "", out Shader? shader))
            return shader;
        return Load<Shader>("Shaders/" + name + ".shader");
    }

    public void OnSceneClose() => mLoader.OnSceneClose();

    public override IEnumerator Initialize()
    {
        yield return 0;
    }

    /// <summary>Replaces the hub with a fresh one (tests).</summary>
    internal static void ResetForTests() => s_instance = new ResourceHub_TAMRO();
}

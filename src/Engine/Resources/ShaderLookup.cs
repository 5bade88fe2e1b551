namespace Engine;

/// <summary>
/// One world's shader cache: how drawing code finds a shader by path: its cache first, then the engine's shader of that name, then
/// the installed external loader. Every answer is cached, none included, so the loader is asked at most
/// once per path, and only for paths the engine cannot resolve by name.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ShaderCache
{
    private readonly Dictionary<string, Shader?> Cache = new(StringComparer.Ordinal);
    private readonly Lock Gate = new();
    private readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        ["Unlit/Texture"] = new("Unlit/Texture"),
        ["Unlit/Transparent"] = new("Unlit/Transparent"),
        ["Mobile/Particles/Alpha Blended"] = new("Mobile/Particles/Alpha Blended"),
    };

    /// <summary>The engine shader of that name, or none. Safe from any thread.</summary>
    public Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate) return Known.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>
    /// Makes a shader name known to <see cref="Find"/> (the window registers what it can draw besides the
    /// engine's own); a path that found nothing before is looked up again.
    /// </summary>
    public Shader Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Shader s;
        lock (Gate)
            if (!Known.TryGetValue(name, out s!)) Known[name] = s = new Shader(name);
        if (Cache.TryGetValue(name, out var cached) && cached == null) Cache.Remove(name);
        return s;
    }

    /// <summary>The loader asked for paths the engine has no shader for (the launcher installs its resource hub's).</summary>
    public Func<string, Shader?>? ExternalLoader { get; set; }

    /// <summary>The shader for the path, or none.</summary>
    public Shader? Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var shader = Find(path);
        if (shader == null && ExternalLoader is { } loader) shader = loader(path);
        Cache[path] = shader;
        return shader;
    }

    /// <summary>Forgets every cached answer.</summary>
    public void ClearCache() => Cache.Clear();
}

/// <summary>The current world's shader lookup.</summary>
/// <remarks>Main thread only.</remarks>
public static class ShaderLookup
{
    private static ShaderCache S => EngineServices.Current.Shaders;

    /// <summary>The loader asked for paths the engine has no shader for (the launcher installs its resource hub's).</summary>
    public static Func<string, Shader?>? ExternalLoader { get => S.ExternalLoader; set => S.ExternalLoader = value; }

    /// <summary>The shader for the path, or none.</summary>
    public static Shader? Resolve(string path) => S.Resolve(path);

    /// <summary>Forgets every cached answer.</summary>
    public static void ClearCache() => S.ClearCache();
}

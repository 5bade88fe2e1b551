namespace Engine;

/// <summary>How a resource file's extension maps to its kind, and how stored bytes become an asset.</summary>
public static class AssetKinds
{
    /// <summary>Number of kinds; stored kind bytes from this on are unknown.</summary>
    public const int Count = 6;

    /// <summary>The kind a file of that name holds, by its extension; unknown extensions are text.</summary>
    public static AssetKind FromPath(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".prefab" => AssetKind.Template,
            ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" => AssetKind.Texture,
            ".shader" => AssetKind.Shader,
            ".wav" or ".ogg" or ".mp3" => AssetKind.Audio,
            ".scene" => AssetKind.Scene,
            _ => AssetKind.Text,
        };
    }

    /// <summary>Whether a stored kind byte names a kind.</summary>
    public static bool IsDefined(byte kind) => kind < Count;

    /// <summary>The type of object that a resource of the kind loads as (null for scenes).</summary>
    public static Type? ObjectType(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Template => typeof(SceneObject),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Audio => typeof(AudioClip),
        _ => null,
    };

    /// <summary>Whether a resource of the kind can be given as a <paramref name="wanted"/>.</summary>
    public static bool Gives(AssetKind kind, Type wanted) => ObjectType(kind) is { } t && wanted.IsAssignableFrom(t);

    /// <summary>
    /// Makes the asset from its stored bytes. <paramref name="name"/> is the asset's own name (file name
    /// without extension); <paramref name="resolveAsset"/> serves the resources a template names.
    /// Throws <see cref="InvalidDataException"/> or <see cref="TemplateException"/> on bad data.
    /// </summary>
    public static object Decode(AssetKind kind, string name, byte[] bytes, Func<string, Type, object?>? resolveAsset = null) => kind switch
    {
        AssetKind.Text => new TextAsset(name, bytes),
        AssetKind.Template => ObjectTemplate.Parse(bytes, name, resolveAsset),
        AssetKind.Texture => Texture2D.Decode(name, bytes),
        AssetKind.Shader => new Shader(ShaderName(name, bytes)),
        AssetKind.Audio => new AudioClip(name, bytes),
        _ => throw new InvalidDataException($"A {kind} resource cannot be loaded as an asset."),
    };

    /// <summary>The asset's own name: the last part of its path, without extension.</summary>
    public static string AssetName(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    // A shader file names the engine shader it stands for on its first line; an empty file names itself.
    private static string ShaderName(string name, byte[] bytes)
    {
        var text = new TextAsset(name, bytes).Text;
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.Length > 0) return trimmed;
        }
        return name;
    }
}

using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.Rendering;

/// <summary>
/// Everyday helpers: loading through the resource hub with a default extension, instancing object
/// templates, layers, text files from resources and small conversions.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Gen
{
    /// <summary>
    /// Loads through the hub; a name without any '.' gets ".png" when T is exactly the texture base type
    /// and ".prefab" for every other type.
    /// </summary>
    public static T? LoadExternResource_TAMRO<T>(string name) where T : class
    {
        if (!name.Contains('.'))
            name = FF1.File.EnsureNameWithExtenision(name, typeof(T) == typeof(Texture) ? ".png" : ".prefab");
        return ResourceHub_TAMRO.Instance.Load<T>(name);
    }

    public static Texture? LoadExternTexture(string name) => LoadExternResource_TAMRO<Texture>(name);

    /// <summary>The built-in resource at the name cut at its first '.', or none.</summary>
    public static T? LoadResource<T>(string name) where T : class => BuiltInResources.Load<T>(FF1.File.TrimExtension(name));

    /// <summary>
    /// A copy in the scene of the template at <paramref name="path"/> (a bare name gets ".prefab"), put under
    /// <paramref name="parent"/> keeping its world placement, optionally at the template's local position,
    /// always at scale 1. None when the template is missing or cannot be copied.
    /// </summary>
    public static SceneObject? CreateGameObject(string path, SceneObject? parent, bool setpositionWithOrignal)
    {
        SceneObject? template = LoadExternResource_TAMRO<SceneObject>(path);
        if (template == null)
            return null;
        SceneObject? copy;
        try
        {
            copy = template.Instantiate();
        }
        catch (Exception e) when (e is InvalidOperationException or MissingMethodException or ArgumentException
            or System.Reflection.TargetInvocationException)
        {
            EngineConsole.Error($"Instantiate {path}: {e.Message}");
            return null;
        }
        if (copy == null)
            return null;
        if (parent != null)
            copy.SetParent(parent, true);
        if (setpositionWithOrignal)
            copy.LocalPosition = template.LocalPosition;
        copy.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>The same as <see cref="CreateGameObject"/>.</summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent, bool setpositionWithOrignal)
        => CreateGameObject(path, parent, setpositionWithOrignal);

    public static SceneObject? CreateInstance(string path) => CreateGameObject(path, null, false);

    public static void Unitize(SceneObject go)
    {
        go.LocalPosition = Vector3.Zero;
        go.LocalRotation = Quaternion.Identity;
        go.LocalScale = Vector3.One;
    }

    public static void SetLayer(SceneObject? go, int layer, bool changeChildren)
    {
        if (go == null)
            return;
        go.Layer = layer;
        if (!changeChildren)
            return;
        foreach (SceneObject child in go.Children)
            SetLayer(child, layer, true);
    }

    /// <summary>As <see cref="SetLayer"/>, but an object already on <paramref name="expectLayer"/> keeps its whole subtree as it is.</summary>
    public static void SetLayerPart(SceneObject? go, int layer, bool changeChildren, int expectLayer)
    {
        if (go == null || go.Layer == expectLayer)
            return;
        go.Layer = layer;
        if (!changeChildren)
            return;
        foreach (SceneObject child in go.Children)
            SetLayerPart(child, layer, true, expectLayer);
    }

    /// <summary>The text of a text asset: in play mode "name.xml" through the hub's loader, else the built-in one; "" when none.</summary>
    public static string LoadTextFile(string file)
    {
        if (Platform.IsPlaying)
        {
            TextAsset? asset = ResourceHub_TAMRO.Instance.loader.Load<TextAsset>(FF1.File.EnsureNameWithXML(file));
            return asset != null ? asset.Text : "";
        }
        TextAsset? builtIn = BuiltInResources.Load<TextAsset>(FF1.File.EnsureNameWithOutExtenision(file));
        return builtIn != null ? builtIn.Text : "";
    }

    /// <summary>The bytes up to and including the last non-zero one, as UTF-8; "" for none.</summary>
    public static string BytesToString(byte[]? arr)
    {
        if (arr == null || arr.Length == 0)
            return "";
        int end = arr.Length;
        while (end > 0 && arr[end - 1] == 0)
            end--;
        return Encoding.UTF8.GetString(arr, 0, end);
    }

    /// <summary>The integers between ';' (empty parts skipped); a part that is no integer fails the call.</summary>
    public static List<int> ParseBySemicolon(string content)
    {
        var numbers = new List<int>();
        foreach (string part in content.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            numbers.Add(int.Parse(part, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture));
        }
        return numbers;
    }

    /// <summary>A record of type <paramref name="t"/> read from the first bytes in native layout; null when too short.</summary>
    public static object? ByteToStruct(byte[] bytes, Type t)
    {
        int size = Marshal.SizeOf(t);
        if (bytes.Length < size)
            return null;
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            return Marshal.PtrToStructure(pin.AddrOfPinnedObject(), t);
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>The renderer's own material instance.</summary>
    public static Material? GetMaterial(Renderer render) => render.Material;

    public static void ResetShader(object obj)
    {
    }
}

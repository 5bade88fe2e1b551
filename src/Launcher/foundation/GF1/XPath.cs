using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Engine;

namespace GF1;

/// <summary>
/// JSON files of records, plain or packed in the LZMA container. Records map to JSON by their
/// public fields, in declaration order; keys are the field names as they stand.
/// </summary>
public static class XPath
{
    public static readonly Encoding sUTF8NBOM = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The mapping every launcher JSON record uses: public fields only, pretty-printed.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyFields = true,
        WriteIndented = true,
        // Chinese texts stay readable in the files.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static bool SaveJsonObject_TAMRO<T>(T obj, string path, bool zip)
    {
        try
        {
            string json = ToJson(obj);
            // Through a temporary file and a rename: a crash mid-write leaves the old file, never a torn one.
            // A missing folder stays a failed write, as a plain write would be.
            if (!Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))) return false;
            if (zip)
                Engine.AtomicFile.WriteAllBytes(path, Zip7Helper.CompressLZMA_TAMRO(sUTF8NBOM.GetBytes(json)));
            else
                Engine.AtomicFile.WriteAllBytes(path, sUTF8NBOM.GetBytes(json));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static T? LoadJsonObject_TAMRO<T>(string path, bool zip)
    {
        try
        {
            string json = zip
                ? Encoding.UTF8.GetString(Zip7Helper.DecompressLZMA_TAMRO(System.IO.File.ReadAllBytes(path)))
                : System.IO.File.ReadAllText(path, Encoding.UTF8);
            return JsonSerializer.Deserialize<T>(json, JsonOptions);
        }
        catch (Exception e)
        {
            FF1.Logger.LogError(e.Message);
            return default;
        }
    }

    /// <summary>Parses (and with <paramref name="zip"/> first unpacks) the bytes; failures go to the caller.</summary>
    public static T? FromJsonWithZip<T>(byte[] content, bool zip)
    {
        byte[] bytes = zip ? Zip7Helper.DecompressLZMA_TAMRO(content) : content;
        return JsonSerializer.Deserialize<T>(Encoding.UTF8.GetString(bytes), JsonOptions);
    }

    public static T? GetJson<T>(string content)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(content, JsonOptions);
        }
        catch (Exception e)
        {
            EngineConsole.Warning("GetJson Error" + e.Message);
            return default;
        }
    }

    public static T? GetJson<T>(string content, int level)
    {
        T? value = GetJson<T>(content);
        return level < 1 ? default : value;
    }

    /// <summary>Cuts an absolute path down to the part below the data folder's parent (in the editor, "Assets/...").</summary>
    public static string ConvertToPathStartWithAsset(string path)
    {
        path = path.Replace('\\', '/');
        // A trailing separator would make the data folder its own parent.
        string? parent = Path.GetDirectoryName(FoundationPlatform.GetDataPath().TrimEnd('/', '\\'));
        if (string.IsNullOrEmpty(parent))
            return path;
        parent = parent.Replace('\\', '/');
        int at = path.IndexOf(parent, StringComparison.Ordinal);
        if (at < 0)
            return path;
        int rest = at + parent.Length + 1;
        return rest >= path.Length ? "" : path.Substring(rest);
    }

    /// <summary>The pretty-printed JSON text of a record.</summary>
    internal static string ToJson<T>(T obj) => JsonSerializer.Serialize(obj, JsonOptions);

    // Public fields only, base class fields first, each class's in declaration order (the
    // serializer itself lists a derived class's members before its base's).
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var fields = new List<(int Depth, int Token, JsonPropertyInfo Property)>();
        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo field)
                fields.Add((Depth(field.DeclaringType), field.MetadataToken, property));
        }
        fields.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        foreach (var entry in fields)
            info.Properties.Add(entry.Property);
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (Type? t = type?.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}

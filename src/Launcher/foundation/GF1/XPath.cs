using System.Text;
using System.Text.Json;
using Engine;

namespace GF1;

/// <summary>
/// JSON files of records, plain or packed in the LZMA container. Records map to JSON by their
/// public fields, in declaration order; keys are the field names as they stand.
/// </summary>
public static class XPath
{
    public static readonly Encoding sUTF8NBOM = ContentJson.Utf8NoBom;

    /// <summary>The mapping every launcher JSON record uses: public fields only, pretty-printed.</summary>
    internal static JsonSerializerOptions JsonOptions => ContentJson.Options;

    public static bool SaveJsonObject_TAMRO<T>(T obj, string path, bool zip)
    {
        try
        {
            // A missing folder stays a failed write, as a plain write would be.
            if (!Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))) return false;
            ContentJson.Save(obj, path, zip);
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
        return ContentJson.FromBytes<T>(content, zip);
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
    internal static string ToJson<T>(T obj) => ContentJson.ToJson(obj);
}

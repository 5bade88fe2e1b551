using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Engine;

/// <summary>
/// The JSON of the content records (index, version): public fields only, in declaration order, keys as the
/// field names stand, pretty-printed, UTF-8 without byte-order mark; the index packed in the LZMA container.
/// </summary>
internal static class ContentJson
{
    public static readonly Encoding Utf8NoBom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyFields = true,
        WriteIndented = true,
        // Chinese texts stay readable in the files.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    /// <summary>The pretty-printed JSON text of a record.</summary>
    public static string ToJson<T>(T obj) => JsonSerializer.Serialize(obj, Options);

    /// <summary>The record's file bytes: UTF-8 JSON, LZMA-packed with <paramref name="zip"/>.</summary>
    public static byte[] ToBytes<T>(T obj, bool zip)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(obj, Options);
        return zip ? Zip7Helper.CompressLZMA_TAMRO(bytes) : bytes;
    }

    /// <summary>Writes a record atomically; failures go to the caller.</summary>
    public static void Save<T>(T obj, string path, bool zip) => AtomicFile.WriteAllBytes(path, ToBytes(obj, zip));

    /// <summary>A record from UTF-8 bytes (a leading byte-order mark skipped); null for the JSON null. Failures go to the caller.</summary>
    public static T? Parse<T>(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        return JsonSerializer.Deserialize<T>(utf8, Options);
    }

    /// <summary>A record from text; null for the JSON null. Failures go to the caller.</summary>
    public static T? Parse<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Key of the app setting that caps an index's decoded length.</summary>
    public const string IndexMaxLengthKey = "index.maxLength";

    private const long DefaultIndexMaxLength = 64L << 20;

    /// <summary>The largest decoded length an index may have (app setting "index.maxLength", 64 MiB by default).</summary>
    public static long IndexMaxLength
    {
        get
        {
            long limit = Platform.Settings.GetLong(IndexMaxLengthKey, DefaultIndexMaxLength);
            return limit < 0 ? DefaultIndexMaxLength : limit;
        }
    }

    /// <summary>
    /// An index from its file bytes (the LZMA container): a stated length above <see cref="IndexMaxLength"/> is
    /// refused before decoding, and the JSON is read from the decoded bytes as they are. Failures go to the caller.
    /// </summary>
    public static A_BIndex? ParseIndex(byte[] container) => Parse<A_BIndex>(Zip7Helper.DecompressLZMA_TAMRO(container, IndexMaxLength));

    /// <summary>Parses (and with <paramref name="zip"/> first unpacks) the bytes; failures go to the caller.</summary>
    public static T? FromBytes<T>(byte[] content, bool zip) => Parse<T>(zip ? Zip7Helper.DecompressLZMA_TAMRO(content) : content);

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

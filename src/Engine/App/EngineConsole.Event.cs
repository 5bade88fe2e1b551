using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

public static partial class EngineConsole
{
    /// <summary>What starts an event line, before its JSON object.</summary>
    public const string EventMarker = "@event ";

    private static readonly JsonWriterOptions EventJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Logs one machine-readable line, <c>@event {"id":"...",key:value...}</c>, beside a human message, so
    /// tools can follow the run without reading prose that may be reworded. Values are strings, numbers or bools.
    /// </summary>
    public static void Event(string id, params ReadOnlySpan<(string Key, object? Value)> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, EventJson))
        {
            json.WriteStartObject();
            json.WriteString("id", id);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: json.WriteNull(key); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    case int i: json.WriteNumber(key, i); break;
                    case long l: json.WriteNumber(key, l); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
        }
        Info(EventMarker + System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }
}

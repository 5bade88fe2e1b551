using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>One entry of the remote configuration reply, with the reply's own key names and order.</summary>
public sealed record ReplyEntry
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("url")] public string Url { get; init; } = "";
    [JsonPropertyName("version")] public string Version { get; init; } = "";
    [JsonPropertyName("flag")] public int Flag { get; init; }
}

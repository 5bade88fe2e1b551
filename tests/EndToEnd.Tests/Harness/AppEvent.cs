using System.Text.Json.Nodes;
using Engine;

namespace EndToEnd.Tests.Harness;

/// <summary>One event line of the App's console: its id, its fields, and its place among the run's events.</summary>
public sealed record AppEvent(int Index, string Id, JsonObject Fields)
{
    public string? Text(string key) => Fields[key]?.ToString();

    public int Number(string key) => Fields[key]!.GetValue<int>();

    public bool Bool(string key) => Fields[key]!.GetValue<bool>();

    /// <summary>The event of a console line, or null when the line holds none.</summary>
    public static AppEvent? Parse(string line, int index)
    {
        var at = line.IndexOf(EngineConsole.EventMarker, StringComparison.Ordinal);
        if (at < 0) return null;
        try
        {
            return JsonNode.Parse(line.AsSpan(at + EngineConsole.EventMarker.Length).ToString()) is JsonObject o && o["id"]?.ToString() is { } id
                ? new AppEvent(index, id, o)
                : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    public override string ToString() => Fields.ToJsonString();
}

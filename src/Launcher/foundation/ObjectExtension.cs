using System.Globalization;
using Engine;

/// <summary>One-line writes to the engine console; the first argument only makes them callable as this.Log(...).</summary>
public static class ObjectExtension
{
    public static void Log(this object? target, object? content) => EngineConsole.Info(Text(content));

    /// <summary>Composite formatting ("{0}", "{1}", ...) of <paramref name="content"/>; a text that does not fit its arguments fails with <see cref="FormatException"/>.</summary>
    public static void Log(this object? target, string content, params object?[]? param) => EngineConsole.Info(Format(content, param));

    public static void LogWarning(this object? target, object? content) => EngineConsole.Warning(Text(content));

    public static void LogWarning(this object? target, string content, params object?[]? param) => EngineConsole.Warning(Format(content, param));

    public static void LogError(this object? target, object? content) => EngineConsole.Error(Text(content));

    public static void LogError(this object? target, string content, params object?[]? param) => EngineConsole.Error(Format(content, param));

    private static string Text(object? content) => content?.ToString() ?? "Null";

    // A call without arguments is a plain message: it is written as it stands, so a text that
    // happens to hold braces (a JSON reply, say) is not taken for a format.
    private static string Format(string content, object?[]? param) =>
        param == null || param.Length == 0 ? content : string.Format(CultureInfo.InvariantCulture, content, param);
}

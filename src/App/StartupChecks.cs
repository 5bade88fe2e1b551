using System.Text.Json;

namespace App;

/// <summary>
/// The local input the App cannot start without: its settings file and its data folder. A fault is one line
/// naming the file or option and what is wrong, so the host can print it and exit instead of aborting.
/// </summary>
internal static class StartupChecks
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Null when the settings file is a JSON object; else the fault.</summary>
    public static string? SettingsFault(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return $"{path}: settings file not found (it belongs beside the executable)";
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot be read ({OneLine(ex.Message)})";
        }
        if (string.IsNullOrWhiteSpace(text)) return $"{path}: settings file is empty (a JSON object is expected)";
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"{path}: settings must be a JSON object, not {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}";
        }
        catch (JsonException ex)
        {
            return $"{path}: not valid JSON ({OneLine(ex.Message)})";
        }
        return null;
    }

    /// <summary>Creates the data folder when it is missing; the fault when it cannot be made or written.</summary>
    /// <param name="option">How the user named the folder: "--data-dir" or "the default data folder".</param>
    public static string? DataFolderFault(string path, string option)
    {
        try
        {
            if (File.Exists(path)) return $"{option} {path}: is a file, not a folder";
            Directory.CreateDirectory(path);
            // Writable too: the log and the saved preferences go here first.
            var probe = Path.Combine(path, $".probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path}: the folder cannot be created or written ({OneLine(ex.Message)})";
        }
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine console: time-stamped info, warning and error lines to standard error and to a log file.
/// Safe from any thread.
/// </summary>
public static class EngineConsole
{
    private static readonly Lock Gate = new();
    private static RollingLogFile? _file;
    private static List<(LogLevel Level, string Text)>? _capture;

    /// <summary>Written to standard error as well (the host may turn it off for quiet runs).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string where) => Write(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>Appends every later line, dated, to the file (the folder is created; rolled over at 5 MiB, 3 kept).</summary>
    public static void OpenLogFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new RollingLogFile(path);
        }
    }

    public static void CloseLogFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Starts keeping lines in memory (tests read them with <see cref="Captured"/>).</summary>
    public static void StartCapture()
    {
        lock (Gate) _capture = new();
    }

    public static IReadOnlyList<(LogLevel Level, string Text)> Captured
    {
        get { lock (Gate) return _capture?.ToArray() ?? []; }
    }

    public static bool HasCaptured(LogLevel level, string fragment)
    {
        lock (Gate) return _capture?.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal)) ?? false;
    }

    private static void Write(LogLevel level, string message)
    {
        var now = DateTime.Now;
        var line = $"{now:HH:mm:ss.fff} [{level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" }}] {message}";
        lock (Gate)
        {
            _capture?.Add((level, message));
            if (ToStandardError) Console.Error.WriteLine(line);
            try { _file?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now:yyyy-MM-dd} {line}")); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a full disk must not take the app down with it */ }
        }
        Logged?.Invoke(level, message);
    }
}

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One world's console: time-stamped info, warning and error lines to standard error and to a log file.
/// Safe from any thread.
/// </summary>
public sealed class ConsoleSink : IDisposable
{
    private readonly Lock Gate = new();
    private RollingLogFile? _file;
    private List<(LogLevel Level, string Text)>? _capture;
    private readonly Queue<string> _recentErrors = new();
    private const int RecentErrorsKept = 20;

    /// <summary>Error lines logged to this console so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The latest error lines (at most twenty), oldest first.</summary>
    public IReadOnlyList<string> RecentErrors
    {
        get { lock (Gate) return _recentErrors.ToArray(); }
    }

    /// <summary>Written to standard error as well (the host may turn it off for quiet runs).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? Logged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string where) => Write(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>Appends every later line, dated, to the file (the folder is created; rolled over at 5 MiB, 3 kept).</summary>
    public void OpenLogFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new RollingLogFile(path);
        }
    }

    public void CloseLogFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public void Dispose() => CloseLogFile();

    /// <summary>Starts keeping lines in memory (tests read them with <see cref="Captured"/>).</summary>
    public void StartCapture()
    {
        lock (Gate) _capture = new();
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Captured
    {
        get { lock (Gate) return _capture?.ToArray() ?? []; }
    }

    public bool HasCaptured(LogLevel level, string fragment)
    {
        lock (Gate) return _capture?.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal)) ?? false;
    }

    internal void Write(LogLevel level, string message)
    {
        var now = DateTime.Now;
        var line = $"{now:HH:mm:ss.fff} [{level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" }}] {message}";
        lock (Gate)
        {
            _capture?.Add((level, message));
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                _recentErrors.Enqueue(message);
                if (_recentErrors.Count > RecentErrorsKept) _recentErrors.Dequeue();
            }
            if (ToStandardError) Console.Error.WriteLine(line);
            try { _file?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now:yyyy-MM-dd} {line}")); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a full disk must not take the app down with it */ }
        }
        Logged?.Invoke(level, message);
    }
}

/// <summary>The current world's console (outside any world, the process's own).</summary>
public static partial class EngineConsole
{
    private static ConsoleSink S => EngineServices.Current.Console;

    /// <summary>Written to standard error as well (the host may turn it off for quiet runs).</summary>
    public static bool ToStandardError { get => S.ToStandardError; set => S.ToStandardError = value; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged
    {
        add => S.Logged += value;
        remove => S.Logged -= value;
    }

    public static void Info(string message) => S.Info(message);
    public static void Warning(string message) => S.Warning(message);
    public static void Error(string message) => S.Error(message);
    public static void Exception(Exception ex, string where) => S.Exception(ex, where);

    /// <summary>Appends every later line to the file (the folder is created).</summary>
    public static void OpenLogFile(string path) => S.OpenLogFile(path);
    public static void CloseLogFile() => S.CloseLogFile();

    /// <summary>Starts keeping lines in memory (tests read them with <see cref="Captured"/>).</summary>
    public static void StartCapture() => S.StartCapture();
    public static IReadOnlyList<(LogLevel Level, string Text)> Captured => S.Captured;
    public static bool HasCaptured(LogLevel level, string fragment) => S.HasCaptured(level, fragment);
}

namespace FF1;

/// <summary>
/// The launcher's own log sink: each message goes to the handler of its level, and is dropped
/// while no handler is installed or the sink is disabled. It writes nothing by itself.
/// </summary>
public class Logger
{
    public delegate void LogHandler(string msg);

    private static LogHandler? InfoHandler;
    private static LogHandler? WarningHandler;
    private static LogHandler? ErrorHandler;

    public static bool enabled = true;

    public static void Log(string msg)
    {
        if (enabled)
            InfoHandler?.Invoke(msg);
    }

    public static void Debug(string msg)
    {
        if (enabled)
            InfoHandler?.Invoke(msg);
    }

    public static void LogWarning(string msg)
    {
        if (enabled)
            WarningHandler?.Invoke(msg);
    }

    public static void LogError(string msg)
    {
        if (enabled)
            ErrorHandler?.Invoke(msg);
    }

    public static void LogExcept(Exception exc)
    {
        if (enabled && ErrorHandler != null)
            ErrorHandler(exc.Message);
    }

    // The setters fill crossed slots; game modules install their handlers by these names.

    /// <summary>Installs the handler of <see cref="Log"/> and <see cref="Debug"/>.</summary>
    public static void SetErrorHandler_TAMRO(LogHandler? handler) => InfoHandler = handler;

    /// <summary>Installs the handler of <see cref="LogWarning"/>.</summary>
    public static void SetInfoHandler_TAMRO(LogHandler? handler) => WarningHandler = handler;

    /// <summary>Installs the handler of <see cref="LogError"/> and <see cref="LogExcept"/>.</summary>
    public static void SetWarningHandler_TAMRO(LogHandler? handler) => ErrorHandler = handler;
}

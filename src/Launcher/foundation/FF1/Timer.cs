/*
 * Times code by the wall clock and reports each result through Logger.LogWarning. BeginWatch_TAMRO
 * and EndWatch_TAMRO share one static stack, so an end closes the latest open begin and pairs must
 * nest; Watch keeps its watcher in a local and leaves that stack alone. The name, flag and byte
 * helpers share no state with the watches.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace FF1;

/// <summary>Stopwatches reported to the log sink as warnings, and a few small text helpers.</summary>
public partial class Timer
{
    /// <summary>
    /// Has no lock, so begin and end must not run on two threads at once.
    /// </summary>
    private static readonly Stack<Watcher> mWatchers = new();

    public static void BeginWatch_TAMRO(string tag) => mWatchers.Push(new Watcher(tag, DateTime.Now));

    public static void EndWatch_TAMRO()
    {
        if (mWatchers.TryPop(out Watcher? watcher))
            Logger.LogWarning(watcher.ToString());
    }

    /// <summary>Times one run of <paramref name="act"/>; an empty tag becomes the name of the invoked method.</summary>
    public static void Watch(Action? act, string? tag)
    {
        if (act == null)
            return;
        if (string.IsNullOrEmpty(tag))
            tag = act.Method.Name;
        var watcher = new Watcher(tag, DateTime.Now);
        // If act throws, the exception reaches the caller and nothing is logged.
        act();
        Logger.LogWarning(watcher.ToString());
    }

    public static string EnsureNameWithExtenision(string name, string ext)
    {
        if (string.IsNullOrEmpty(ext) || name.Contains(ext, StringComparison.Ordinal))
            return name;
        return name + ext;
    }

    public static string EnsureNameWithXML(string name) => EnsureNameWithExtenision(name, ".xml");

    public static string EnsureNameWithOutExtenision(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name.Substring(0, dot);
    }

    /// <summary>
    /// One shared bit is enough: value 1 against flag 3 gives true, while flag 0 gives false for
    /// every value.
    /// </summary>
    public static bool HasFlag<T>(T e, T flag) where T : struct, Enum => (ToInt32(e) & ToInt32(flag)) != 0;

    public static string BytesToString(byte[]? arr)
    {
        if (arr == null || arr.Length == 0)
            return "";
        int end = arr.Length;
        // Cuts only the zero padding at the end: 41 00 42 00 00 keeps its first three bytes, inner
        // zero included.
        while (end > 0 && arr[end - 1] == 0)
            end--;
        return Encoding.UTF8.GetString(arr, 0, end);
    }

    public static string ClampByteIn2(byte b) => b.ToString("x2", CultureInfo.InvariantCulture);

    internal static string FormatElapsed(string? tag, DateTime start)
    {
        TimeSpan span = DateTime.Now - start;
        return string.Format(CultureInfo.InvariantCulture, "=>{0} {1:00}:{2:00}:{3:00}:{4:000}", tag, span.Hours, span.Minutes, span.Seconds, span.Milliseconds);
    }

    // The enumeration's value cut to 32 bits, whatever its underlying type.
    private static int ToInt32<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        // The size picks the read: one byte is zero-extended, two are sign-extended, eight lose
        // their upper half.
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => (int)Unsafe.As<T, long>(ref value),
    };
}

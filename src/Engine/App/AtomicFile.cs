using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Writes a file by a temporary file in the same folder and a rename, so a crash leaves the old or the new file.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    // ".~" + 16 hex digits + ".tmp": short whatever the target's name, so a long valid name stays writable.
    private const string TempPrefix = ".~";
    private const string TempSuffix = ".tmp";
    private const int TempIdLength = 16;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = BeginTemp(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>
    /// Writes by <paramref name="write"/> into a stream, replacing the file only once it has returned; with
    /// <paramref name="unixMode"/> the file is created with those permissions (elsewhere ignored).
    /// </summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? unixMode = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        string tmp = BeginTemp(path);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 << 16 };
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>True for a file name this class gives its temporaries (a stopped run may leave one behind).</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (IsEarlierTemporaryName(fileName))
            return true;
        if (fileName.Length != TempPrefix.Length + TempIdLength + TempSuffix.Length)
            return false;
        if (!fileName.StartsWith(TempPrefix, StringComparison.Ordinal) || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        foreach (char c in fileName.AsSpan(TempPrefix.Length, TempIdLength))
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }
        return true;
    }

    // Earlier versions named a temporary "." + the target's name + "." + process id + "." + thread id + ".tmp".
    private static bool IsEarlierTemporaryName(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        string[] pieces = fileName[..^TempSuffix.Length].Split('.');
        return pieces.Length >= 4 && pieces[^1].Length > 0 && pieces[^2].Length > 0
            && pieces[^1].All(char.IsAsciiDigit) && pieces[^2].All(char.IsAsciiDigit);
    }

    /// <summary>A pattern for <see cref="Directory.EnumerateFiles(string, string)"/> that every temporary matches.</summary>
    public static string TemporaryPattern => "." + "*" + TempSuffix;

    private static string BeginTemp(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Random, so two writers (threads or processes) never share one.
        string id = Random.Shared.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
        return Path.Combine(dir, TempPrefix + id + TempSuffix);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

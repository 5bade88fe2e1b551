using System.Text;

namespace Engine;

/// <summary>
/// A log file that never grows past a size: when a line would take it past <see cref="MaxBytes"/> it becomes
/// "NAME.1" (the older ones move up to "NAME.<see cref="Kept"/>", and the oldest is dropped) and a new file
/// starts. Not thread-safe: the console writes under its own lock.
/// </summary>
public sealed class RollingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;
    public const int DefaultKept = 3;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private FileStream? _stream;

    /// <summary>Opens (or creates, with its folder) the file for appending.</summary>
    public RollingLogFile(string path, long maxBytes = DefaultMaxBytes, int kept = DefaultKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(kept);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Kept = kept;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _stream = Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int Kept { get; }

    /// <summary>Appends the line and a newline, rolling over first when the file would grow past the size.</summary>
    public void WriteLine(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        // A line longer than the whole size still goes in, alone in its file.
        if (_stream != null && _stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes) Roll();
        _stream ??= Open();
        _stream.Write(bytes);
        _stream.Flush();
    }

    private FileStream Open() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Roll()
    {
        _stream?.Dispose();
        _stream = null;
        try
        {
            File.Delete(Kept == 0 ? Path : $"{Path}.{Kept}");
            for (var i = Kept - 1; i >= 1; i--)
                if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
            if (Kept > 0) File.Move(Path, $"{Path}.1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another process holds or guards the old files: go on in the current one rather than lose lines.
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

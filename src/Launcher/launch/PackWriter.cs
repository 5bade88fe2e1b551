using System.Collections;
using System.Collections.Concurrent;
using Engine;

/// <summary>
/// One pack on its way to the pack folder: its name, its bytes, the size it counts for and, to be checked on
/// the writer thread, the index's hash (a body whose content digest differs is not written).
/// </summary>
internal readonly record struct PackItem(string Name, byte[] Data, int Size, string? Hash = null);

/// <summary>
/// The one writer thread of a copy or an update: writes every queued pack into the pack folder, counts the
/// bytes done, and ends once the stop flag (under the task's lock) is set and the queue is empty, so that
/// every pack queued before the flag is written.
/// </summary>
internal sealed class PackWriter<T>
{
    private readonly ConcurrentQueue<T> _queue;
    private readonly object _locker;
    private readonly string _abFolder;
    private readonly Func<T, PackItem> _describe;
    private readonly Action<T, Exception?>? _written;
    private readonly string? _source;
    private bool _stop;
    private long _bytes;
    private Task? _task;

    /// <param name="written">Called on the writer thread after each pack written or failed, with the failure if its write failed.</param>
    /// <param name="source">The folder the packs were read from, for the console line of a refused one.</param>
    public PackWriter(ConcurrentQueue<T> queue, object locker, string abFolder, Func<T, PackItem> describe, Action<T, Exception?>? written = null, string? source = null)
    {
        _source = source;
        _queue = queue;
        _locker = locker;
        _abFolder = abFolder;
        _describe = describe;
        _written = written;
    }

    /// <summary>Bytes done so far: written, or counted as done with <see cref="Count"/>.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>The writer thread of <see cref="RunBeside"/>, once started.</summary>
    public Task? Task => _task;

    /// <summary>True when the writer thread ended by an error of its own (packs may be left unwritten).</summary>
    public bool Failed => _task?.IsFaulted ?? false;

    /// <summary>Counts bytes as done without a write (a pack the source does not hold).</summary>
    public void Count(long bytes) => Interlocked.Add(ref _bytes, bytes);

    /// <summary>Sets the stop flag: no pack is queued after it.</summary>
    public void Stop()
    {
        lock (_locker)
            _stop = true;
    }

    /// <summary>
    /// Runs the writer thread beside <paramref name="load"/> (which queues the packs and in the end calls
    /// <see cref="Stop"/>), reporting with <paramref name="report"/> each frame until the writer has ended and
    /// once more after.
    /// </summary>
    public IEnumerator RunBeside(IEnumerator load, Action report)
    {
        _task = Task.Run(Run);
        yield return load;
        yield return null;
        while (!_task.IsCompleted)
        {
            report();
            yield return null;
        }
        // The last pass above may have looked before the last write: the bar ends on what was really done.
        report();
        if (_task.IsFaulted)
            EngineConsole.Error("Pack writer failed: " + _task.Exception!.GetBaseException().Message);
    }

    // A body whose digest is not the index's is not the listed pack: a failed read, counted as done, not written.
    private bool Refuse(PackItem pack)
    {
        if (PackDigest.FindMismatch(pack.Hash, pack.Data) is not { } mismatch)
            return false;
        EngineConsole.Warning("Pack " + pack.Name + " from " + Path.Combine(_source ?? "", pack.Name) + " refused: " + mismatch);
        EngineConsole.Event("pack.refused", ("pack", pack.Name), ("reason", mismatch));
        Interlocked.Add(ref _bytes, pack.Size);
        return true;
    }

    // The failure of the write, if any; a written pack's bytes count as done.
    private Exception? Write(PackItem pack)
    {
        try
        {
            PackStore.WritePack(_abFolder, pack.Name, pack.Data);
            Interlocked.Add(ref _bytes, pack.Size);
            return null;
        }
        catch (Exception e)
        {
            EngineConsole.Error("Writing pack " + pack.Name + " failed: " + e.Message);
            EngineConsole.Event("pack.writefailed", ("pack", pack.Name), ("error", e.Message));
            return e;
        }
    }

    /// <summary>The writer loop, on the calling thread.</summary>
    public void Run()
    {
        long released = 0;
        while (true)
        {
            if (_queue.TryDequeue(out T? item))
            {
                PackItem pack = _describe(item);
                Exception? failure = Refuse(pack) ? null : Write(pack);
                _written?.Invoke(item, failure);
                // Written (or failed): the body need not stay in memory.
                PackStore.ReleaseBody(ref released, pack.Data.Length);
            }
            else
            {
                bool stop;
                lock (_locker)
                    stop = _stop;
                // The flag can be set between the empty look above and here, right after the last pack was
                // queued: once it is seen, the queue holds all there will be, so it must be empty to stop.
                if (stop && _queue.IsEmpty)
                    return;
            }
            Thread.Sleep(1);
        }
    }
}

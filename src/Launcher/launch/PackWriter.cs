using System.Collections;
using System.Collections.Concurrent;
using Engine;

/// <summary>One pack on its way to the pack folder: its name, its bytes and the size it counts for.</summary>
internal readonly record struct PackItem(string Name, byte[] Data, int Size);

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
    private bool _stop;
    private long _bytes;
    private Task? _task;

    /// <param name="written">Called on the writer thread after each pack, with the failure if its write failed.</param>
    public PackWriter(ConcurrentQueue<T> queue, object locker, string abFolder, Func<T, PackItem> describe, Action<T, Exception?>? written = null)
    {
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

    /// <summary>The writer loop, on the calling thread.</summary>
    public void Run()
    {
        long released = 0;
        while (true)
        {
            if (_queue.TryDequeue(out T? item))
            {
                PackItem pack = _describe(item);
                Exception? failure = null;
                try
                {
                    PackStore.WritePack(_abFolder, pack.Name, pack.Data);
                    Interlocked.Add(ref _bytes, pack.Size);
                }
                catch (Exception e)
                {
                    failure = e;
                    EngineConsole.Error("Writing pack " + pack.Name + " failed: " + e.Message);
                }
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

using Engine;

public partial class TaskUpdateRes
{
    /// <summary>
    /// The writer thread: writes every queued file into the pack folder and ends once the stop flag is set and
    /// the queue is empty, so that every file queued before the flag is written.
    /// </summary>
    public void WriteProcess()
    {
        string abFolder = Path.Combine(persistentDataPath!, Defines.abFloder);
        long released = 0;
        while (true)
        {
            if (saveQueue.TryDequeue(out URLFile? file))
            {
                try
                {
                    PackFiles.WritePack(abFolder, file.name, file.data!);
                    Interlocked.Add(ref size, file.size);
                }
                catch (Exception e)
                {
                    saveFailedFiles.Add(file);
                    EngineConsole.Error("Writing pack " + file.name + " failed: " + e.Message);
                }
                // Written (or failed): the body need not stay in memory.
                file.data = null;
                PackFiles.ReleaseBody(ref released, file.size);
            }
            else
            {
                bool stop;
                lock (locker)
                    stop = flag;
                // The flag can be set between the empty look above and here, right after the last file was
                // queued: once it is seen, the queue holds all there will be, so it must be empty to stop.
                if (stop && saveQueue.IsEmpty)
                    return;
            }
            Thread.Sleep(1);
        }
    }
}

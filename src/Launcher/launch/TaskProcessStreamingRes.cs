using System.Collections;
using System.Collections.Concurrent;
using Engine;

/// <summary>
/// On the first start, and whenever the package carries newer resources than persistent storage holds,
/// copies every pack of the package's index into persistent storage and then saves the package's index and
/// version there.
/// </summary>
public partial class TaskProcessStreamingRes : GTask
{
    /// <summary>Most reads in flight.</summary>
    public int LoadMaxThread;

    /// <summary>The packs of the package's index, in index order.</summary>
    public List<A_B>? abList;

    /// <summary>Read packs handed to the writer thread; created for each copy.</summary>
    public ConcurrentQueue<ABItem>? queue;

    /// <summary>Reads in flight, by request. Main thread only.</summary>
    public Dictionary<WebRequest, A_B> tempDic;

    /// <summary>Bytes of all packs of the copy.</summary>
    public long totalSize;

    // Bytes done: written, or skipped as missing from the package; under locker.
    private long size;

    // The writer thread's stop flag.
    private volatile bool flag;

    /// <summary>True once the last read has been issued. Main thread only.</summary>
    public bool downloadFlag;

    private readonly object locker;

    /// <summary>The persistent storage folder, set before the writer thread starts.</summary>
    public string? persistentDataPath;

    /// <summary>Reads in flight. Main thread only.</summary>
    public int loadThread;

    // Packs that were read but could not be written in this copy.
    private int _writeFailures;

    private bool _quitting;

    public TaskProcessStreamingRes()
    {
        LoadMaxThread = 10;
        tempDic = new Dictionary<WebRequest, A_B>();
        locker = new object();
    }

    /// <summary>Bytes done so far in this copy.</summary>
    public long DoneBytes => Interlocked.Read(ref size);

    protected override void OnStart() => StartCoroutine(Process());

    protected override void OnEnd() { }

    private IEnumerator Process()
    {
        GameVersion? packageVer = null;
        using (var request = WebRequest.Get(Defines.GetStreamingVersionFilePath()))
        {
            yield return request.Send();
            string? text = request.Text;
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    packageVer = TaskUpdateRes.PackFiles.ParseJson<GameVersion>(text);
                }
                catch (Exception e)
                {
                    this.LogError(e.Message);
                }
            }
        }
        if (packageVer == null)
        {
            yield return InvalidPackage();
            yield break;
        }

        GameVersion? persistentVer = null;
        string persistentVerPath = Defines.GetPersistentVersionFilePath();
        if (File.Exists(persistentVerPath))
        {
            try
            {
                persistentVer = TaskUpdateRes.PackFiles.ParseJson<GameVersion>(File.ReadAllText(persistentVerPath));
            }
            catch (Exception e)
            {
                this.LogWarning(e.Message);
            }
        }
        if (persistentVer != null && !packageVer.HigherThan(persistentVer))
        {
            SetFinished();
            yield break;
        }

        ReportProgress(0f, Language.UncompressResTip);
        A_BIndex? index = null;
        using (var request = WebRequest.Get(Defines.GetStreamingIndexFilePath()))
        {
            yield return request.Send();
            if (request.Bytes != null)
            {
                // Off the main thread: a large index takes longer than a frame to unpack.
                byte[] body = request.Bytes;
                Task<A_BIndex?> parsing = Task.Run(() => GF1.XPath.FromJsonWithZip<A_BIndex>(body, true));
                while (!parsing.IsCompleted)
                    yield return null;
                // Not unpackable or not parsable: no index.
                if (parsing.IsCompletedSuccessfully)
                    index = parsing.Result;
            }
        }
        string? fault = index == null ? null : TaskUpdateRes.PackFiles.FindFault(index);
        if (fault != null)
        {
            this.LogError("Package index refused: " + fault);
            index = null;
        }
        if (index == null)
        {
            yield return InvalidPackage();
            yield break;
        }

        // Each copy counts afresh (a retry after a failed write copies everything again).
        abList = index.abs;
        totalSize = 0;
        foreach (A_B ab in abList)
            totalSize += ab.size;
        Interlocked.Exchange(ref size, 0);
        Interlocked.Exchange(ref _writeFailures, 0);
        flag = false;
        downloadFlag = false;
        loadThread = 0;

        yield return new TaskCheckStorage { size = TaskCheckStorage.NeedFor(totalSize + 204800) };

        persistentDataPath = FoundationPlatform.GetPersistentDataPath();
        string abFolder = Path.Combine(persistentDataPath, Defines.abFloder);
        bool folderReady = true;
        try
        {
            // Packs of an earlier resource update go too: the package's set replaces them all.
            if (Directory.Exists(abFolder))
                Directory.Delete(abFolder, true);
            Directory.CreateDirectory(abFolder);
        }
        catch (Exception e)
        {
            this.LogError("Pack folder " + abFolder + ": " + e.Message);
            folderReady = false;
        }

        if (folderReady)
        {
            queue = new ConcurrentQueue<ABItem>();
            Task writer = Task.Run(WriteProcess);
            yield return Load();
            yield return null;
            while (!writer.IsCompleted)
            {
                ReportCopyProgress();
                yield return null;
            }
            // The writer's last pack may have landed after the last report: the bar must reach its end.
            ReportCopyProgress();
            tempDic.Clear();
            // A writer that died on its own may have left packs unwritten: never a success.
            if (writer.IsFaulted)
            {
                this.LogError("Pack writer failed: " + writer.Exception!.GetBaseException().Message);
                Interlocked.Increment(ref _writeFailures);
            }
        }

        if (!folderReady || Volatile.Read(ref _writeFailures) > 0)
        {
            // Saving now would make later starts skip the copy with packs missing: copy again instead.
            yield return Utils.ShowAlertYield(Language.UncompressResFailed, Language.Retry, Language.Quit, OnStart, Quit);
            yield break;
        }

        yield return SaveVarIndex(packageVer, index);
        if (_quitting)
            yield break;
        yield return null;
        yield return null;
        SetFinished();
    }

    // A package without a readable version or index: Retry starts the task over.
    private IEnumerator InvalidPackage() =>
        Utils.ShowAlertYield(Language.InvalideRes, Language.Retry, Language.Quit, OnStart, Quit);

    /// <summary>Issues the reads of the package's packs, at most <see cref="LoadMaxThread"/> in flight.</summary>
    public IEnumerator Load()
    {
        List<A_B> list = abList ?? new List<A_B>();
        int position = 0;
        int last = list.Count - 1;
        if (list.Count == 0)
        {
            downloadFlag = true;
            flag = true;
            yield break;
        }
        string abFolder = FoundationPlatform.Join(FoundationPlatform.GetPackagePath(), Defines.abFloder);
        while (position <= last)
        {
            while (loadThread < LoadMaxThread && position <= last)
            {
                A_B ab = list[position];
                position++;
                var request = WebRequest.Get(FoundationPlatform.Join(abFolder, ab.name));
                tempDic[request] = ab;
                request.Send().Completed += OnLoadComplete;
                downloadFlag = position > last;
                loadThread++;
            }
            yield return null;
        }
    }

    /// <summary>The end of one read (main thread): a body of any length is written; no body counts the pack as done.</summary>
    public void OnLoadComplete(WebRequestOperation operation)
    {
        WebRequest request = operation.Request;
        if (tempDic.Remove(request, out A_B? ab))
        {
            byte[]? body = request.Bytes;
            if (body != null)
            {
                queue!.Enqueue(new ABItem { name = ab.name, size = ab.size, data = body });
            }
            else
            {
                lock (locker)
                    size += ab.size;
            }
        }
        request.Dispose();
        ReportCopyProgress();
        loadThread--;
        if (tempDic.Count == 0 && downloadFlag)
            flag = true;
    }

    /// <summary>The writer thread: writes every queued pack, and ends once the flag is set and the queue is empty.</summary>
    public void WriteProcess()
    {
        string abFolder = Path.Combine(persistentDataPath!, Defines.abFloder);
        long released = 0;
        while (true)
        {
            bool took = queue!.TryDequeue(out ABItem item);
            if (took)
            {
                try
                {
                    TaskUpdateRes.PackFiles.WritePack(abFolder, item.name, item.data);
                    lock (locker)
                        size += item.size;
                }
                catch (Exception e)
                {
                    Interlocked.Increment(ref _writeFailures);
                    EngineConsole.Error("Writing pack " + item.name + " failed: " + e.Message);
                }
                TaskUpdateRes.PackFiles.ReleaseBody(ref released, item.data.Length);
            }
            else if (flag && queue.IsEmpty)
            {
                // Looked at again after the flag: the last item may have been queued just before it was set.
                return;
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Saves the index and then the version to persistent storage; the version never before the index.</summary>
    public IEnumerator SaveVarIndex(GameVersion? gameVer, A_BIndex? abIndex)
    {
        bool verSaved = gameVer == null;
        bool indexSaved = abIndex == null;
        while (!(verSaved && indexSaved))
        {
            if (!indexSaved)
            {
                // Packing a large index takes longer than a frame: off the main thread, waited on here.
                string path = Defines.GetPersistentIndexFilePath();
                Task<bool> saving = Task.Run(() => TaskUpdateRes.PackFiles.SaveJson(abIndex, path, true));
                while (!saving.IsCompleted)
                    yield return null;
                indexSaved = saving.Result;
            }
            if (indexSaved && !verSaved)
                verSaved = TaskUpdateRes.PackFiles.SaveJson(gameVer, Defines.GetPersistentVersionFilePath(), false);
            if (verSaved && indexSaved)
                yield break;

            bool retry = false;
            yield return Utils.ShowAlertYield(Language.UncompressResFailed, Language.Retry, Language.Quit, ok =>
            {
                if (ok)
                    retry = true;
                else
                    Quit();
                return true;
            });
            if (!retry)
                yield break;
            yield return Wait.RealSeconds(0.5f);
        }
    }

    private void ReportCopyProgress()
    {
        long done = Interlocked.Read(ref size);
        ReportProgress(totalSize <= 0 ? 1f : (float)((double)done / totalSize), Language.UncompressResTip);
    }

    private void Quit()
    {
        _quitting = true;
        Utils.Quit();
    }
}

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

    // This copy's writer thread: bytes done (written, or skipped as missing from the package) and the stop flag under locker.
    private PackWriter<ABItem>? _writer;

    /// <summary>True once the last read has been issued. Main thread only.</summary>
    public bool downloadFlag;

    private readonly object locker;

    /// <summary>The persistent storage folder, set before the writer thread starts.</summary>
    public string? persistentDataPath;

    /// <summary>Reads in flight. Main thread only.</summary>
    public int loadThread;

    // Packs that were read but could not be written in this copy.
    private int _writeFailures;

    public TaskProcessStreamingRes()
    {
        LoadMaxThread = PackRun.Unpack.InFlight;
        tempDic = new Dictionary<WebRequest, A_B>();
        locker = new object();
    }

    /// <summary>Bytes done so far in this copy.</summary>
    public long DoneBytes => _writer?.Bytes ?? 0;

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
                    packageVer = ContentJson.Parse<GameVersion>(text);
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
                persistentVer = ContentJson.Parse<GameVersion>(File.ReadAllText(persistentVerPath));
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
                Task<A_BIndex?> parsing = Task.Run(() => ContentJson.ParseIndex(body));
                yield return Wait.For(parsing);
                // Not unpackable or not parsable: no index.
                if (parsing.IsCompletedSuccessfully)
                    index = parsing.Result;
            }
        }
        index = ContentSteps.Checked(this, index, "Package index", "package");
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
        Interlocked.Exchange(ref _writeFailures, 0);
        downloadFlag = false;
        loadThread = 0;

        yield return new TaskCheckStorage { size = TaskCheckStorage.NeedFor(totalSize + 204800) };

        persistentDataPath = FoundationPlatform.GetPersistentDataPath();
        // Packs of an earlier resource update go too: the package's set replaces them all.
        bool folderReady = PackRun.Unpack.PrepareFolder(Path.Combine(persistentDataPath, Defines.abFloder), new HashSet<string>());

        queue = new ConcurrentQueue<ABItem>();
        _writer = null;
        PackWriter<ABItem> packWriter = Writer();
        if (folderReady)
        {
            yield return packWriter.RunBeside(Load(), ReportCopyProgress);
            tempDic.Clear();
            // A writer that died on its own may have left packs unwritten: never a success.
            if (packWriter.Failed)
                Interlocked.Increment(ref _writeFailures);
        }

        if (!folderReady || Volatile.Read(ref _writeFailures) > 0)
        {
            // Saving now would make later starts skip the copy with packs missing: copy again instead.
            yield return Utils.ShowAlertYield(Language.UncompressResFailed, Language.Retry, Language.Quit, OnStart, Quit);
            yield break;
        }

        yield return SaveVarIndex(packageVer, index);
        if (Quitting)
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
            _writer?.Stop();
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
                _writer?.Count(ab.size);
            }
        }
        request.Dispose();
        ReportCopyProgress();
        loadThread--;
        if (tempDic.Count == 0 && downloadFlag)
            _writer?.Stop();
    }

    /// <summary>The writer thread's loop for this copy's <see cref="queue"/>, on the calling thread.</summary>
    public void WriteProcess() => Writer().Run();

    // One writer per copy: its queue, lock and folder are this copy's.
    private PackWriter<ABItem> Writer()
    {
        if (_writer != null)
            return _writer;
        // Built here on the main thread, only read by the writer thread.
        Dictionary<string, A_B> listed = abList == null ? new() : abList.ToDictionary(ab => ab.name, StringComparer.Ordinal);
        return _writer = new PackWriter<ABItem>(queue!, locker, Path.Combine(persistentDataPath!, Defines.abFloder),
            item => new PackItem(item.name, item.data, item.size, listed.TryGetValue(item.name, out A_B? ab) ? ab.hash : null),
            (item, failure) =>
            {
                if (failure != null)
                    Interlocked.Increment(ref _writeFailures);
            },
            FoundationPlatform.Join(FoundationPlatform.GetPackagePath(), Defines.abFloder));
    }

    /// <summary>Saves the index and then the version to persistent storage; the version never before the index.</summary>
    public IEnumerator SaveVarIndex(GameVersion? gameVer, A_BIndex? abIndex) =>
        ContentSteps.SaveIndexThenVersion(this, abIndex, gameVer, PackRun.Unpack.SaveFailText());

    private void ReportCopyProgress()
    {
        long done = DoneBytes;
        ReportProgress(PackRun.Progress(done, totalSize), PackRun.Unpack.ProgressText(done, totalSize));
    }
}

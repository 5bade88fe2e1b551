using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Engine;

/// <summary>
/// Brings the resource packs in persistent storage up to the content server's version: reads the device's
/// version and index, fetches the server's, downloads the changed packs (three at a time, written by one
/// writer thread), saves the index and then the version, deletes stale packs and switches the resource hub
/// to the new index.
/// </summary>
public partial class TaskUpdateRes : GTask
{
    /// <summary>Most downloads in flight at once.</summary>
    public int LoadMaxThread;

    /// <summary>The content server's version (this task's own copy).</summary>
    public GameVersion? remoteVer;

    /// <summary>The content server's resource index.</summary>
    public A_BIndex? remoteIndex;

    /// <summary>The resource index read from persistent storage, or none.</summary>
    public A_BIndex? persistentIndex;

    /// <summary>The network check of this run's queries.</summary>
    public TaskCheckNetwork? taskCheckNetwork;

    /// <summary>Files still to be requested; the first is requested next. Main thread only.</summary>
    public List<URLFile> downloadFiles = new();

    /// <summary>Files whose download failed twice. Main thread only.</summary>
    public List<URLFile> downloadFailedFiles = new();

    /// <summary>Files the writer thread failed to write; read only after it has ended.</summary>
    public List<URLFile> saveFailedFiles = new();

    /// <summary>Received files waiting for the writer thread.</summary>
    public ConcurrentQueue<URLFile> saveQueue = new();

    /// <summary>Downloads in flight, by full request address. Main thread only.</summary>
    public Dictionary<string, URLFile> tempDic;

    /// <summary>Bytes to download in this run.</summary>
    public long totalSize;

    /// <summary><see cref="totalSize"/> in megabytes of 1,048,576 bytes.</summary>
    public float totalSizeMB;

    // Bytes written by the writer thread (its only writer); read with Interlocked.
    private long size;

    // The writer thread's stop flag; under locker.
    private bool flag;

    /// <summary>The persistent storage folder, taken before the writer thread starts.</summary>
    public string? persistentDataPath;

    /// <summary>Downloads in flight. Main thread only.</summary>
    public int loadThread;

    private readonly object locker;

    // Set with the quit request: no step follows it.
    private bool _quitting;

    public TaskUpdateRes()
    {
        LoadMaxThread = 3;
        tempDic = new Dictionary<string, URLFile>();
        locker = new object();
    }

    /// <summary>Bytes written so far in this run.</summary>
    public long WrittenBytes => Interlocked.Read(ref size);

    protected override void OnStart()
    {
        ReportProgress(0f, Language.ProcessingTip2);
        StartCoroutine(Start(0f));
    }

    protected override void OnEnd() { }

    private void ResetRun()
    {
        loadThread = 0;
        Interlocked.Exchange(ref size, 0);
        totalSize = 0;
        totalSizeMB = 0f;
        lock (locker)
            flag = false;
    }

    /// <summary>The main routine; every run, the first and each retry, starts from the device's files.</summary>
    public IEnumerator Start(float delay)
    {
        ResetRun();
        if (delay > 0f)
            yield return Wait.RealSeconds(delay);

        GameVersion? localVer = null;
        try
        {
            localVer = PackFiles.ParseJson<GameVersion>(File.ReadAllText(Defines.GetPersistentVersionFilePath()));
        }
        catch (Exception e)
        {
            this.LogWarning(e.Message);
        }
        if (localVer == null)
        {
            yield return Utils.ShowAlertYield(Language.UpdateResFailed.FormatSafe(0), Language.Retry, Language.Quit, ok =>
            {
                if (ok)
                    StartCoroutine(Start(1f));
                else
                    Quit();
                return true;
            });
            yield break;
        }

        Task<A_BIndex?> reading = Task.Run(ReadPersistentIndex);
        while (!reading.IsCompleted)
            yield return null;
        // No index yet, or an unreadable one: the earlier value stays.
        if (reading.Result != null)
            persistentIndex = reading.Result;
        // Loads from now on go through the index that is on the device (none before the first unpacking).
        ResourceHub_TAMRO.Instance.SetABIndex(persistentIndex!);

        yield return QueryVer();
        if (_quitting || remoteVer == null)
            yield break;
        if (!remoteVer.HigherThan(localVer))
        {
            yield return Finish(Language.ProcessingTip2);
            yield break;
        }

        yield return QueryIndex();
        if (_quitting || remoteIndex == null)
            yield break;

        downloadFiles = GetIncrementABUrls();
        if (downloadFiles.Count == 0)
        {
            // The hub keeps the device's index for this run; the saved files count from the next start.
            yield return SaveVarIndex(true, true);
            if (_quitting)
                yield break;
            yield return Finish(Language.ProcessingTip2);
            yield break;
        }

        foreach (URLFile file in downloadFiles)
            totalSize += file.size;
        totalSizeMB = (float)(totalSize / 1048576.0);
        yield return new TaskCheckStorage { size = TaskCheckStorage.NeedFor(totalSize + 20480) };

        if (totalSizeMB > Defines.MaxDownloadSizeForCellularNetwork && SDKInterface.Instance != null && SDKInterface.Instance.IsCellularNetwork())
        {
            yield return Utils.ShowAlertYield(Language.DownloadTipForCellularNetwork.FormatSafe(totalSizeMB), Language.Confirm, Language.Quit, ok =>
            {
                if (!ok)
                    Quit();
                return true;
            });
            if (_quitting)
                yield break;
        }

        yield return Download();
    }

    // Off the main thread: a large index takes longer than a frame to unpack.
    private A_BIndex? ReadPersistentIndex()
    {
        A_BIndex? index;
        try
        {
            index = GF1.XPath.FromJsonWithZip<A_BIndex>(File.ReadAllBytes(Defines.GetPersistentIndexFilePath()), true);
        }
        catch (Exception)
        {
            return null;
        }
        if (index == null)
            return null;
        string? fault = PackFiles.FindFault(index);
        if (fault != null)
        {
            this.LogError("Persistent index refused: " + fault);
            return null;
        }
        return index;
    }

    private IEnumerator Finish(string tip)
    {
        ReportProgress(1f, tip);
        yield return Wait.RealSeconds(0.5f);
        SetFinished();
    }

    /// <summary>Fetches the content server's version into <see cref="remoteVer"/>; ends with it set, or empty after Quit.</summary>
    public IEnumerator QueryVer()
    {
        taskCheckNetwork = new TaskCheckNetwork();
        return Query(1, () => APPGlobals.CDN + Defines.VersionFileName, (body, url) =>
        {
            GameVersion? version = PackFiles.ParseJson<GameVersion>(PackFiles.Text(body));
            return version == null ? null : () => remoteVer = version;
        }, () => remoteVer != null);
    }

    /// <summary>Fetches the content server's index into <see cref="remoteIndex"/>; ends with it set, or empty after Quit.</summary>
    public IEnumerator QueryIndex() =>
        Query(2, () => string.Format(CultureInfo.InvariantCulture, "{0}?{1}", APPGlobals.CDN + Defines.IndexFileName, Time.LocalMillisecond), (body, url) =>
        {
            A_BIndex? index = GF1.XPath.FromJsonWithZip<A_BIndex>(body, true);
            if (index == null)
                return null;
            string? fault = PackFiles.FindFault(index);
            if (fault != null)
            {
                // Names become file paths: an index with a name that is not a plain file name is unreadable.
                this.LogError("Index from " + url + " refused: " + fault);
                return null;
            }
            return () => remoteIndex = index;
        }, () => remoteIndex != null);

    // The scheme of both queries: two attempts, then an alert; Retry gives two more. A reply is parsed off
    // the main thread (a large index takes longer than a frame); what the parse gives is kept on it.
    private IEnumerator Query(int code, Func<string> address, Func<byte[], string, Action?> parse, Func<bool> done)
    {
        int tryTimes = 0;
        bool go = true;
        while (true)
        {
            tryTimes++;
            yield return taskCheckNetwork;
            if (_quitting)
                yield break;
            using (var request = WebRequest.Get(address()))
            {
                yield return request.Send();
                if (request.IsSuccess && request.Bytes != null)
                {
                    byte[] body = request.Bytes;
                    string url = request.Url;
                    Task<Action?> parsing = Task.Run(() => parse(body, url));
                    while (!parsing.IsCompleted)
                        yield return null;
                    // A reply that does not parse is a failed attempt.
                    if (parsing.IsCompletedSuccessfully)
                        parsing.Result?.Invoke();
                }
            }
            // The task's field decides: a retry run keeps what an earlier run fetched.
            if (done())
                yield break;
            if (tryTimes >= 2)
            {
                yield return Utils.ShowAlertYield(Language.QueryRemoteVerFailed.FormatSafe(code), Language.Retry, Language.Quit, ok =>
                {
                    if (ok)
                    {
                        tryTimes = 0;
                        return true;
                    }
                    go = false;
                    Quit();
                    return false;
                });
                if (!go)
                    yield break;
            }
            // 0.5 to 1 s, both ends included.
            yield return Wait.RealSeconds(0.5f + Time.Random.Next(0, 1001) / 2000f);
        }
    }

    /// <summary>Writes <see cref="remoteIndex"/> and then <see cref="remoteVer"/>; the version never before the index.</summary>
    public IEnumerator SaveVarIndex(bool saveVer, bool saveIndex)
    {
        bool verSaved = !saveVer;
        bool indexSaved = !saveIndex;
        while (!(verSaved && indexSaved))
        {
            if (!indexSaved)
            {
                // Packing a large index takes longer than a frame: off the main thread, waited on here.
                A_BIndex? index = remoteIndex;
                string path = Defines.GetPersistentIndexFilePath();
                Task<bool> saving = Task.Run(() => PackFiles.SaveJson(index, path, true));
                while (!saving.IsCompleted)
                    yield return null;
                indexSaved = saving.Result;
            }
            if (indexSaved && !verSaved)
                verSaved = PackFiles.SaveJson(remoteVer, Defines.GetPersistentVersionFilePath(), false);
            if (verSaved && indexSaved)
                yield break;

            bool retry = false;
            yield return Utils.ShowAlertYield(Language.UpdateResFailed.FormatSafe(2), Language.Retry, Language.Quit, ok =>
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

    private void Quit()
    {
        _quitting = true;
        Utils.Quit();
    }
}

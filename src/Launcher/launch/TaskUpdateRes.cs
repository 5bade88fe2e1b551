using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Engine;

/// <summary>
/// Brings the resource packs in persistent storage up to the content server's version: reads the device's
/// version and index, fetches the server's, downloads the changed packs and those the device lost (three at
/// a time, each checked against its digest where the index gives one, written by one writer thread), saves
/// the index and then the version once every listed pack is on the device, deletes stale packs and switches
/// the resource hub to the new index.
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

    // This run's writer thread, its byte count and its stop flag (under locker).
    private PackWriter<URLFile>? _writer;

    /// <summary>The persistent storage folder, taken before the writer thread starts.</summary>
    public string? persistentDataPath;

    /// <summary>Downloads in flight. Main thread only.</summary>
    public int loadThread;

    private readonly object locker;

    public TaskUpdateRes()
    {
        LoadMaxThread = PackRun.Update.InFlight;
        tempDic = new Dictionary<string, URLFile>();
        locker = new object();
    }

    /// <summary>Bytes written so far in this run.</summary>
    public long WrittenBytes => _writer?.Bytes ?? 0;

    protected override void OnStart()
    {
        ReportProgress(0f, Language.ProcessingTip2);
        StartCoroutine(Start(0f));
    }

    protected override void OnEnd() { }

    private void ResetRun()
    {
        loadThread = 0;
        _writer = null;
        totalSize = 0;
        totalSizeMB = 0f;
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
            localVer = ContentJson.Parse<GameVersion>(File.ReadAllText(Defines.GetPersistentVersionFilePath()));
        }
        catch (Exception e)
        {
            this.LogWarning(e.Message);
        }
        if (localVer == null)
        {
            yield return AskRunAgain(0, 1f);
            yield break;
        }

        string abFolder = Path.Combine(FoundationPlatform.GetPersistentDataPath(), Defines.abFloder);
        Task<A_BIndex?> reading = Task.Run(ReadPersistentIndex);
        // One listing of the pack folder, no pack opened: what the device really holds.
        Task<Dictionary<string, long>> listing = Task.Run(() => PackStore.ListSizes(abFolder));
        yield return Wait.For(reading);
        yield return Wait.For(listing);
        A_BIndex? deviceIndex = reading.Result;
        Dictionary<string, long> deviceSizes = listing.Result;
        // No index yet, or an unreadable one: the earlier value stays.
        if (deviceIndex != null)
            persistentIndex = deviceIndex;
        // Loads from now on go through the index that is on the device (none before the first unpacking).
        ResourceHub_TAMRO.Instance.SetABIndex(persistentIndex!);

        yield return QueryVer();
        if (Quitting || remoteVer == null)
            yield break;
        // Content lost on the device is fetched again even when the versions say there is nothing new.
        bool repair = false;
        if (!remoteVer.HigherThan(localVer))
        {
            string? damage = FindDeviceDamage(deviceIndex, deviceSizes);
            if (damage == null)
            {
                yield return Finish(Language.ProcessingTip2);
                yield break;
            }
            this.LogWarning("Content on the device is damaged (" + damage + "): fetching it again");
            repair = true;
        }

        yield return QueryIndex();
        if (Quitting || remoteIndex == null)
            yield break;

        // Without a readable index on the device, what is missing or of another size is all that is known to differ.
        downloadFiles = ChangeList(repair && deviceIndex == null, deviceSizes);
        if (downloadFiles.Count == 0)
        {
            // The hub keeps the device's index for this run; the saved files count from the next start.
            // A repaired device has no usable index of its own: the server's, now saved, serves at once.
            yield return SaveVarIndex(true, true);
            if (Quitting)
                yield break;
            if (repair)
                ResourceHub_TAMRO.Instance.SetABIndex(remoteIndex);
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
            if (Quitting)
                yield break;
        }

        yield return Download();
    }

    // The update-failed box with its code: Retry starts a new run after the delay, Quit quits.
    private IEnumerator AskRunAgain(int code, float delay) =>
        Utils.ShowAlertYield(Language.UpdateResFailed.FormatSafe(code), Language.Retry, Language.Quit, ok =>
        {
            if (ok)
                StartCoroutine(Start(delay));
            else
                Quit();
            return true;
        });

    // Off the main thread: a large index takes longer than a frame to unpack.
    private A_BIndex? ReadPersistentIndex()
    {
        A_BIndex? index;
        try
        {
            index = ContentJson.ParseIndex(File.ReadAllBytes(Defines.GetPersistentIndexFilePath()));
        }
        catch (Exception e)
        {
            // Missing before the first unpacking; otherwise damaged.
            if (e is not (FileNotFoundException or DirectoryNotFoundException))
                this.LogWarning("Persistent index unreadable: " + e.Message);
            return null;
        }
        return ContentSteps.Checked(this, index, "Persistent index", "persistent");
    }

    // Why the device's content cannot serve as it stands: its index unreadable or refused, or a listed pack missing or of another size.
    private static string? FindDeviceDamage(A_BIndex? deviceIndex, IReadOnlyDictionary<string, long> sizes)
    {
        if (deviceIndex == null)
            return "the persistent index is unreadable";
        List<A_B> missing = PackStore.FindMissing(deviceIndex, sizes);
        return missing.Count == 0 ? null : missing.Count + " packs missing or of another size, first \"" + PackStore.Printable(missing[0].name) + "\"";
    }

    // The changed packs (by hash, unless the device's hashes are unknown) and those missing or of another size
    // on the device, in the server index's order.
    private List<URLFile> ChangeList(bool hashesUnknown, IReadOnlyDictionary<string, long> sizes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!hashesUnknown)
        {
            foreach (A_B ab in GetIncrementResourceList(persistentIndex, remoteIndex)!.abs)
                names.Add(ab.name);
        }
        foreach (A_B ab in PackStore.FindMissing(remoteIndex!, sizes))
            names.Add(ab.name);
        return remoteIndex!.abs.Where(ab => names.Contains(ab.name)).Select(ToURLFile).ToList();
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
            GameVersion? version = ContentJson.Parse<GameVersion>(body);
            return version == null ? null : () => remoteVer = version;
        }, () => remoteVer != null);
    }

    /// <summary>Fetches the content server's index into <see cref="remoteIndex"/>; ends with it set, or empty after Quit.</summary>
    public IEnumerator QueryIndex() =>
        Query(2, () => string.Format(CultureInfo.InvariantCulture, "{0}?{1}", APPGlobals.CDN + Defines.IndexFileName, Time.LocalMillisecond), (body, url) =>
        {
            // Names become file paths: an index with a name that is not a plain file name is unreadable.
            A_BIndex? index = ContentSteps.Checked(this, ContentJson.ParseIndex(body), "Index from " + url, url);
            return index == null ? null : () => remoteIndex = index;
        }, () => remoteIndex != null);

    // Both queries check the network before each attempt; 0.5 to 1 s between attempts, both ends included.
    private IEnumerator Query(int code, Func<string> address, Func<byte[], string, Action?> parse, Func<bool> done) =>
        ContentSteps.Query(this, Language.QueryRemoteVerFailed.FormatSafe(code), address, parse, done, () => Time.Range(0.5f, 1f), () => taskCheckNetwork);

    /// <summary>Writes <see cref="remoteIndex"/> and then <see cref="remoteVer"/>; the version never before the index.</summary>
    public IEnumerator SaveVarIndex(bool saveVer, bool saveIndex) =>
        ContentSteps.SaveIndexThenVersion(this, saveIndex ? remoteIndex : null, saveVer ? remoteVer : null, PackRun.Update.SaveFailText());

    /// <summary>The writer thread's loop for this run's <see cref="saveQueue"/>, on the calling thread.</summary>
    public void WriteProcess() => Writer().Run();

    // One writer per run: its queue, lock and folder are this run's.
    private PackWriter<URLFile> Writer() =>
        _writer ??= new PackWriter<URLFile>(saveQueue, locker, Path.Combine(persistentDataPath!, Defines.abFloder),
            file => new PackItem(file.name, file.data!, file.size),
            (file, failure) =>
            {
                if (failure != null)
                    saveFailedFiles.Add(file);
                file.data = null;
            });
}

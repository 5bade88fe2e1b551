using System.Collections;
using System.Globalization;
using Engine;

public partial class TaskUpdateRes
{
    // The download phase: requests on the main thread, writes on the writer thread, then the closing steps.
    private IEnumerator Download()
    {
        persistentDataPath = FoundationPlatform.GetPersistentDataPath();
        downloadFailedFiles = new List<URLFile>();
        saveFailedFiles = new List<URLFile>();
        saveQueue = new System.Collections.Concurrent.ConcurrentQueue<URLFile>();
        checking.Clear();
        _writer = null;
        string abFolder = Path.Combine(persistentDataPath, Defines.abFloder);
        // A folder that cannot be readied fails the writes, and so the run.
        PackRun.Update.PrepareFolder(abFolder, PackNames(persistentIndex, remoteIndex));

        PackWriter<URLFile> packWriter = Writer();
        yield return packWriter.RunBeside(Load(), ReportDownloadProgress);
        tempDic.Clear();
        // A writer that died on its own may have left files unwritten: never a success.
        bool complete = !packWriter.Failed && downloadFailedFiles.Count == 0 && saveFailedFiles.Count == 0;
        if (complete)
        {
            // The folder may have been emptied or replaced while the writes went on: the index is saved only
            // with every pack it lists on the device.
            A_BIndex index = remoteIndex!;
            Task<List<A_B>> listing = Task.Run(() => PackStore.FindMissing(index, PackStore.ListSizes(abFolder)));
            yield return Wait.For(listing);
            List<A_B> missing = listing.IsCompletedSuccessfully ? listing.Result : index.abs;
            if (missing.Count > 0)
            {
                this.LogError("Packs missing or of another size after the download: " + string.Join(", ", missing.Take(5).Select(ab => PackStore.Printable(ab.name))));
                complete = false;
            }
        }
        if (complete)
        {
            yield return SaveVarIndex(true, true);
            if (Quitting)
                yield break;
            DeleteGarbageRes(persistentIndex, remoteIndex);
            ResourceHub_TAMRO.Instance.SetABIndex(remoteIndex!);
            ReportProgress(1f, Language.UpdateResSucess);
            yield return Wait.RealSeconds(0.5f);
            SetFinished();
            yield break;
        }

        yield return AskRunAgain(1, 0.5f);
    }

    /// <summary>Issues the requests, at most <see cref="LoadMaxThread"/> in flight; a failed file goes first in line again.</summary>
    public IEnumerator Load()
    {
        // One suffix for the whole run, second attempts included.
        string suffix = Time.LocalTicks.ToString(CultureInfo.InvariantCulture);
        loadThread = 0;
        while (true)
        {
            TakeCheckedBodies();
            // After a failure nothing more is requested; bodies still being checked are seen to the end.
            if (downloadFailedFiles.Count > 0)
            {
                if (checking.Count == 0)
                    yield break;
            }
            else
            {
                if (downloadFiles.Count == 0 && tempDic.Count == 0 && checking.Count == 0)
                    yield break;
                while (loadThread < LoadMaxThread && downloadFiles.Count > 0)
                {
                    URLFile file = downloadFiles[0];
                    downloadFiles.RemoveAt(0);
                    string address = file.url + "?" + suffix;
                    var request = WebRequest.Get(address);
                    tempDic[address] = file;
                    request.Send().Completed += OnLoadComplete;
                    loadThread++;
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// The end of one download (main thread): a body is accepted when its length is the index's size and, where
    /// the index's hash is a content digest, its digest is that hash (computed off the main thread).
    /// </summary>
    public void OnLoadComplete(WebRequestOperation operation)
    {
        loadThread--;
        WebRequest request = operation.Request;
        operation.Completed -= OnLoadComplete;
        if (tempDic.Remove(request.Url, out URLFile? file))
        {
            byte[]? body = request.Bytes;
            string address = request.Url;
            if (body == null || body.Length == 0 || body.Length != file.size)
            {
                RefuseAttempt(file, address, string.Format(CultureInfo.InvariantCulture, "{0} bytes, {1} expected ({2})",
                    body?.Length.ToString(CultureInfo.InvariantCulture) ?? "no body", file.size, request.Error ?? "no error"));
            }
            else if (ExpectedDigest(file) is not { } digest)
            {
                file.data = body;
                saveQueue.Enqueue(file);
            }
            else if (downloadFailedFiles.Count == 0)
            {
                checking.Add(new CheckedBody(file, body, address, Task.Run(() => PackDigest.FindMismatch(digest, body))));
            }
            // A run that has already failed writes no unchecked body.
        }
        request.Dispose();
        ReportDownloadProgress();
        StopWriterWhenDone();
    }

    // A body of the right length whose digest a worker computes; main thread only.
    private readonly record struct CheckedBody(URLFile File, byte[] Body, string Address, Task<string?> Mismatch);

    // Bodies whose digest is being computed, in the order they arrived. Main thread only.
    private readonly List<CheckedBody> checking = new();

    // The hash of the server's index where it is a content digest; none for an opaque hash.
    private string? ExpectedDigest(URLFile file) =>
        remoteIndex != null && remoteIndex.abMap.TryGetValue(file.name, out A_B? ab) && PackDigest.IsDigest(ab.hash) ? ab.hash : null;

    // Hands the checked bodies on: a match to the writer, a mismatch back as a failed attempt.
    private void TakeCheckedBodies()
    {
        int taken = checking.RemoveAll(body =>
        {
            if (!body.Mismatch.IsCompleted)
                return false;
            string? mismatch = body.Mismatch.IsCompletedSuccessfully
                ? body.Mismatch.Result
                : "digest not computed: " + body.Mismatch.Exception!.GetBaseException().Message;
            if (mismatch == null)
            {
                body.File.data = body.Body;
                saveQueue.Enqueue(body.File);
            }
            else
            {
                RefuseAttempt(body.File, body.Address, mismatch);
            }
            return true;
        });
        if (taken > 0)
            StopWriterWhenDone();
    }

    // A failed attempt: tried once more first in line, or after the last attempt a failed file.
    private void RefuseAttempt(URLFile file, string address, string reason)
    {
        this.LogWarning("Pack " + file.name + " from " + address + " refused: " + reason);
        EngineConsole.Event("pack.refused", ("pack", file.name), ("url", address), ("reason", reason));
        file.errorCounter++;
        if (file.errorCounter >= PackRun.Update.Attempts)
            downloadFailedFiles.Add(file);
        else
            downloadFiles.Insert(0, file);
    }

    // Once nothing is in flight or being checked, and all is requested or the run has failed: no file follows.
    private void StopWriterWhenDone()
    {
        if (tempDic.Count == 0 && checking.Count == 0 && (downloadFiles.Count == 0 || downloadFailedFiles.Count > 0))
            _writer?.Stop();
    }

    private static HashSet<string> PackNames(params A_BIndex?[] indexes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (A_BIndex? index in indexes)
        {
            foreach (A_B ab in index?.abs ?? [])
                names.Add(ab.name);
        }
        return names;
    }

    /// <summary>Deletes the files of the packs that the server's index no longer lists.</summary>
    public void DeleteGarbageRes(A_BIndex? persistentIndex, A_BIndex? remoteIndex)
    {
        A_BIndex? garbage = GetGarbageRes(persistentIndex, remoteIndex);
        if (garbage == null)
            return;
        string abFolder = Path.Combine(persistentDataPath ?? FoundationPlatform.GetPersistentDataPath(), Defines.abFloder);
        foreach (A_B ab in garbage.abs)
            PackStore.DeletePack(abFolder, ab.name);
    }

    // The bar follows the bytes written, not the bytes received.
    private void ReportDownloadProgress()
    {
        long written = WrittenBytes;
        ReportProgress(PackRun.Progress(written, totalSize), PackRun.Update.ProgressText(written, totalSize));
    }
}

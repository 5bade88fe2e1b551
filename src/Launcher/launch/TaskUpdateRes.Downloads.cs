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
        writer = null;
        string abFolder = Path.Combine(persistentDataPath, Defines.abFloder);
        // A folder that cannot be readied fails the writes, and so the run.
        PackRun.Update.PrepareFolder(abFolder, PackNames(persistentIndex, remoteIndex));

        PackWriter<URLFile> packWriter = Writer();
        yield return packWriter.RunBeside(Load(), ReportDownloadProgress);
        tempDic.Clear();
        // A writer that died on its own may have left files unwritten: never a success.
        if (!packWriter.Failed && downloadFailedFiles.Count == 0 && saveFailedFiles.Count == 0)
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
            if (downloadFailedFiles.Count > 0)
                yield break;
            if (downloadFiles.Count == 0 && tempDic.Count == 0)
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
            yield return null;
        }
    }

    /// <summary>The end of one download (main thread): only the body's length decides whether it is accepted.</summary>
    public void OnLoadComplete(WebRequestOperation operation)
    {
        loadThread--;
        WebRequest request = operation.Request;
        operation.Completed -= OnLoadComplete;
        if (tempDic.Remove(request.Url, out URLFile? file))
        {
            byte[]? body = request.Bytes;
            if (body != null && body.Length != 0 && body.Length == file.size)
            {
                file.data = body;
                saveQueue.Enqueue(file);
            }
            else
            {
                this.LogWarning(string.Format(CultureInfo.InvariantCulture, "Pack {0} refused: {1} bytes, {2} expected ({3})",
                    file.name, body?.Length.ToString(CultureInfo.InvariantCulture) ?? "no body", file.size, request.Error ?? "no error"));
                file.errorCounter++;
                if (file.errorCounter >= PackRun.Update.Attempts)
                    downloadFailedFiles.Add(file);
                else
                    downloadFiles.Insert(0, file);
            }
        }
        request.Dispose();
        ReportDownloadProgress();
        if (tempDic.Count == 0 && (downloadFiles.Count == 0 || downloadFailedFiles.Count > 0))
        {
            writer?.Stop();
        }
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

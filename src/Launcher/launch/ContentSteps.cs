using System.Collections;
using Engine;

/// <summary>The steps the start-up tasks share around the content records: the retrying query and the save.</summary>
internal static class ContentSteps
{
    /// <summary>
    /// Two attempts, then an alert with Retry and Quit; Retry gives two more. <paramref name="beforeEach"/>
    /// (when it gives a routine) runs before each attempt; a reply is parsed off the main thread (a large index
    /// takes longer than a frame), and what the parse gives is kept on it. A reply that does not parse is a
    /// failed attempt; <paramref name="done"/> decides, so a retry run keeps what an earlier run fetched.
    /// Between attempts the routine waits <paramref name="pause"/> seconds of real time.
    /// </summary>
    public static IEnumerator Query(GTask task, string failText, Func<string> address, Func<byte[], string, Action?> parse,
        Func<bool> done, Func<float> pause, Func<IEnumerator?>? beforeEach = null)
    {
        int tryTimes = 0;
        bool go = true;
        while (true)
        {
            tryTimes++;
            if (beforeEach?.Invoke() is { } before)
                yield return before;
            if (task.Quitting)
                yield break;
            using (var request = WebRequest.Get(address()))
            {
                yield return request.Send();
                if (request.IsSuccess && request.Bytes != null)
                {
                    byte[] body = request.Bytes;
                    string url = request.Url;
                    Task<Action?> parsing = Task.Run(() => parse(body, url));
                    yield return Wait.For(parsing);
                    if (parsing.IsCompletedSuccessfully)
                        parsing.Result?.Invoke();
                    else if (parsing.Exception?.GetBaseException() is { } e)
                    {
                        // The transfer went well, so no request line says why this attempt failed.
                        EngineConsole.Warning("Reply from " + url + " unreadable: " + e.Message);
                        EngineConsole.Event("reply.unreadable", ("url", url), ("error", e.Message));
                    }
                }
            }
            if (done())
                yield break;
            if (tryTimes >= 2)
            {
                yield return Utils.ShowAlertYield(failText, Language.Retry, Language.Quit, ok =>
                {
                    if (ok)
                    {
                        tryTimes = 0;
                        return true;
                    }
                    go = false;
                    task.Quit();
                    return false;
                });
                if (!go)
                    yield break;
            }
            yield return Wait.RealSeconds(pause());
        }
    }

    /// <summary>
    /// <paramref name="index"/> when it passes the one check of an index; otherwise none, with
    /// "<paramref name="what"/> refused: " and the fault as a console error and an "index.refused" event
    /// naming <paramref name="source"/>.
    /// </summary>
    public static A_BIndex? Checked(GTask task, A_BIndex? index, string what, string source)
    {
        string? fault = index == null ? null : A_BIndexCheck.FindFault(index);
        if (fault == null)
            return index;
        task.LogError(what + " refused: " + fault);
        EngineConsole.Event("index.refused", ("source", source), ("fault", fault));
        return null;
    }

    /// <summary>
    /// Writes <paramref name="index"/> and then <paramref name="version"/> to persistent storage (a null one is
    /// not written); the version never before the index. A failed write asks with <paramref name="failText"/>:
    /// Retry writes what is still unwritten, Quit quits.
    /// </summary>
    public static IEnumerator SaveIndexThenVersion(GTask task, A_BIndex? index, GameVersion? version, string failText)
    {
        bool indexSaved = index == null;
        bool verSaved = version == null;
        while (!(verSaved && indexSaved))
        {
            if (!indexSaved)
            {
                // Packing a large index takes longer than a frame: off the main thread, waited on here.
                string path = Defines.GetPersistentIndexFilePath();
                Task<bool> saving = Task.Run(() => PackStore.SaveJson(index, path, true));
                yield return Wait.For(saving);
                indexSaved = saving.Result;
            }
            if (indexSaved && !verSaved)
                verSaved = PackStore.SaveJson(version, Defines.GetPersistentVersionFilePath(), false);
            if (verSaved && indexSaved)
                yield break;

            bool retry = false;
            yield return Utils.ShowAlertYield(failText, Language.Retry, Language.Quit, ok =>
            {
                if (ok)
                    retry = true;
                else
                    task.Quit();
                return true;
            });
            if (!retry)
                yield break;
            yield return Wait.RealSeconds(0.5f);
        }
    }
}

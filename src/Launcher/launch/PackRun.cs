/// <summary>
/// What sets the first-start unpacking and the resource update apart; the rest of their pack pipeline
/// (the writer, the store, the save of index and version) is one.
/// </summary>
/// <param name="InFlight">Most reads or downloads in flight at once.</param>
/// <param name="Attempts">Attempts per pack before it counts as failed.</param>
/// <param name="ResetFolder">The pack folder is emptied first (the package's set replaces all), or only cleared of leftovers.</param>
/// <param name="ProgressText">The bar's text from the bytes done and the bytes of the run.</param>
/// <param name="SaveFailText">The alert when the index or version cannot be saved.</param>
internal sealed record PackRun(int InFlight, int Attempts, bool ResetFolder, Func<long, long, string> ProgressText, Func<string> SaveFailText)
{
    public static readonly PackRun Unpack = new(10, 1, true, (_, _) => Language.UncompressResTip, () => Language.UncompressResFailed);

    public static readonly PackRun Update = new(3, 2, false,
        (done, total) => Language.UpgradingResTip.FormatSafe((float)(done / 1048576.0), (float)(total / 1048576.0)),
        () => Language.UpdateResFailed.FormatSafe(2));

    /// <summary>The bar's value from the bytes done and the bytes of the run.</summary>
    public static float Progress(long done, long total) => total <= 0 ? 1f : (float)((double)done / total);

    /// <summary>
    /// Readies the pack folder: created when missing, then emptied or cleared of a stopped run's temporaries
    /// (never a file named like one of <paramref name="packs"/>). False, with a console error, when it cannot be.
    /// </summary>
    public bool PrepareFolder(string abFolder, IReadOnlySet<string> packs)
    {
        try
        {
            if (ResetFolder && Directory.Exists(abFolder))
                Directory.Delete(abFolder, true);
            // A device whose "ab" folder went missing would otherwise fail every write.
            Directory.CreateDirectory(abFolder);
            if (!ResetFolder)
                PackStore.DeleteLeftovers(abFolder, packs);
            return true;
        }
        catch (Exception e)
        {
            Engine.EngineConsole.Error("Pack folder " + abFolder + ": " + e.Message);
            return false;
        }
    }
}

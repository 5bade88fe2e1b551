/*
 * Exercises the first-start copy of packs from the package folder into persistent storage. A test
 * writes a PackSet as the package, and sometimes an older or newer one as the device's state, then
 * runs the task and lets the rig advance until it finishes or an alert appears. Results are read
 * from the files, the progress reports and the captured log. The index is saved after the packs
 * and the version after the index, so a missing version.json marks a copy that did not complete.
 */
using Engine;

namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class TaskProcessStreamingResTests : IDisposable
{
    private readonly TaskRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pack i is named p00, p01 and so on and holds 100 + i bytes, so the four default packs total
    /// 100 + 101 + 102 + 103 = 406 bytes.
    /// </summary>
    private static PackSet Package(string version = "1.2.4", int packs = 4)
    {
        var set = new PackSet(version);
        for (var i = 0; i < packs; i++)
            set.Add("p" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 100 + i);
        return set;
    }

    private string PersistentFile(string name) => Path.Combine(_rig.Persistent, name);

    /// <summary>
    /// MoveNext returns false once the task has finished; while a box waits for an answer it stays
    /// true.
    /// </summary>
    private static bool Done(GTask task) => !task.MoveNext();

    [Fact]
    public void The_first_start_copies_every_pack_then_saves_the_index_and_the_version()
    {
        // More packs than the ten reads allowed at a time, so the copy has to refill its read
        // slots to get through them.
        var package = Package(packs: 25);
        package.WriteTo(_rig.Package);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));

        foreach (var (name, bytes) in package.Packs)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_rig.PersistentAb, name)));
        Assert.Equal(package.IndexBytes(), File.ReadAllBytes(PersistentFile("index.json")));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
        Assert.Equal(1f, _rig.Progress[^1].Value);
        Assert.All(_rig.Progress, p => Assert.Equal(Language.UncompressResTip, p.Tip));
    }

    [Fact]
    public void The_last_progress_report_comes_after_the_writer_has_ended()
    {
        // The writer is used here without the task that would otherwise create the folder, so the
        // test makes it.
        Directory.CreateDirectory(_rig.PersistentAb);
        var queue = new System.Collections.Concurrent.ConcurrentQueue<TaskProcessStreamingRes.ABItem>();
        var packs = new PackWriter<TaskProcessStreamingRes.ABItem>(queue, new object(), _rig.PersistentAb, item => new PackItem(item.name, item.data, item.size));
        var reported = new List<long>();
        // Each report waits for the writer to end, so the frame loop sees it ended right after a report that
        // may have been taken before the write: only a report after the end is sure to show the whole copy.
        void Report()
        {
            // The byte count is taken before the wait, so this report may record 0 although the
            // writer has ended by the time it returns. Swapping the two lines would hide a missing
            // final report.
            reported.Add(packs.Bytes);
            Assert.True(SpinWait.SpinUntil(() => packs.Task!.IsCompleted, TimeSpan.FromSeconds(10)));
        }
        System.Collections.IEnumerator Load()
        {
            // Stop is called right after the only item is queued, so the writer must still write
            // what is waiting before it ends.
            queue.Enqueue(new TaskProcessStreamingRes.ABItem { name = "only", size = 3, data = [1, 2, 3] });
            packs.Stop();
            yield break;
        }
        var run = APPEntry.Ins!.StartRoutine(packs.RunBeside(Load(), Report));
        Assert.True(_rig.Until(() => !run.IsRunning));
        // The last entry must show all 3 bytes, whatever the earlier reports caught.
        Assert.Equal(3, reported[^1]);
    }

    /// <summary>
    /// 1.2.4 equals the package's version and 1.3.0 is above it. In both cases the device's own
    /// pack and version must survive, and no progress is reported.
    /// </summary>
    [Theory]
    [InlineData("1.2.4")]
    [InlineData("1.3.0")]
    public void A_persistent_version_equal_or_higher_copies_nothing(string persistent)
    {
        Package().WriteTo(_rig.Package);
        var device = new PackSet(persistent, ("downloaded", 10));
        device.WriteTo(_rig.Persistent);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(["downloaded"], Directory.GetFiles(_rig.PersistentAb).Select(Path.GetFileName));
        Assert.Equal(device.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
        Assert.Empty(_rig.Progress);
    }

    [Fact]
    public void At_most_ten_reads_are_in_flight()
    {
        Package(packs: 25).WriteTo(_rig.Package);
        var task = _rig.Run(new TaskProcessStreamingRes());
        // The highest number of running reads seen over all polls. Expecting exactly 10 checks two
        // things: the limit holds, and it is actually reached with 25 packs to read.
        int most = 0;
        Assert.True(_rig.Until(() =>
        {
            most = Math.Max(most, task.loadThread);
            return Done(task);
        }));
        Assert.Equal(10, most);
        Assert.Equal(25, Directory.GetFiles(_rig.PersistentAb).Length);
    }

    [Fact]
    public void A_newer_package_empties_the_pack_folder_before_copying()
    {
        var package = Package("1.2.4");
        package.WriteTo(_rig.Package);
        // 1.2.3 is below the package's 1.2.4, so the copy runs. Its pack "downloaded" is not in
        // the package and must be gone afterwards.
        new PackSet("1.2.3", ("downloaded", 10)).WriteTo(_rig.Persistent);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(package.Packs.Keys.Order(), Directory.GetFiles(_rig.PersistentAb).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_pack_missing_from_the_package_is_skipped_and_the_copy_still_saves()
    {
        var package = Package();
        package.WriteTo(_rig.Package);
        // The file goes but its index entry stays, so the task tries to read it and fails. The
        // skipped pack still counts towards progress, which therefore ends at 1.
        File.Delete(Path.Combine(_rig.Package, "ab", "p01"));
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.False(File.Exists(Path.Combine(_rig.PersistentAb, "p01")));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
        Assert.Equal(1f, _rig.Progress[^1].Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_packaged_pack_whose_bytes_are_not_the_digest_of_the_index_is_a_failed_read(bool digests)
    {
        var package = Package();
        package.Digests = digests;
        package.WriteTo(_rig.Package);
        string damaged = Path.Combine(_rig.Package, "ab", "p02");
        // Inverting every byte keeps the length at 102, matching the index, so only a check of the
        // content can notice the damage.
        byte[] wrong = File.ReadAllBytes(damaged).Select(b => (byte)~b).ToArray();
        File.WriteAllBytes(damaged, wrong);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
        Assert.Equal(1f, _rig.Progress[^1].Value);
        if (digests)
        {
            // Counted as done and not written, like a pack missing from the package.
            Assert.False(File.Exists(Path.Combine(_rig.PersistentAb, "p02")));
            Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "p02"));
            Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "digest"));
        }
        else
        {
            // An MD5 text is not of the digest form, so nothing is compared and the damaged bytes
            // are copied as they are.
            Assert.Equal(wrong, File.ReadAllBytes(Path.Combine(_rig.PersistentAb, "p02")));
        }
    }

    [Fact]
    public void An_index_without_packs_saves_at_once_and_reports_full_progress()
    {
        var package = new PackSet("1.0.0");
        package.WriteTo(_rig.Package);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(package.IndexBytes(), File.ReadAllBytes(PersistentFile("index.json")));
        // With no packs the total is zero, and a float division of 0 by 0 would report NaN.
        Assert.DoesNotContain(_rig.Progress, p => float.IsNaN(p.Value));
    }

    /// <summary>
    /// Either missing file stops the copy before anything is saved. The file is put back before OK
    /// is pressed, so the retry must read the package afresh rather than reuse the failed result.
    /// </summary>
    [Theory]
    [InlineData("version.json")]
    [InlineData("index.json")]
    public void A_package_without_its_version_or_index_shows_the_invalid_resources_box_and_Retry_starts_over(string missing)
    {
        var package = Package();
        package.WriteTo(_rig.Package);
        var path = Path.Combine(_rig.Package, missing);
        var saved = File.ReadAllBytes(path);
        File.Delete(path);
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.Equal(Language.InvalideRes, _rig.NextAlert());
        Assert.False(File.Exists(PersistentFile("version.json")));

        File.WriteAllBytes(path, saved);
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_package_index_with_a_name_that_is_not_a_file_name_is_invalid()
    {
        var package = Package();
        package.WriteTo(_rig.Package);
        var index = package.Index();
        index.abs.Add(new A_B { name = "../../escape", hash = "h", size = 3 });
        // Replaces the index already written with one that has an extra entry. The packs
        // themselves are fine, so the refusal comes from the name alone.
        File.WriteAllBytes(Path.Combine(_rig.Package, "index.json"), package.IndexBytes(index));
        _rig.Run(new TaskProcessStreamingRes());
        Assert.Equal(Language.InvalideRes, _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "../../escape"));
        // The index is checked before the pack folder is made, so a refused one leaves no trace in
        // persistent storage.
        Assert.False(Directory.Exists(_rig.PersistentAb));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_failed_write_saves_nothing_and_Retry_copies_again()
    {
        var package = Package();
        package.WriteTo(_rig.Package);
        var task = _rig.Run(new TaskProcessStreamingRes());
        // Once the folder is made anew, a folder in one pack's place makes that write fail.
        Assert.True(_rig.Until(() => Directory.Exists(_rig.PersistentAb)));
        // The test has to wait for the folder first, because a blocker placed earlier would be
        // removed when the task remakes it. The nested folder makes p02 a non-empty directory,
        // which a file cannot replace.
        Directory.CreateDirectory(Path.Combine(_rig.PersistentAb, "p02", "blocker"));

        Assert.Equal(Language.UncompressResFailed, _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "p02"));
        Assert.False(File.Exists(PersistentFile("version.json")));
        Assert.False(File.Exists(PersistentFile("index.json")));

        // The blocker is not removed here, so the retry succeeds only if it empties the pack
        // folder again before copying.
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        foreach (var (name, bytes) in package.Packs)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_rig.PersistentAb, name)));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_failed_index_save_shows_the_box_and_Retry_writes_the_index_then_the_version()
    {
        var package = Package();
        package.WriteTo(_rig.Package);
        // A folder in place of index.json lets all packs copy and makes only the save fail. It
        // lies outside the pack folder, so remaking that folder does not clear it.
        Directory.CreateDirectory(Path.Combine(PersistentFile("index.json"), "blocker"));
        var task = _rig.Run(new TaskProcessStreamingRes());
        Assert.Equal(Language.UncompressResFailed, _rig.NextAlert());
        // The version must not be written when the index failed. Otherwise the next start would
        // find an equal version and skip the copy.
        Assert.False(File.Exists(PersistentFile("version.json")));

        // Unlike a blocked pack, this obstacle has to be removed by the test before the retry can
        // save.
        Directory.Delete(PersistentFile("index.json"), true);
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(package.IndexBytes(), File.ReadAllBytes(PersistentFile("index.json")));
        Assert.Equal(package.VersionBytes(), File.ReadAllBytes(PersistentFile("version.json")));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Quit_in_the_save_box_leaves_the_old_version_so_the_next_start_copies_again()
    {
        Package().WriteTo(_rig.Package);
        Directory.CreateDirectory(Path.Combine(PersistentFile("index.json"), "blocker"));
        var task = _rig.Run(new TaskProcessStreamingRes());
        _rig.NextAlert();
        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
        Assert.False(File.Exists(PersistentFile("version.json")));
        // Quitting does not count as success: the task stays unfinished, so nothing waiting on it
        // moves on.
        Assert.True(task.MoveNext());
    }

    /// <summary>
    /// The packs total 406 bytes, so the need is 406 + 204800 = 205206. Free space of 205205 shows
    /// the box, and exactly 205206 is enough.
    /// </summary>
    [Theory]
    [InlineData(4 * 100 + 6 + 204800 - 1, true)]
    [InlineData(4 * 100 + 6 + 204800, false)]
    public void The_storage_need_is_the_pack_total_plus_204800_bytes(int free, bool box)
    {
        _rig.Device.Space = free;
        Package().WriteTo(_rig.Package);
        var task = _rig.Run(new TaskProcessStreamingRes());
        if (box)
        {
            Assert.Equal(Language.InsufficientStorageSpace, _rig.NextAlert());
            // Space is checked before the pack folder is touched, so a device that is too full
            // keeps what it had.
            Assert.False(Directory.Exists(_rig.PersistentAb));
        }
        else
        {
            Assert.True(_rig.Until(() => Done(task)));
        }
    }
}

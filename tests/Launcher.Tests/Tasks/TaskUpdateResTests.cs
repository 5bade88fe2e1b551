/*
 * Runs TaskUpdateRes on a temporary device folder against a scripted server and checks what it
 * fetches, writes, deletes and asks. Device and Server describe the two sides; Start writes the
 * first to disk, serves the second and starts the task, and AssertDeviceHolds compares the outcome
 * byte for byte. The order the tests hold the task to is version, index, packs, saved index, saved
 * version, and only then deleting stale packs and switching the hub to the new index. Failure
 * tests break one step, wait for its alert, mend the cause and press OK to retry.
 */
using Engine;
using Engine.Testing;

namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class TaskUpdateResTests : IDisposable
{
    private readonly TaskRig _rig = new();
    private readonly ScriptedServer _server = new();

    /// <summary>
    /// Set in the constructor body because the rig's own constructor resets static state. The task
    /// finds version.json, index.json and the ab folder below this address.
    /// </summary>
    public TaskUpdateResTests() => APPGlobals.CDN = _server.Root + "android/";

    public void Dispose()
    {
        _server.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// One instance serves all the tests here, so none may change it.
    /// </summary>
    private static readonly PackSet Device = new("1.0.0", ("keep", 300), ("change", 200), ("stale", 100));
    /// <summary>
    /// Built anew for each call, since tests add packs or change the version. Against Device,
    /// "keep" is the same, "change" grows from 200 to 250 bytes, "fresh" is new and "stale" is
    /// gone, so an update fetches 250 + 500 = 750 bytes.
    /// </summary>
    private static PackSet Server() => new PackSet("1.0.1", ("keep", 300), ("fresh", 500)).Add("change", 250, salt: 1);

    /// <summary>
    /// The device files and the server content must be in place before Run, which polls the task
    /// for the first time.
    /// </summary>
    private TaskUpdateRes Start(PackSet server)
    {
        Device.WriteTo(_rig.Persistent);
        server.ServeOn(_server);
        return _rig.Run(new TaskUpdateRes());
    }

    /// <summary>
    /// Compares only the files the set names. A leftover such as "stale" goes unnoticed here and
    /// needs its own check.
    /// </summary>
    private void AssertDeviceHolds(PackSet set)
    {
        foreach (var (name, bytes) in set.Packs)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_rig.PersistentAb, name)));
        Assert.Equal(set.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
        Assert.Equal(set.IndexBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "index.json")));
    }

    private static bool Done(GTask task) => !task.MoveNext();

    [Fact]
    public void An_update_downloads_changed_packs_saves_index_and_version_deletes_stale_packs_and_switches_the_hub()
    {
        var server = Server();
        var task = Start(server);
        Assert.True(_rig.Until(() => Done(task)));

        AssertDeviceHolds(server);
        Assert.False(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
        Assert.Equal(["change", "fresh", "keep"], ResourceHub_TAMRO.Instance.CurrentIndex!.abs.Select(a => a.name).Order());
        // Only what changed went over the wire; every pack address carries the run's one suffix.
        var packRequests = _server.Requests.Where(r => r.StartsWith("/android/ab/", StringComparison.Ordinal)).ToList();
        Assert.Equal(["/android/ab/change", "/android/ab/fresh"], packRequests.Select(r => r.Split('?')[0]).Order());
        Assert.Single(packRequests.Select(r => r.Split('?')[1]).Distinct());
        Assert.Contains(_rig.Progress, p => p.Value == 1f && p.Tip == Language.UpdateResSucess);
        // A share worked out from a total of zero would be NaN, which a progress bar cannot show.
        Assert.DoesNotContain(_rig.Progress, p => float.IsNaN(p.Value));
        // Packs are written under a temporary name and then renamed, so a finished run must leave
        // no such name behind.
        Assert.Empty(Directory.GetFiles(_rig.PersistentAb, ".*.tmp"));
    }

    [Fact]
    public void A_server_version_that_is_not_newer_finishes_without_fetching_the_index_or_writing()
    {
        var server = Server();
        // Equal to the device version, the closest case that still counts as not newer.
        server.Version = GameVersion.Parse("1.0.0");
        var task = Start(server);
        // Taken after Start has written the file. Comparing times also catches a rewrite with
        // identical bytes, which comparing content would miss.
        var before = File.GetLastWriteTimeUtc(Path.Combine(_rig.Persistent, "version.json"));
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(0, _server.CountOf("/android/index.json"));
        Assert.Equal(0, _server.CountOf("/android/ab/"));
        Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(_rig.Persistent, "version.json")));
        Assert.Equal((1f, Language.ProcessingTip2), _rig.Progress[^1]);
    }

    [Fact]
    public void Without_a_device_version_the_version_file_alert_shows_and_Retry_reads_again()
    {
        Device.WriteTo(_rig.Persistent);
        File.Delete(Path.Combine(_rig.Persistent, "version.json"));
        Server().ServeOn(_server);
        var task = _rig.Run(new TaskUpdateRes());
        // Code 0 is the unreadable device version. Failed packs give code 1 and a failed save
        // gives code 2.
        Assert.Equal(Language.UpdateResFailed.FormatSafe(0), _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "version.json"));

        File.WriteAllBytes(Path.Combine(_rig.Persistent, "version.json"), Device.VersionBytes());
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(Server());
    }

    [Fact]
    public void Without_a_device_index_every_server_pack_is_downloaded_and_none_deleted()
    {
        Device.WriteTo(_rig.Persistent);
        File.Delete(Path.Combine(_rig.Persistent, "index.json"));
        var server = Server();
        server.ServeOn(_server);
        var task = _rig.Run(new TaskUpdateRes());
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
        // With no device index nothing counts as present, so "keep" is fetched along with "change"
        // and "fresh".
        Assert.Equal(3, _server.CountOf("/android/ab/"));
        // Stale packs are found through the device index, so without one the task has no list to
        // delete from.
        Assert.True(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
    }

    [Fact]
    public void Nothing_to_download_saves_index_and_version_keeps_every_pack_and_the_device_index_in_the_hub()
    {
        // The server lacks "change" and "stale", but with nothing to download the task skips both
        // the deletion and the hub switch. The hub therefore still lists the three device packs.
        var server = new PackSet("1.0.1", ("keep", 300));
        var task = Start(server);
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(server.IndexBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "index.json")));
        Assert.Equal(server.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
        Assert.True(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
        Assert.Equal(3, ResourceHub_TAMRO.Instance.CurrentIndex!.abs.Count);
    }

    [Fact]
    public void A_wrong_body_length_once_is_requested_again_first_with_the_same_address_and_the_update_succeeds()
    {
        var server = Server();
        int faults = 0;
        // The counter moves only for "fresh", because && stops at other paths. Its first request
        // gets 10 bytes where the index says 500, and later ones get the real pack.
        _server.Override = path => path == "/android/ab/fresh" && Interlocked.Increment(ref faults) == 1 ? new(200, new byte[10]) : null;
        var task = Start(server);
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
        var fresh = _server.Requests.Where(r => r.StartsWith("/android/ab/fresh?", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, fresh.Count);
        // The whole address is compared, suffix included.
        Assert.Equal(fresh[0], fresh[1]);
    }

    [Fact]
    public void A_pack_failing_twice_stops_further_requests_and_shows_the_alert_and_Retry_succeeds_once_the_server_is_mended()
    {
        var server = Server();
        // Twenty more packs make 23 to fetch, enough for an early stop to show in the request
        // count.
        for (var i = 0; i < 20; i++)
            server.Add("more" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 50);
        bool broken = true;
        // The 3-byte body is what fails, against 250 in the index; an error status alone would
        // not. The lambda reads the variable on each request, so clearing it later mends the
        // server.
        _server.Override = path => broken && path == "/android/ab/change" ? new(500, new byte[3]) : null;
        var task = Start(server);
        Assert.Equal(Language.UpdateResFailed.FormatSafe(1), _rig.NextAlert());
        Assert.Equal(2, _server.CountOf("/android/ab/change"));
        // "change" is first in line: the files behind it were never all requested.
        Assert.True(_server.CountOf("/android/ab/") < server.Packs.Count);
        // The old version stays on disk, so the device still counts as out of date and the retry
        // has an update to do.
        Assert.Equal(Device.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
        Assert.True(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));

        broken = false;
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
    }

    /// <summary>
    /// One bad body is cured by the second attempt, two bring up the alert, and without digests the
    /// bad body is accepted.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_body_of_the_right_length_but_other_bytes_is_a_failed_attempt_where_the_index_holds_a_digest(bool digests, int corrupted)
    {
        var server = Server();
        server.Digests = digests;
        // Flipping every bit keeps the length at 500 and changes each byte, so only a digest can
        // tell the bodies apart.
        byte[] wrong = server.Packs["fresh"].Select(b => (byte)~b).ToArray();
        bool broken = true;
        int served = 0;
        _server.Override = path => broken && path == "/android/ab/fresh" && Interlocked.Increment(ref served) <= corrupted ? new(200, wrong) : null;
        var task = Start(server);
        if (!digests)
        {
            // An opaque hash is only compared: the length decides, as it always has.
            Assert.True(_rig.Until(() => Done(task)));
            Assert.Equal(wrong, File.ReadAllBytes(Path.Combine(_rig.PersistentAb, "fresh")));
            return;
        }
        if (corrupted > 1)
        {
            Assert.Equal(Language.UpdateResFailed.FormatSafe(1), _rig.NextAlert());
            Assert.Equal(2, _server.CountOf("/android/ab/fresh"));
            Assert.Equal(Device.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
            // The digest is checked before the pack gets its final name, so a refused body leaves
            // no file there.
            Assert.False(File.Exists(Path.Combine(_rig.PersistentAb, "fresh")));
            broken = false;
            _rig.Alerts.PressOk();
        }
        Assert.True(_rig.Until(() => Done(task)));
        // One line per refused body, naming its address and why.
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "/android/ab/fresh?"));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, "digest"));
        AssertDeviceHolds(server);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_pack_lost_from_the_device_during_the_update_is_not_saved_as_present_and_Retry_fetches_it()
    {
        var server = Server();
        // The folder is emptied of a pack the update does not fetch while the downloads go on.
        _server.Override = path =>
        {
            // "keep" is the same on both sides and so is not on the download list. Its loss shows
            // only if the task looks at the folder again before saving. Deleting a file that is
            // already gone does not throw, so a repeated request does no harm.
            if (path == "/android/ab/fresh")
                File.Delete(Path.Combine(_rig.PersistentAb, "keep"));
            return null;
        };
        var task = Start(server);
        Assert.Equal(Language.UpdateResFailed.FormatSafe(1), _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "keep"));
        Assert.Equal(Device.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));

        // Otherwise another request for "fresh" would delete "keep" again.
        _server.Override = null;
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
        // The first run did not ask for it, so this one request belongs to the retry.
        Assert.Equal(1, _server.CountOf("/android/ab/keep"));
    }

    /// <summary>
    /// Each row gives the damage, the packs that must be fetched and whether the index is asked
    /// for. A damaged index costs only the index itself, since the packs on disk still match the
    /// server's.
    /// </summary>
    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("none", new string[0], false)]
    [InlineData("deleted pack", new[] { "change" }, true)]
    [InlineData("truncated pack", new[] { "change" }, true)]
    [InlineData("garbled index", new string[0], true)]
    [InlineData("truncated index", new string[0], true)]
    [InlineData("refused index", new string[0], true)]
    public void With_the_same_version_on_the_server_content_lost_on_the_device_is_fetched_again(string damage, string[] fetched, bool asksIndex)
    {
        // Same version and same packs as Device, so any request for the index or a pack comes from
        // the damage and not from an update.
        var server = new PackSet(Device.Version.ToString(), ("keep", 300), ("change", 200), ("stale", 100));
        string index = Path.Combine(_rig.Persistent, "index.json");
        Device.WriteTo(_rig.Persistent);
        switch (damage)
        {
            case "deleted pack":
                File.Delete(Path.Combine(_rig.PersistentAb, "change"));
                break;
            case "truncated pack":
                File.WriteAllBytes(Path.Combine(_rig.PersistentAb, "change"), new byte[10]);
                break;
            case "garbled index":
                // XOR with a value other than zero changes each byte but keeps the file length.
                File.WriteAllBytes(index, File.ReadAllBytes(index).Select(b => (byte)(b ^ 0x5A)).ToArray());
                break;
            case "truncated index":
                File.WriteAllBytes(index, File.ReadAllBytes(index)[..20]);
                break;
            case "refused index":
                // Parses as a proper index but lists its first pack twice, which is enough for the
                // task to refuse it.
                var twice = Device.Index();
                twice.abs.Add(twice.abs[0]);
                File.WriteAllBytes(index, Device.IndexBytes(twice));
                break;
        }
        server.ServeOn(_server);
        var task = _rig.Run(new TaskUpdateRes());
        Assert.True(_rig.Until(() => Done(task)));

        AssertDeviceHolds(server);
        Assert.Equal(asksIndex ? 1 : 0, _server.CountOf("/android/index.json"));
        // The slice cuts the folder off each address and leaves the bare pack name.
        Assert.Equal(fetched, _server.Requests.Where(r => r.StartsWith("/android/ab/", StringComparison.Ordinal)).Select(r => r.Split('?')[0]["/android/ab/".Length..]));
        Assert.Equal(["change", "keep", "stale"], ResourceHub_TAMRO.Instance.CurrentIndex!.abs.Select(a => a.name).Order());
    }

    [Fact]
    public void A_reply_with_an_error_status_and_the_right_length_is_accepted()
    {
        var server = Server();
        // The body is the very pack the index describes, so status 503 does not count against it.
        _server.Override = path => path == "/android/ab/fresh" ? new(503, server.Packs["fresh"]) : null;
        var task = Start(server);
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_write_that_fails_shows_the_alert_and_saves_nothing()
    {
        // Created before the device files exist, so the task has to read them when it runs and not
        // in its constructor.
        var task0 = new TaskUpdateRes();
        Device.WriteTo(_rig.Persistent);
        // A folder where the pack file should go: the rename onto it fails.
        Directory.CreateDirectory(Path.Combine(_rig.PersistentAb, "fresh", "blocker"));
        Server().ServeOn(_server);
        var task = _rig.Run(task0);
        Assert.Equal(Language.UpdateResFailed.FormatSafe(1), _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "fresh"));
        // Saving starts only when all packs are written, so one failed write leaves both old files
        // untouched.
        Assert.Equal(Device.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
        Assert.Equal(Device.IndexBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "index.json")));

        Directory.Delete(Path.Combine(_rig.PersistentAb, "fresh"), true);
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(Server());
    }

    [Fact]
    public void A_missing_pack_folder_is_created()
    {
        Device.WriteTo(_rig.Persistent);
        // Takes all the device packs with it, while the device index goes on listing them.
        Directory.Delete(_rig.PersistentAb, true);
        var server = Server();
        server.ServeOn(_server);
        var task = _rig.Run(new TaskUpdateRes());
        Assert.True(_rig.Until(() => Done(task)));
        Assert.Equal(server.Packs["fresh"], File.ReadAllBytes(Path.Combine(_rig.PersistentAb, "fresh")));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Index_saved_but_version_failing_shows_the_save_alert_and_Retry_writes_only_the_version()
    {
        var server = Server();
        var task = Start(server);
        // A folder in the version file's place makes its replacement fail.
        var versionPath = Path.Combine(_rig.Persistent, "version.json");
        // Once a pack is requested, the device version has been read. Removing the file earlier
        // would bring up the alert with code 0 instead of the one for saving.
        Assert.True(_rig.Until(() => _server.CountOf("/android/ab/") > 0));
        File.Delete(versionPath);
        Directory.CreateDirectory(Path.Combine(versionPath, "blocker"));

        Assert.Equal(Language.UpdateResFailed.FormatSafe(2), _rig.NextAlert());
        Assert.Equal(server.IndexBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "index.json")));
        // Nothing is deleted and the hub is not switched before both are saved.
        Assert.True(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
        Assert.Equal(3, ResourceHub_TAMRO.Instance.CurrentIndex!.abs.Count);
        // Noted before the retry, so that an unchanged time proves the index was not written a
        // second time.
        var indexTime = File.GetLastWriteTimeUtc(Path.Combine(_rig.Persistent, "index.json"));

        Directory.Delete(versionPath, true);
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
        Assert.Equal(indexTime, File.GetLastWriteTimeUtc(Path.Combine(_rig.Persistent, "index.json")));
        Assert.False(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
    }

    /// <summary>
    /// After the quit MoveNext still returns true, so a routine waiting on the task never gets past
    /// it.
    /// </summary>
    [ExpectsLoggedErrors]
    [Fact]
    public void Quit_in_the_save_alert_ends_the_task_without_deleting_or_switching()
    {
        var task = Start(Server());
        // Waiting for a pack request makes sure the device index has been read before a folder
        // takes its place.
        Assert.True(_rig.Until(() => _server.CountOf("/android/ab/") > 0));
        File.Delete(Path.Combine(_rig.Persistent, "index.json"));
        Directory.CreateDirectory(Path.Combine(_rig.Persistent, "index.json", "blocker"));
        _rig.NextAlert();
        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
        Assert.True(File.Exists(Path.Combine(_rig.PersistentAb, "stale")));
        // The index is saved first, so when that fails the version is not written either.
        Assert.Equal(Device.VersionBytes(), File.ReadAllBytes(Path.Combine(_rig.Persistent, "version.json")));
        Assert.True(task.MoveNext());
    }

    /// <summary>
    /// The rows are a path that climbs out of the ab folder, one that goes into a subfolder, and no
    /// name at all.
    /// </summary>
    [ExpectsLoggedErrors]
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/pack")]
    [InlineData("")]
    public void A_server_index_with_a_pack_name_that_is_not_a_file_name_is_refused(string name)
    {
        var server = Server();
        var index = server.Index();
        index.abs.Add(new A_B { name = name, hash = "h", size = 4 });
        Device.WriteTo(_rig.Persistent);
        server.ServeOn(_server);
        // Put after ServeOn, so that this index is the one served.
        _server.Put("/android/index.json", server.IndexBytes(index));
        var task = _rig.Run(new TaskUpdateRes());
        Assert.Equal(Language.QueryRemoteVerFailed.FormatSafe(2), _rig.NextAlert());
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "\"" + name + "\""));
        Assert.Equal(0, _server.CountOf("/android/ab/"));
        // "../outside" taken from the ab folder would land here, directly in the persistent
        // folder.
        Assert.False(File.Exists(Path.Combine(_rig.Persistent, "outside")));
        Assert.True(task.MoveNext());
    }

    [Fact]
    public void A_failing_version_query_alerts_after_two_attempts_and_Retry_gives_two_more()
    {
        Device.WriteTo(_rig.Persistent);
        // The server holds no version file yet, so each query fails.
        var task = _rig.Run(new TaskUpdateRes());
        Assert.Equal(Language.QueryRemoteVerFailed.FormatSafe(1), _rig.NextAlert());
        Assert.Equal(2, _server.CountOf("/android/version.json"));
        _rig.Alerts.PressOk();
        Assert.Equal(Language.QueryRemoteVerFailed.FormatSafe(1), _rig.NextAlert());
        // Two more requests before the second alert: pressing OK starts the count of attempts
        // again.
        Assert.Equal(4, _server.CountOf("/android/version.json"));

        Server().ServeOn(_server);
        _rig.Alerts.PressOk();
        Assert.True(_rig.Until(() => Done(task)));
    }

    /// <summary>
    /// The limit is 2 * 1048576 = 2097152 bytes. Exactly that much downloads without asking, and
    /// one byte more asks.
    /// </summary>
    [Theory]
    [InlineData(2 * 1048576, false)]
    [InlineData(2 * 1048576 + 1, true)]
    public void Over_mobile_data_more_than_two_megabytes_asks_first(int bytes, bool asks)
    {
        _rig.Device.Cellular = true;
        var server = new PackSet("1.0.1", ("big", bytes));
        var task = Start(server);
        if (!asks)
        {
            // A box would hold the task until the wait ran out, so finishing shows that none came
            // up.
            Assert.True(_rig.Until(() => Done(task)));
            return;
        }
        var text = _rig.NextAlert();
        // The size is divided as a double and then cast to float, so the expected text is rounded
        // the same way as the task's.
        Assert.Equal(Language.DownloadTipForCellularNetwork.FormatSafe((float)(bytes / 1048576.0)), text);
        Assert.Equal(Language.Confirm, _rig.Alerts.OkCaption);
        Assert.Equal(0, _server.CountOf("/android/ab/"));
        _rig.Alerts.PressCancel();
        Assert.True(_rig.Quitting);
        Assert.Equal(0, _server.CountOf("/android/ab/"));
    }

    /// <summary>
    /// "keep" is already on the device, so only the 1000 bytes of "one" count: 1000 + 20480 =
    /// 21480. That much free space is enough, and one byte less is not.
    /// </summary>
    [Theory]
    [InlineData(21479, true)]
    [InlineData(21480, false)]
    public void The_storage_need_is_the_download_total_plus_20480_bytes(int free, bool box)
    {
        _rig.Device.Space = free;
        var server = new PackSet("1.0.1", ("keep", 300), ("one", 1000));
        var task = Start(server);
        if (box)
        {
            Assert.Equal(Language.InsufficientStorageSpace, _rig.NextAlert());
            Assert.Equal(0, _server.CountOf("/android/ab/"));
        }
        else
        {
            Assert.True(_rig.Until(() => Done(task)));
        }
    }

    /// <summary>
    /// The served pack is as long as the index says, zero bytes, yet both attempts count as failed
    /// and the alert follows.
    /// </summary>
    [Fact]
    public void A_pack_whose_index_size_is_zero_can_never_be_accepted()
    {
        var server = new PackSet("1.0.1", ("keep", 300), ("empty", 0));
        var task = Start(server);
        Assert.Equal(Language.UpdateResFailed.FormatSafe(1), _rig.NextAlert());
        Assert.Equal(2, _server.CountOf("/android/ab/empty"));
        Assert.True(task.MoveNext());
    }

    [Fact]
    public void At_most_three_downloads_are_in_flight()
    {
        var server = Server();
        // With "change" and "fresh" this makes 14 packs to fetch, far more than may run at once.
        for (var i = 0; i < 12; i++)
            server.Add("more" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 40);
        // Every reply takes a while, so requests pile up as far as the task lets them.
        _server.Latency = 0.1;
        var task = Start(server);
        Assert.True(_rig.Until(() => Done(task)));
        AssertDeviceHolds(server);
        // An exact 3 shows both that the limit holds and that the task makes full use of it.
        Assert.Equal(3, _server.MostInFlight);
    }

    [Fact]
    public void The_progress_follows_the_bytes_written_in_megabytes()
    {
        // "keep" is on the device already, so the total is 2 * 1048576 bytes, which the text gives
        // as 2.
        var server = new PackSet("1.0.1", ("keep", 300), ("one", 1 << 20), ("two", 1 << 20));
        Start(server);
        Assert.True(_rig.Until(() => _rig.Progress.Any(p => p.Tip == Language.UpdateResSucess)));
        // Picks out the reports made from UpgradingResTip, leaving the earlier steps and the final
        // success line aside.
        var downloading = _rig.Progress.Where(p => p.Tip.StartsWith("更新中", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(downloading);
        // Two packs of one megabyte each: the bar moves in halves, the text in whole megabytes of two.
        Assert.All(downloading, p => Assert.Contains(p.Value, (float[])[0f, 0.5f, 1f]));
        Assert.All(downloading, p => Assert.Equal(Language.UpgradingResTip.FormatSafe(p.Value * 2f, 2f), p.Tip));
    }

    /// <summary>
    /// Uses PackWriter directly, without a task, because the order of events between two threads
    /// has to be forced.
    /// </summary>
    [Fact]
    public void A_file_queued_just_before_the_stop_flag_is_written_before_the_writer_ends()
    {
        Directory.CreateDirectory(_rig.PersistentAb);
        var locker = new object();
        var queue = new System.Collections.Concurrent.ConcurrentQueue<URLFile>();
        var packs = new PackWriter<URLFile>(queue, locker, _rig.PersistentAb, file => new PackItem(file.name, file.data!, file.size));
        var writer = new Thread(packs.Run) { IsBackground = true };
        // Taken before the writer starts, so the writer is bound to block on it and cannot end
        // early.
        lock (locker)
        {
            writer.Start();
            // Holding the lock stops the writer between its empty look at the queue and its look at the flag;
            // the main thread then queues the last file and sets the flag, as its last completion does.
            Assert.True(SpinWait.SpinUntil(() => (writer.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10)));
            queue.Enqueue(new URLFile { name = "last", url = "u", size = 3, data = [1, 2, 3] });
            packs.Stop();
        }
        // Joined only after the lock is released; inside it the writer could never go on and the
        // wait would run out.
        Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(_rig.PersistentAb, "last")));
        // Bytes counts what was written, here the three bytes of the one file.
        Assert.Equal(3, packs.Bytes);
    }
}

using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Update;

/// <summary>The real App against its content server on 127.0.0.1, headless; persistent storage checked afterwards.</summary>
[LongRunning] // the kill test: twenty kills and restarts
public class UpdateTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_first_start_unpacks_the_package_then_updates_to_the_server_and_deletes_stale_packs()
    {
        using var install = new UpdateInstall();
        var packageOnly = UpdateInstall.ReadIndex(install.PackageTree).abs.Select(a => a.name)
            .Except(UpdateInstall.ReadIndex(install.ServerTree).abs.Select(a => a.name)).ToList();
        Assert.NotEmpty(packageOnly); // the sample package holds a pack the server dropped

        using (var app = install.Start())
        {
            Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError);
            app.Expect("game.started", Limit);
        }
        foreach (var name in packageOnly)
            Assert.False(File.Exists(Path.Combine(install.Data, "ab", name)), name + " should have been deleted");
        Assert.Empty(Directory.GetFiles(Path.Combine(install.Data, "ab"), ".*.tmp"));
    }

    [Fact]
    public void A_start_at_the_server_version_writes_nothing()
    {
        using var install = new UpdateInstall();
        using (var app = install.Start())
            Assert.True(install.WaitUpToDate(app, Limit, out var why), why);
        var stamps = Directory.GetFiles(install.Data, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !f.EndsWith("prefs.json", StringComparison.Ordinal))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

        using (var app = install.Start())
            app.Expect("game.started", Limit);
        foreach (var (file, stamp) in stamps)
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void Killed_at_random_moments_of_a_large_update_the_App_always_reaches_the_server_version_on_restart()
    {
        using var install = new UpdateInstall();
        const int packs = 300;
        LargeUpdate.Make(install, packs, packSize: 64 << 10);
        var shipped = UpdateInstall.ReadIndex(install.PackageTree).abs.Select(a => a.name).ToList();
        var random = new Random(20261231);

        var interrupted = 0;
        for (var run = 0; run < 20; run++)
        {
            install.ResetDevice();
            // The moment is a point of the work, not of the clock: after so many shipped packs are unpacked, after
            // so many packs are downloaded, or once the new index is saved (the version follows at once, so that
            // kill mostly lands after the work).
            var (prefix, count) = (run % 5) switch
            {
                0 => ("", random.Next(1, shipped.Count + 1)),
                4 => ("index", 0),
                _ => (LargeUpdate.Prefix, random.Next(1, packs)),
            };
            string Point() => prefix == "index" ? "the saved index" : $"{count} packs named {prefix}*";
            using (var app = install.Start())
            {
                var reached = prefix == "index" ? install.WaitForServerIndex(app, Limit) : install.WaitForPacks(app, prefix, count, Limit);
                Assert.True(reached, $"run {run}: the App never reached {Point()}\n{app.StandardError}");
                app.Kill();
            }
            if (!install.DeviceMatchesServer(out _))
                interrupted++;
            // A kill between the index save and the version save leaves the old packs that the new index no
            // longer lists: the next start finds nothing to download and so deletes nothing. That costs disk
            // space only; what must hold is the server's version with every pack intact.
            using (var app = install.Start())
            {
                Assert.True(install.WaitUpToDate(app, Limit, out var why, staleAllowed: true),
                    $"run {run}, killed at {Point()}: {why}\n{app.StandardError}");
            }
        }
        // The kills during the unpacking and the download (16 of 20) must have left the device short.
        Assert.True(interrupted >= 14, $"only {interrupted} of 20 kills left the device short of the server's version");
    }
}

using System.Diagnostics;

namespace EndToEnd.Tests.Update;

/// <summary>The real App against its content server on 127.0.0.1, headless; persistent storage checked afterwards.</summary>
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
            Assert.True(app.WaitForConsole("Sample game: started.", Limit), app.StandardError);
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
            Assert.True(app.WaitForConsole("Sample game: started.", Limit), app.StandardError);
        foreach (var (file, stamp) in stamps)
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void Killed_at_random_moments_of_a_large_update_the_App_always_reaches_the_server_version_on_restart()
    {
        using var install = new UpdateInstall();
        LargeUpdate.Make(install, packs: 300, packSize: 64 << 10);
        var random = new Random(20261231);
        var sw = new Stopwatch();

        // How long an undisturbed first start takes, to spread the kills over it.
        sw.Start();
        using (var app = install.Start())
            Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError);
        var span = sw.Elapsed.TotalMilliseconds;

        var interrupted = 0;
        for (var run = 0; run < 20; run++)
        {
            install.ResetDevice();
            var killAt = TimeSpan.FromMilliseconds(random.NextDouble() * span);
            using (var app = install.Start())
            {
                Thread.Sleep(killAt);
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
                    $"run {run}, killed after {killAt.TotalMilliseconds:F0} ms: {why}\n{app.StandardError}");
            }
        }
        // Most kills must have hit the work itself, not the time before or after it.
        Assert.True(interrupted >= 10, $"only {interrupted} of 20 kills left the device short of the server's version");
    }
}

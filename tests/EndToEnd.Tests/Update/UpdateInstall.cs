using System.Diagnostics;
using ContentServer;
using EndToEnd.Tests.Harness;
using Microsoft.AspNetCore.Http;

namespace EndToEnd.Tests.Update;

/// <summary>
/// A private App copy set up to get past consent without a click (agreement saved, permissions granted), with
/// its in-process content server on the copy's own content folder, and checks of persistent storage against
/// the server's resource tree.
/// </summary>
internal sealed class UpdateInstall : IDisposable
{
    public readonly AppInstall App = new();

    public UpdateInstall()
    {
        File.WriteAllText(DeviceProfile, """{ "networkAvailable": true, "cellular": false, "checkPermissions": true, "permissionsGranted": true }""");
        ResetDevice();
    }

    public string DeviceProfile => Path.Combine(App.Root, "device.json");
    public string ContentFolder => Path.Combine(App.AppFolder, "Content");
    public string ServerTree => Path.Combine(ContentFolder, "android");
    public string PackageTree => Path.Combine(App.AppFolder, "Package");
    public string Data => App.DataFolder;

    /// <summary>A device as after installation: nothing in persistent storage but the saved agreement.</summary>
    public void ResetDevice()
    {
        if (Directory.Exists(Data))
            Directory.Delete(Data, true);
        Directory.CreateDirectory(Data);
        App.SaveAgreement();
    }

    public AppProcess Start() => App.Start(["--headless", "--device", DeviceProfile]);

    /// <summary>A content server of the test's own on the copy's content folder, its replies spoiled by <paramref name="intercept"/>.</summary>
    public Task<ContentWebServer> ServeAsync(Func<HttpContext, RequestDelegate, Task>? intercept = null) =>
        ContentWebServer.StartAsync(new ContentServerOptions { ContentFolder = ContentFolder, Intercept = intercept });

    /// <summary>A pack the update downloads: new on the server or changed against the package.</summary>
    public string DownloadedPack()
    {
        var package = ReadIndex(PackageTree).abs.ToDictionary(a => a.name, a => a.hash);
        return ReadIndex(ServerTree).abs.First(a => !package.TryGetValue(a.name, out var hash) || hash != a.hash).name;
    }

    public static A_BIndex ReadIndex(string folder) =>
        GF1.XPath.FromJsonWithZip<A_BIndex>(File.ReadAllBytes(Path.Combine(folder, "index.json")), true)!;

    /// <summary>Whether persistent storage holds exactly the server's version and index and every listed pack byte for byte.</summary>
    public bool DeviceMatchesServer(out string why)
    {
        why = "";
        foreach (var file in new[] { "version.json", "index.json" })
        {
            var device = Path.Combine(Data, file);
            if (!File.Exists(device) || !File.ReadAllBytes(device).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(ServerTree, file))))
            {
                why = file + " differs";
                return false;
            }
        }
        foreach (var ab in ReadIndex(ServerTree).abs)
        {
            var device = Path.Combine(Data, "ab", ab.name);
            if (!File.Exists(device) || !File.ReadAllBytes(device).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(ServerTree, "ab", ab.name))))
            {
                why = "pack " + ab.name + " differs";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Waits until persistent storage matches the server and (unless <paramref name="staleAllowed"/>) the stale
    /// packs are gone; false on time-out or exit.
    /// </summary>
    public bool WaitUpToDate(AppProcess app, TimeSpan limit, out string why, bool staleAllowed = false)
    {
        var serverPacks = ReadIndex(ServerTree).abs.Select(a => a.name).ToHashSet(StringComparer.Ordinal);
        var sw = Stopwatch.StartNew();
        why = "";
        while (sw.Elapsed < limit)
        {
            if (DeviceMatchesServer(out why) && (staleAllowed || StalePacks(serverPacks).Count == 0))
                return true;
            if (app.Process.HasExited)
                break;
            Thread.Sleep(100);
        }
        if (why.Length == 0)
            why = "stale packs left: " + string.Join(", ", StalePacks(serverPacks));
        return false;
    }

    /// <summary>
    /// Waits until persistent storage holds at least <paramref name="count"/> finished packs whose names start
    /// with <paramref name="prefix"/>; false when the App ended or time ran out first.
    /// </summary>
    public bool WaitForPacks(AppProcess app, string prefix, int count, TimeSpan limit)
    {
        var ab = Path.Combine(Data, "ab");
        // A pack being written has a temporary name that starts with a dot.
        return WaitFor(app, limit, () => Directory.Exists(ab) &&
            Directory.EnumerateFiles(ab, prefix + "*").Count(f => !Path.GetFileName(f).StartsWith('.')) >= count);
    }

    /// <summary>Waits until persistent storage holds the server's index; false when the App ended or time ran out first.</summary>
    public bool WaitForServerIndex(AppProcess app, TimeSpan limit)
    {
        var server = File.ReadAllBytes(Path.Combine(ServerTree, "index.json"));
        var device = Path.Combine(Data, "index.json");
        return WaitFor(app, limit, () =>
        {
            try { return File.Exists(device) && File.ReadAllBytes(device).AsSpan().SequenceEqual(server); }
            catch (IOException) { return false; }
        });
    }

    private static bool WaitFor(AppProcess app, TimeSpan limit, Func<bool> reached)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit && !app.Process.HasExited)
        {
            if (reached()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public List<string> StalePacks(HashSet<string> serverPacks)
    {
        var ab = Path.Combine(Data, "ab");
        if (!Directory.Exists(ab))
            return [];
        return Directory.GetFiles(ab).Select(Path.GetFileName).Where(n => !serverPacks.Contains(n!)).Select(n => n!).ToList();
    }

    public void Dispose() => App.Dispose();
}

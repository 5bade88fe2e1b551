/*
 * Compares the launcher's resource update with curl on the same generated packs. Setup writes the
 * packs, their index and the version file once, then serves them through nginx or the in-process
 * content server. Each iteration gets an empty device folder from FreshDevice, which either
 * Launcher or Curl3 fills and DropDevice removes. Launcher drives TaskUpdateRes frame by frame
 * until the Wait routine raises a flag, taking time and memory figures on the way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ContentServer;
using Engine;

namespace Bench;

/// <summary>
/// A resource update of many packs from the content server on 127.0.0.1, against curl fetching the same files
/// with three parallel transfers. The launcher runs paced at 60 frames a second, as the App does; each run
/// also prints its longest frame and its memory peak above the idle state ("// update figures" lines).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public partial class UpdateBench
{
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>
    /// The empty OnStart keeps the base class's start-up from running, so the only update is the
    /// one Launcher starts itself.
    /// </summary>
    private sealed class QuietEntry : APPEntry
    {
        protected override void OnStart() { }
    }

    // "+digest": the index's hashes are content digests, so every body is checked before it is written.
    [Params("200x1MB", "200x1MB+digest", "5000x10KB")]
    public string Shape { get; set; } = "";

    private string _root = "";
    private ContentWebServer? _server;
    private Process? _nginx;
    private Uri _base = null!;
    private List<string> _names = new();
    private string _run = "";

    [GlobalSetup]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Pack names and the index's pack hashes are MD5, as the content tool writes them.")]
    public void Setup()
    {
        // The prefix also matches "200x1MB+digest": 200 packs of 1,048,576 bytes. The other shape
        // gives 5000 packs of 10,240 bytes.
        var (count, size) = Shape.StartsWith("200x1MB", StringComparison.Ordinal) ? (200, 1 << 20) : (5000, 10 << 10);
        bool digests = Shape.EndsWith("+digest", StringComparison.Ordinal);
        _root = Path.Combine(Path.GetTempPath(), "update-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var android = Path.Combine(_root, "content", ContentLayout.ResourceFolder);
        Directory.CreateDirectory(Path.Combine(android, "ab"));
        var index = new A_BIndex();
        // A fixed seed gives the same pack contents on every run, and random bytes leave
        // compression nothing to gain.
        var random = new Random(7);
        var bytes = new byte[size];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(bytes);
            // The name is the MD5 of the pack's number, not of its content, so it is known without
            // reading the pack and the same in every shape.
            var name = Convert.ToHexStringLower(MD5.HashData(BitConverter.GetBytes(i)));
            File.WriteAllBytes(Path.Combine(android, "ab", name), bytes);
            // The two kinds of hash decide whether the launcher checks the bodies, which is what
            // the "+digest" shape measures.
            index.abs.Add(new A_B { name = name, hash = digests ? PackDigest.Of(bytes) : Convert.ToHexStringLower(MD5.HashData(bytes)), size = size });
            _names.Add(name);
        }
        GF1.XPath.SaveJsonObject_TAMRO(index, Path.Combine(android, "index.json"), true);
        GF1.XPath.SaveJsonObject_TAMRO(new GameVersion { main = 1, program = 0, resource = 1 }, Path.Combine(android, "version.json"), false);
        // A server out of process keeps its buffers out of the figures; nginx when present, else ours in-process.
        _nginx = StaticServer.TryStartNginx(Path.Combine(_root, "content"), Path.Combine(_root, "nginx"), out var nginxBase);
        if (_nginx != null)
        {
            _base = nginxBase!;
        }
        else
        {
            // Setup is synchronous, so it blocks here until the server is up and its address is
            // known.
            _server = ContentWebServer.StartAsync(new ContentServerOptions { ContentFolder = Path.Combine(_root, "content") }).GetAwaiter().GetResult();
            _base = _server.BaseAddress;
        }
        Console.WriteLine("// update server: " + (_nginx != null ? "nginx" : "in-process content server") + " at " + _base);
    }

    /// <summary>
    /// Each run starts with no packs and a default GameVersion, which differs from the served one
    /// (main 1, resource 1), so there is something to update.
    /// </summary>
    [IterationSetup]
    public void FreshDevice()
    {
        _run = Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(_run, "persistent", "ab"));
        Directory.CreateDirectory(Path.Combine(_run, "package"));
        GF1.XPath.SaveJsonObject_TAMRO(new GameVersion(), Path.Combine(_run, "persistent", "version.json"), false);
    }

    /// <summary>
    /// Runs outside the measured time. A folder that cannot be deleted now is left behind rather
    /// than failing the run; Cleanup tries the whole root again.
    /// </summary>
    [IterationCleanup]
    public void DropDevice()
    {
        try { Directory.Delete(_run, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Launcher()
    {
        using var driver = new HeadlessDriver(new PlatformOptions
        {
            PersistentDataPath = Path.Combine(_run, "persistent"),
            PackagePath = Path.Combine(_run, "package"),
            DataPath = _run,
        }, FrameSeconds);
        // The console is the world's: quiet this run's, not the one outside any world.
        EngineConsole.ToStandardError = false;
        new SceneObject("APPEntry").AddComponent<QuietEntry>();
        // The trailing slash makes this a folder address, to which file names can be added.
        APPGlobals.CDN = new Uri(_base, ContentLayout.ResourceFolder + "/").AbsoluteUri;

        // The second collection frees what the finalizers released, so the idle figures below do
        // not include garbage from an earlier run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long idleWorkingSet = Environment.WorkingSet;
        long idleHeap = GC.GetTotalMemory(false);
        long peakWorkingSet = idleWorkingSet, peakHeap = idleHeap;

        var task = new TaskUpdateRes();
        // An iterator cannot have ref or out parameters, so a one-element array carries the flag
        // back from Wait.
        var done = new bool[1];
        APPEntry.Ins!.StartRoutine(Wait(task, done));
        var clock = Stopwatch.StartNew();
        double longest = 0;
        int frames = 0, slow = 0;
        var longFrames = new List<string>();
        while (!done[0])
        {
            var start = clock.Elapsed.TotalMilliseconds;
            driver.Step();
            // Only the step is counted as work; the sleep that fills up the frame is not.
            var work = clock.Elapsed.TotalMilliseconds - start;
            frames++;
            longest = Math.Max(longest, work);
            // A 60 ms frame counts here and is listed below as well; a 30 ms frame is only listed.
            // An entry "#12:34" means that frame 12 took 34 ms.
            if (work > 50) slow++;
            if (work > 20) longFrames.Add(string.Format(CultureInfo.InvariantCulture, "#{0}:{1:F0}", frames, work));
            // Memory is sampled once after each step, so a peak inside a step that is gone by its
            // end does not show.
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            // The due time counts from the start of the clock, so errors do not add up. After
            // frame 3 it is 50 ms; with the clock at 42.4 ms the thread sleeps 7 ms. After a late
            // frame, the next ones run without sleeping until they have caught up.
            var next = frames * FrameSeconds * 1000;
            var left = next - clock.Elapsed.TotalMilliseconds;
            if (left > 1) Thread.Sleep((int)left);
            // Without this limit an update that never completes would keep the loop running
            // forever.
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new TimeoutException("update did not finish");
        }
        var line = string.Format(CultureInfo.InvariantCulture,
            "// update figures {0}: {1:F2} s, {2} frames, longest frame {3:F1} ms, {4} over 50 ms, peak working set +{5:F1} MB, peak managed heap +{6:F1} MB; frames over 20 ms: {7}",
            Shape, clock.Elapsed.TotalSeconds, frames, longest, slow, (peakWorkingSet - idleWorkingSet) / 1048576.0, (peakHeap - idleHeap) / 1048576.0, string.Join(" ", longFrames));
        Console.WriteLine(line);
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "update-bench-figures.txt"), line + Environment.NewLine);
        // A fast time means nothing if packs are missing, so a wrong number of files fails the
        // run.
        if (Directory.GetFiles(Path.Combine(_run, "persistent", "ab")).Length != _names.Count)
            throw new InvalidOperationException("the update did not write every pack");
    }

    [Benchmark(Baseline = true)]
    public void Curl3()
    {
        var output = Path.Combine(_run, "curl");
        Directory.CreateDirectory(output);
        var config = new StringBuilder();
        var root = new Uri(_base, ContentLayout.ResourceFolder + "/ab/").AbsoluteUri;
        // One url and output pair for each pack; passed in a file, 5000 of them do not have to fit
        // on a command line.
        foreach (var name in _names)
            config.Append("url = \"").Append(root).Append(name).Append("\"\noutput = \"").Append(Path.Combine(output, name)).Append("\"\n");
        var configPath = Path.Combine(_run, "curl.cfg");
        File.WriteAllText(configPath, config.ToString());
        var psi = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        // With --fail an HTTP error gives a non-zero exit code instead of a saved error page; -s
        // with -S hides the progress but keeps the error messages.
        foreach (var a in new[] { "--parallel", "--parallel-max", "3", "-s", "-S", "--fail", "-K", configPath })
            psi.ArgumentList.Add(a);
        using var curl = Process.Start(psi)!;
        // Reading to the end before waiting keeps curl from blocking on a full error pipe.
        var errors = curl.StandardError.ReadToEnd();
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed: " + errors);
    }

    /// <summary>
    /// The routine goes on after the yield only when the task has ended, and the flag then ends
    /// Launcher's frame loop.
    /// </summary>
    private static System.Collections.IEnumerator Wait(GTask task, bool[] done)
    {
        yield return task;
        done[0] = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // At most one of the two servers was started, and both calls accept null. They come before
        // the delete so that no server still uses the folder.
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        StaticServer.Stop(_nginx);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

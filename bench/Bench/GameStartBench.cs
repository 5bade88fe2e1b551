/*
 * Starts the real App as a child process and measures how long it takes to show the game's first
 * screen. Setup finds or builds the App, finds or starts an X display and makes one full start,
 * whose data folder the second-start runs reuse. Launch runs the App, stamps its error output line
 * by line and stops the clock at the take-over line; Report then turns those stamps into a split
 * by step. Peak memory passes from Launch to Report through a field, so the launches must run one
 * at a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// The real App under Xvfb with the sample content, from process start to the game's first screen (the
/// game raises event 1 once its board has been drawn and the launcher's windows close): a second start
/// (consent given, content current) and a first start (fresh data folder; consent given beforehand, so no
/// click is timed). Each run prints its split by start-up step from the console's time stamps and the
/// App's peak memory with the game running ("// game-start figures" lines).
/// LAUNCHER_APP_DLL names a built Launcher.App.dll; otherwise the App is built in Release first.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public partial class GameStartBench
{
    /// <summary>
    /// Launch stops its clock when this text appears, and it is also the last mark of the split.
    /// </summary>
    private const string TookOver = "the game has taken over";

    // Console lines that mark the start-up steps, in order.
    private static readonly (string Mark, string Step)[] Marks =
    [
        ("starting; data in", "runtime and host start"),
        ("Device SDK: desktop device SDK ready", "settings, log, content server"),
        ("CheckPermissions result", "window, first scene, base initialisation"),
        ("Querying url", "consent check, network check"),
        ("Game module SampleGame:", "remote config, app update, unpack, resource update, module decrypt/check/load"),
        ("Sample game: started.", "GameEntry.OnInitialize"),
        (TookOver, "the game's first screen"),
    ];

    private string _root = "";
    private string _app = "";
    private string _profile = "";
    private string _secondData = "";
    /// <summary>
    /// Replaced by FreshDevice before each first start, while _secondData stays the same
    /// throughout.
    /// </summary>
    private string _data = "";
    private string? _display;
    /// <summary>
    /// Set just when this class started Xvfb itself, so Cleanup leaves a display given from outside
    /// alone.
    /// </summary>
    private Process? _xvfb;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "game-start-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_root);
        // Needs _root to exist, as BuildApp puts its output there.
        _app = Environment.GetEnvironmentVariable("LAUNCHER_APP_DLL") is { Length: > 0 } dll ? dll : BuildApp();
        _display = StartDisplay();
        _profile = Path.Combine(_root, "device.json");
        File.WriteAllText(_profile, """{ "checkPermissions": true, "networkAvailable": true }""");
        _secondData = FreshData("second");
        // This start fills the data folder, so the timed second starts find the content in place.
        var (ok, log, _) = Launch(_secondData);
        if (!ok) throw new InvalidOperationException("the first start for the second-start bench did not reach the game:\n" + log);
        Console.WriteLine($"// game-start app: {_app}, display {_display}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_xvfb != null) { try { _xvfb.Kill(); _xvfb.WaitForExit(3000); } catch (InvalidOperationException) { } _xvfb.Dispose(); }
        // A file still in use leaves the folder behind rather than failing the run.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs outside the timed part. The Monitoring strategy makes one call per iteration, so each
    /// first start gets its own folder.
    /// </summary>
    [IterationSetup(Target = nameof(FirstStart))]
    public void FreshDevice() => _data = FreshData("first-" + Guid.NewGuid().ToString("N")[..6]);

    /// <summary>
    /// BenchmarkDotNet's own mean covers all of Launch, including the extra second and the kill;
    /// the time to the first screen is the one Report prints.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void SecondStart() => Report("second start", Launch(_secondData));

    [Benchmark]
    public void FirstStart() => Report("first start", Launch(_data));

    /// <summary>
    /// An existing folder is accepted without being emptied, so freshness rests on the caller
    /// passing a new name.
    /// </summary>
    private string FreshData(string name)
    {
        var data = Path.Combine(_root, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "show_new_user_agreement": 2 }""");
        return data;
    }

    /// <summary>Runs the App until the game's first screen, then lets the game run a second for the memory figure.</summary>
    private (bool Ok, string Log, double Seconds) Launch(string data)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Path.GetDirectoryName(_app)! };
        foreach (var a in new[] { _app, "--data-dir", data, "--device", _profile, "--seconds", "60" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        // Leaves the App with the X display chosen above, even when the bench runs in a Wayland
        // session.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var log = new StringBuilder();
        var reached = new ManualResetEventSlim();
        double seconds = 0;
        // Started before the process, so the stamps include the runtime's own start.
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        // Called on other threads while this one waits, hence the lock on the log. The line is
        // logged and the time stored before the event is set, so both are there when the wait
        // returns. Null data marks the end of the stream.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(string.Create(CultureInfo.InvariantCulture, $"+{clock.Elapsed.TotalMilliseconds:F0} ms {e.Data}"));
            if (e.Data.Contains(TookOver, StringComparison.Ordinal)) { seconds = clock.Elapsed.TotalSeconds; reached.Set(); }
        };
        // Standard output is read and dropped, because a full pipe would block the App.
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // Just the take-over line ends this wait early; an App that exits before it still costs
        // the full 60 seconds and gives false.
        var ok = reached.Wait(TimeSpan.FromSeconds(60));
        if (ok) Thread.Sleep(1000);
        // Read before the kill, since the process's /proc entry goes away with it.
        _lastPeakKb = PeakKb(p.Id);
        try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
        // Late lines may still be arriving, so the log is read under the same lock.
        lock (log) return (ok, log.ToString(), seconds);
    }

    /// <summary>
    /// Peak memory of the latest launch, in kB. Launch is evaluated as an argument of Report, so
    /// the value is set before Report reads it.
    /// </summary>
    private long _lastPeakKb;

    private void Report(string what, (bool Ok, string Log, double Seconds) run)
    {
        if (!run.Ok) throw new InvalidOperationException(what + " did not reach the game:\n" + run.Log);
        var split = new List<string>();
        double previous = 0;
        foreach (var (mark, step) in Marks)
        {
            // The first line with the mark counts. A step's time runs from the last mark found:
            // stamps 200, 500 and 900 give 200, 300 and 400 ms. If the second mark is missing, its
            // step is left out and the third gets 700 ms.
            var line = run.Log.Split('\n').FirstOrDefault(l => l.Contains(mark, StringComparison.Ordinal));
            if (line == null || TimeOf(line) is not { } at) continue;
            split.Add(string.Create(CultureInfo.InvariantCulture, $"{step} {at - previous:F0} ms"));
            previous = at;
        }
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"// game-start figures {what}: {run.Seconds:F2} s to the game's first screen; peak memory {_lastPeakKb / 1024.0:F0} MB; split: {string.Join(", ", split)}");
        Console.WriteLine(figures);
        // Written outside _root, so the figures outlive Cleanup and gather over several runs.
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "game-start-bench-figures.txt"), figures + Environment.NewLine);
    }

    private static double? TimeOf(string line)
    {
        // Reads back the "+123 ms" prefix that Launch puts on each line, so the two formats must
        // change together.
        var m = Stamp().Match(line);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"^\+(\d+) ms")]
    private static partial Regex Stamp();

    /// <summary>
    /// VmHWM is the highest resident memory so far, in a line such as "VmHWM: 123456 kB", whose
    /// second word is taken. Gives 0 if the file cannot be read or lacks that line.
    /// </summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadAllLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        return 0;
    }

    private string BuildApp()
    {
        var root = RepositoryRoot();
        // Build output goes under _root and is deleted by Cleanup. The path returned below follows
        // the artifacts layout, so it must change along with the project folder or configuration.
        var artifacts = Path.Combine(_root, "build");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", Path.Combine(root, "src", "App"), "-c", "Release", "--artifacts-path", artifacts }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("building the App failed:\n" + output);
        return Path.Combine(artifacts, "bin", "App", "release", "Launcher.App.dll");
    }

    private string? StartDisplay()
    {
        // A display already set is used as it is, and no Xvfb is started.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own) return own;
        // Starting from the process id makes benches running side by side less likely to try the
        // same number first: id 1234 begins at 184.
        for (var n = 150 + Environment.ProcessId % 50; n < 400; n++)
        {
            // A lock file or socket means that the number is taken.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var x = Process.Start(psi)!;
            x.BeginErrorReadLine();
            x.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !x.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // The socket shows that the server accepts connections. If Xvfb exits or takes over
            // five seconds, it is dropped and the next number tried.
            if (!x.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = x; return $":{n}"; }
            if (!x.HasExited) x.Kill();
            x.Dispose();
        }
        throw new InvalidOperationException("no display: set DISPLAY or install Xvfb");
    }

    /// <summary>
    /// Walks up from the running binary to the folder with the solution file. If there is none, it
    /// goes two levels up from the source folder recorded at compile time: /r/bench/Bench gives /r.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) return dir.FullName;
        }
        return Path.GetFullPath(Path.Combine(SourceFolder(), "..", ".."));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so call it without an argument.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace EndToEnd.Tests.Harness;

/// <summary>A running App whose output is collected as it comes.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly List<AppEvent> _events = new();

    public AppProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_err) _err.AppendLine(e.Data);
            lock (_events)
            {
                if (AppEvent.Parse(e.Data, _events.Count) is { } ev) _events.Add(ev);
                Monitor.PulseAll(_events);
            }
        };

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string StandardError { get { lock (_err) return _err.ToString(); } }
    public string StandardOutput { get { lock (_out) return _out.ToString(); } }

    /// <summary>The event lines printed so far, in order.</summary>
    public IReadOnlyList<AppEvent> Events { get { lock (_events) return _events.ToArray(); } }

    /// <summary>Whether an event with this id (and matching <paramref name="where"/>) was printed.</summary>
    public bool HasEvent(string id, Func<AppEvent, bool>? where = null) => Events.Any(e => e.Id == id && (where == null || where(e)));

    /// <summary>
    /// Waits for the first event with this id (and matching <paramref name="where"/>) at or after place
    /// <paramref name="from"/>; null when the App ended or time ran out first.
    /// </summary>
    public AppEvent? WaitForEvent(string id, TimeSpan limit, Func<AppEvent, bool>? where = null, int from = 0)
    {
        var sw = Stopwatch.StartNew();
        var drained = false;
        lock (_events)
        {
            while (true)
            {
                for (var i = from; i < _events.Count; i++)
                    if (_events[i].Id == id && (where == null || where(_events[i]))) return _events[i];
                from = _events.Count;
                if (drained) return null;
                if (Process.HasExited)
                {
                    // The last lines may still be on their way from the reader.
                    Monitor.Exit(_events);
                    try { Process.WaitForExit(); }
                    finally { Monitor.Enter(_events); }
                    drained = true;
                    continue;
                }
                var left = limit - sw.Elapsed;
                if (left <= TimeSpan.Zero) return null;
                Monitor.Wait(_events, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Like <see cref="WaitForEvent"/>, failing the test with the console when the event does not come.</summary>
    public AppEvent Expect(string id, TimeSpan limit, Func<AppEvent, bool>? where = null, int from = 0) =>
        WaitForEvent(id, limit, where, from) ?? throw new Xunit.Sdk.XunitException($"no event \"{id}\" (from {from}):\n{StandardError}");

    /// <summary>
    /// The window point (pixels) where a click reaches the widget at this scene path (started with
    /// <see cref="AppInstall.TestHooks"/>), once it is on screen, uncovered and still for a few frames.
    /// </summary>
    public (int X, int Y) Locate(string path, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        (int X, int Y)? last = null;
        var why = "";
        while (sw.Elapsed < limit)
        {
            var answer = Ask("locate", path, "test.located", limit - sw.Elapsed);
            if (answer == null) break;
            if (!answer.Bool("found"))
            {
                why = answer.Text("why") ?? "";
                last = null;
                Sync(limit - sw.Elapsed, 2);
                continue;
            }
            var at = (answer.Number("x"), answer.Number("y"));
            if (last == at) return at;
            last = at;
            Sync(limit - sw.Elapsed, 4); // still after a few frames: not moving in a tween
        }
        throw new Xunit.Sdk.XunitException($"widget {path} not located ({why}):\n{StandardError}");
    }

    /// <summary>
    /// Waits until the App has run a few more frames, so that input sent before has been handled; returns
    /// the place of the answer among the events (what came before it happened before it).
    /// </summary>
    public int Sync(TimeSpan limit, int frames = 3) =>
        (Ask("sync", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "test.synced", limit)
            ?? throw new Xunit.Sdk.XunitException($"no answer to sync:\n{StandardError}")).Index;

    private int _requests;

    private AppEvent? Ask(string command, string argument, string answer, TimeSpan limit)
    {
        if (!Process.StartInfo.ArgumentList.Contains(AppInstall.TestHooks))
            throw new InvalidOperationException($"the App was started without {AppInstall.TestHooks}, so it does not answer \"{command}\"");
        var id = Interlocked.Increment(ref _requests).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Process.StandardInput.WriteLine($"{command} {id} {argument}");
            Process.StandardInput.Flush();
        }
        catch (IOException) { return null; } // the App has ended
        return WaitForEvent(answer, limit, e => e.Text("request") == id);
    }

    public AppResult WaitForExit(TimeSpan limit)
    {
        var exited = Process.WaitForExit(limit);
        if (!exited) Kill();
        else Process.WaitForExit(); // drains the output readers
        return new AppResult(exited ? Process.ExitCode : null, StandardOutput, StandardError, Events);
    }

    public void Kill()
    {
        try { Process.Kill(entireProcessTree: true); Process.WaitForExit(5000); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (!Process.HasExited) Kill();
        Process.Dispose();
    }
}

/// <summary>How a run ended: the exit code (null when it had to be killed) and what it printed.</summary>
public sealed record AppResult(int? ExitCode, string StandardOutput, string StandardError, IReadOnlyList<AppEvent>? Events = null)
{
    public bool HasEvent(string id, Func<AppEvent, bool>? where = null) => Events?.Any(e => e.Id == id && (where == null || where(e))) ?? false;

    public override string ToString() => $"exit {ExitCode?.ToString(CultureInfo.InvariantCulture) ?? "killed"}\n--- stderr ---\n{StandardError}\n--- stdout ---\n{StandardOutput}";
}

using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests.Harness;

/// <summary>A running App whose output is collected as it comes.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public AppProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string StandardError { get { lock (_err) return _err.ToString(); } }
    public string StandardOutput { get { lock (_out) return _out.ToString(); } }

    /// <summary>Waits until the engine console (standard error) holds the text; false when the App ended or time ran out.</summary>
    public bool WaitForConsole(string fragment, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (StandardError.Contains(fragment, StringComparison.Ordinal)) return true;
            if (Process.HasExited) return StandardError.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public AppResult WaitForExit(TimeSpan limit)
    {
        var exited = Process.WaitForExit(limit);
        if (!exited) Kill();
        else Process.WaitForExit(); // drains the output readers
        return new AppResult(exited ? Process.ExitCode : null, StandardOutput, StandardError);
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
public sealed record AppResult(int? ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() => $"exit {ExitCode?.ToString() ?? "killed"}\n--- stderr ---\n{StandardError}\n--- stdout ---\n{StandardOutput}";
}

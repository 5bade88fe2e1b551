using System.Diagnostics;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// The display for windowed tests: the session's own when DISPLAY is set, else an Xvfb server started for the
/// test run. <see cref="Unavailable"/> holds the reason when neither is possible, and tests skip with it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    /// <param name="screen">An Xvfb screen of this size (WIDTHxHEIGHTxDEPTH) instead of the session's display.</param>
    public VirtualDisplay(string? screen = null)
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (screen == null && !string.IsNullOrEmpty(own)) { Name = own; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { Unavailable = "no DISPLAY is set and Xvfb is not installed"; return; }
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Room for the design-size window (1280 x 720) with the App's margins, so clicks are one pixel per unit.
            foreach (var a in new[] { $":{n}", "-screen", "0", screen ?? "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { _xvfb = p; Name = $":{n}"; return; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Unavailable = "Xvfb did not start";
    }

    /// <summary>The DISPLAY value to give the App; null when unavailable.</summary>
    public string? Name { get; }
    public string? Unavailable { get; }

    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(3000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

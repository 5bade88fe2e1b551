using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// A display for windowed tests: the session's own when DISPLAY is set, else an Xvfb server of its own.
/// <see cref="Unavailable"/> holds the reason when neither is possible, and tests skip with it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private readonly Process? _xvfb;

    /// <param name="screen">An Xvfb screen of this size (WIDTHxHEIGHTxDEPTH) instead of the session's display.</param>
    public VirtualDisplay(string? screen = null)
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (screen == null && !string.IsNullOrEmpty(own)) { Name = own; IsSessionDisplay = true; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { Unavailable = "no DISPLAY is set and Xvfb is not installed (apt install xvfb)"; return; }

        // Room for the design-size window (1280 x 720) with the App's margins, so clicks are one pixel per unit.
        // Xvfb picks a free display number itself and writes it to standard output once it accepts clients, so
        // servers started at the same moment (by parallel tests or other test runs) never race for a number.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen ?? "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && !p.HasExited)
        {
            _xvfb = p;
            Name = ":" + number.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Stop(p);
        lock (errors) Unavailable = "Xvfb did not start: " + errors;
    }

    /// <summary>The DISPLAY value to give the App; null when unavailable.</summary>
    public string? Name { get; }
    public string? Unavailable { get; }

    /// <summary>Whether this is the session's own display, which every test of the run would share.</summary>
    public bool IsSessionDisplay { get; }

    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    private static void Stop(Process p)
    {
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(3000); } } catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
    }
}

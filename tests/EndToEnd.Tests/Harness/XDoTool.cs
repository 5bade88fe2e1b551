using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// Synthetic input through xdotool. Clicks hold the button for several frames, even when a busy machine makes
/// frames run long, so a once-a-frame input poll cannot miss the press or the release.
/// </summary>
public sealed class XDoTool(string display)
{
    public static bool Installed => VirtualDisplay.FindOnPath("xdotool") != null;

    /// <summary>The id of the visible window with this title, waiting for it to appear.</summary>
    public string? FindWindow(string title, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            var (code, output) = Run("search", "--onlyvisible", "--name", title);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Clicks at window-relative pixel coordinates.</summary>
    public void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.25", "mousedown", "1", "sleep", "0.3", "mouseup", "1", "sleep", "0.15");

    /// <summary>Clicks the widget at this scene path where the App says a click reaches it.</summary>
    public void Click(string window, AppProcess app, string path, TimeSpan limit)
    {
        var (x, y) = app.Locate(path, limit);
        Click(window, x, y);
    }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size(string window)
    {
        var (_, output) = Run("getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}

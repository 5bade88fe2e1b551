using System.Diagnostics;

namespace EndToEnd.Tests.Game;

/// <summary>
/// Clicks that hold the button for several frames even when the machine is busy and frames run long, so a
/// once-a-frame input poll cannot miss the press or the release.
/// </summary>
internal static class SlowClicks
{
    public static void Click(string display, string window, int x, int y)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.25", "mousedown", "1", "sleep", "0.3", "mouseup", "1", "sleep", "0.15" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }
}

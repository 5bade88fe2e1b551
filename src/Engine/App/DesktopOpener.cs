using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>Starts the desktop's programs (the opener for addresses, files and folders) without a shell.</summary>
public static class DesktopOpener
{
    /// <summary>The desktop's own opener for a file, folder or address.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Starts the program of <paramref name="info"/>. False, and a console error naming the program, when it
    /// cannot be started: without it the player's click would do nothing and say nothing.
    /// </summary>
    public static bool TryStart(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var what = info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.Arguments;
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Win32Exception ex) when (ex.NativeErrorCode == 2)
        {
            var hint = info.FileName == "xdg-open" ? " (on Debian: apt install xdg-utils)" : "";
            EngineConsole.Error($"Could not open {what}: the program '{info.FileName}' is not installed{hint}.");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            EngineConsole.Error($"Could not open {what} with '{info.FileName}': {ex.Message}");
            return false;
        }
    }
}

using System.Net.NetworkInformation;
using Engine;

namespace DeviceSdk;

/// <summary>What the desktop itself says about its network and storage.</summary>
internal static class MachineState
{
    public static bool IsNetworkAvailable() => Platform.Reachability != NetworkReachability.NotReachable;

    /// <summary>Mobile data only when every working link is a mobile-broadband one.</summary>
    public static bool IsCellular()
    {
        if (Platform.ReachabilityOverride is { } forced) return forced == NetworkReachability.ViaCarrierData;
        try
        {
            var links = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up
                    && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                .ToArray();
            return links.Length > 0 && links.All(IsMobileLink);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    private static bool IsMobileLink(NetworkInterface n) =>
        n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
        || n.Name.StartsWith("wwan", StringComparison.OrdinalIgnoreCase)
        || n.Name.StartsWith("rmnet", StringComparison.OrdinalIgnoreCase);

    /// <summary>Free bytes for this user on the drive of the folder; -1 when the system cannot tell.</summary>
    public static long FreeBytes(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            string probe;
            if (OperatingSystem.IsWindows())
            {
                probe = Path.GetPathRoot(full) ?? full;
            }
            else
            {
                // The folder may not exist yet: its nearest existing parent lies on the same drive.
                probe = full;
                while (!Directory.Exists(probe) && Path.GetDirectoryName(probe) is { } parent) probe = parent;
            }
            return new DriveInfo(probe).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineConsole.Warning($"Device SDK: free space of {folder} is unknown ({ex.Message}).");
            return -1;
        }
    }
}

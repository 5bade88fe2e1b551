using Engine;

namespace Launcher.Tests.Tasks;

/// <summary>The device SDK as the checks see it: network, mobile data and free space, as the test sets them.</summary>
internal sealed class TaskDevice
{
    public bool Network = true;
    public bool Cellular;
    public int Space = int.MaxValue;
    public int SpaceQueries;
    public int NetworkQueries;

    [NativeMethod]
    public bool IsNetworkAvailable()
    {
        NetworkQueries++;
        return Network;
    }

    [NativeMethod] public bool IsCellularNetwork() => Cellular;

    [NativeMethod]
    public int GetAvailableDiskSpace(bool internalStorage)
    {
        SpaceQueries++;
        return Space;
    }
}

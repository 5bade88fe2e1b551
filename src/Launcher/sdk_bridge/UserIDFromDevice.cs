using Engine;

/// <summary>Device identity for the game module.</summary>
public static class UserIDFromDevice
{
    /// <summary>Empty on phones and on the macOS desktop player; the engine's device identifier elsewhere.</summary>
    public static string GetDeviceID()
    {
        if (Platform.Kind is PlatformKind.IPhone or PlatformKind.MacDesktop or PlatformKind.Android)
            return "";
        return Platform.DeviceUniqueId;
    }

    public static string GetDeviceIDFA() => "";

    public static bool SetTextToClipbord(string text) => false;

    public static void Clear() { }

    public static void Dispose() { }

    public static void SetDeviceID(string id) { }
}

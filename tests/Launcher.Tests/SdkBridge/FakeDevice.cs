/*
 * Plays the device side of the SDK bridge for the tests. Its methods pass through Note, which
 * writes the name and arguments to Calls, and the tests compare that list with what they expect.
 * The bridge finds a method by name, so the names, parameters and result types here must fit what
 * SDKInterface asks for.
 */
using Engine;

namespace Launcher.Tests.SdkBridge;

/// <summary>A device SDK that records its calls and answers what the test sets; Fail makes every method throw.</summary>
internal sealed class FakeDevice
{
    public readonly List<string> Calls = new();
    public bool Answer = true;
    /// <summary>
    /// Any value other than -1 will do, since -1 is the fallback when the device gives no answer.
    /// </summary>
    public int Space = 1234;
    public bool Fail;

    /// <summary>
    /// The call is recorded before the throw, so failed calls appear in Calls too.
    /// </summary>
    private void Note(string call)
    {
        Calls.Add(call);
        if (Fail) throw new IOException("device gone");
    }

    [NativeMethod] public void RequestPermission() => Note("RequestPermission");
    [NativeMethod] public void InitSdk_GS(int agree) => Note($"InitSdk_GS {agree}");
    [NativeMethod] public void InitYSDK() => Note("InitYSDK");
    [NativeMethod] public bool CheckPermissions() { Note("CheckPermissions"); return Answer; }
    [NativeMethod] public bool IsNetworkAvailable() { Note("IsNetworkAvailable"); return Answer; }
    [NativeMethod] public bool IsCellularNetwork() { Note("IsCellularNetwork"); return Answer; }
    [NativeMethod] public void ShowReleaseTips(string msg) => Note($"ShowReleaseTips {msg}");
    /// <summary>
    /// The brackets make an empty text visible, as "SetPermissions []".
    /// </summary>
    [NativeMethod] public void SetPermissions(string text) => Note($"SetPermissions [{text}]");
    [NativeMethod] public int GetAvailableDiskSpace(bool internalStorage) { Note($"GetAvailableDiskSpace {internalStorage}"); return Space; }
    [NativeMethod] public bool CopyTextToClipboard(string text) { Note($"CopyTextToClipboard {text}"); return Answer; }
    [NativeMethod] public void AppsFlyer_TrackEvent(string type, string[] values) => Note($"AppsFlyer_TrackEvent {type} [{string.Join(",", values)}]");
}

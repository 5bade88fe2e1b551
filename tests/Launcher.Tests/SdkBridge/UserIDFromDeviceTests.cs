/*
 * Checks the device-identity bridge on a desktop: the id is empty on macOS, elsewhere non-empty
 * and the same on a second call, while the IDFA getter returns an empty string and the clipboard
 * call returns false.
 */
using Engine;

namespace Launcher.Tests.SdkBridge;

[Collection(LauncherCollection.Name)]
public sealed class UserIDFromDeviceTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_desktop_other_than_macOS_gives_the_engines_stable_device_id_and_the_rest_is_empty()
    {
        var id = UserIDFromDevice.GetDeviceID();
        if (Platform.Kind == PlatformKind.MacDesktop) Assert.Equal("", id);
        else
        {
            Assert.NotEqual("", id);
            Assert.Equal(id, UserIDFromDevice.GetDeviceID());
        }
        Assert.Equal("", UserIDFromDevice.GetDeviceIDFA());
        Assert.False(UserIDFromDevice.SetTextToClipbord("x"));
    }
}

using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

public sealed class DesktopOpenerTests
{
    [Fact]
    [Engine.Testing.ExpectsLoggedErrors]
    public void A_missing_opener_is_a_console_error_naming_the_program()
    {
        // A world of its own: the console of no world is shared by every test that runs beside this one.
        using var driver = new HeadlessDriver();
        EngineConsole.StartCapture();
        var info = new ProcessStartInfo("launcher-test-no-such-opener") { UseShellExecute = false };
        info.ArgumentList.Add("https://example.invalid/page");

        Assert.False(DesktopOpener.TryStart(info));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "Could not open https://example.invalid/page: the program 'launcher-test-no-such-opener' is not installed"),
            string.Join("\n", EngineConsole.Captured));
    }
}

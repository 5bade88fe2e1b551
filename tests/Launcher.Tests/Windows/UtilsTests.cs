using System.Text;
using Engine;

namespace Launcher.Tests.Windows;

[Collection(LauncherCollection.Name)]
public sealed class UtilsTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();

    public UtilsTests() => LauncherState.ResetForTests();

    public void Dispose()
    {
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    [Fact]
    public void Progress_before_the_loading_window_is_registered_is_dropped_silently()
    {
        EngineConsole.StartCapture();
        Utils.ShowProgress(0.5f, "tip");
        new APPEntryFlow().OnFlowProgress(0.7f, "tip");
        Assert.Empty(EngineConsole.Captured);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void Without_a_loading_window_a_question_is_logged_and_its_wait_never_ends()
    {
        var host = new SceneObject("host").AddComponent<WindowsRoot>();
        EngineConsole.StartCapture();
        var ranCallback = false;
        var wait = host.StartRoutine(Utils.ShowAlertYield("磁盘已满", "重试", "退出", () => ranCallback = true, null));
        _driver.Step(10);

        Assert.True(wait.IsRunning);
        Assert.False(ranCallback);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "磁盘已满"));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("中文", "A7BAC2239FCDCB3A067903D8077C4A07")]
    public void MD5_gives_32_upper_case_hex_digits_of_the_utf8_bytes(string input, string expected)
    {
        Assert.Equal(expected, Utils.MD5(input));
        Assert.Equal(expected, Utils.MD5(Encoding.UTF8.GetBytes(input)));
    }

    [Fact]
    public void WriteMemoryStream_replaces_the_content_and_rewinds()
    {
        using var ms = new MemoryStream();
        ms.Write([1, 2, 3, 4, 5]);
        Utils.WriteMemoryStream(ms, [9, 8]);
        Assert.Equal(0, ms.Position);
        Assert.Equal(new byte[] { 9, 8 }, ms.ToArray());
    }

    [Fact]
    public void Quit_asks_the_app_to_end()
    {
        Utils.Quit();
        Assert.True(_driver.World.QuitRequested);
    }
}

using System.Text.RegularExpressions;
using FF1;
using Timer = FF1.Timer;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class LoggerAndTimerTests : IDisposable
{
    private readonly List<string> _got = new();

    public void Dispose()
    {
        Logger.SetErrorHandler_TAMRO(null);
        Logger.SetInfoHandler_TAMRO(null);
        Logger.SetWarningHandler_TAMRO(null);
        Logger.enabled = true;
    }

    private static void SendAll()
    {
        Logger.Log("log");
        Logger.Debug("debug");
        Logger.LogWarning("warning");
        Logger.LogError("error");
        Logger.LogExcept(new InvalidOperationException("except"));
    }

    [Theory]
    [InlineData("SetErrorHandler_TAMRO", "log,debug")]
    [InlineData("SetInfoHandler_TAMRO", "warning")]
    [InlineData("SetWarningHandler_TAMRO", "error,except")]
    public void Each_setter_fills_its_crossed_slot(string setter, string reached)
    {
        typeof(Logger).GetMethod(setter)!.Invoke(null, new object[] { new Logger.LogHandler(_got.Add) });

        SendAll();

        Assert.Equal(reached.Split(','), _got);
    }

    [Fact]
    public void Nothing_is_sent_without_a_handler_or_while_disabled()
    {
        SendAll();
        Logger.LogExcept(null!);

        Logger.SetErrorHandler_TAMRO(_got.Add);
        Logger.SetInfoHandler_TAMRO(_got.Add);
        Logger.SetWarningHandler_TAMRO(_got.Add);
        Logger.enabled = false;
        SendAll();

        Assert.Empty(_got);
    }

    [Fact]
    public void A_handler_failure_reaches_the_sender()
    {
        Logger.SetInfoHandler_TAMRO(_ => throw new InvalidOperationException("handler"));
        Assert.Throws<InvalidOperationException>(() => Logger.LogWarning("x"));
    }

    private static readonly Regex WatchText = new(@"^=>(?<tag>\S*) \d{2}:\d{2}:\d{2}:\d{3}$");

    [Fact]
    public void Watches_nest_last_in_first_out_in_each_class_separately()
    {
        Logger.SetInfoHandler_TAMRO(_got.Add);

        Timer.EndWatch_TAMRO();
        Watcher.EndWatch_TAMRO();
        Timer.BeginWatch_TAMRO("outer");
        Watcher.BeginWatch_TAMRO("other");
        Timer.BeginWatch_TAMRO("inner");
        Timer.EndWatch_TAMRO();
        Timer.EndWatch_TAMRO();
        Timer.EndWatch_TAMRO();
        Watcher.EndWatch_TAMRO();

        Assert.Equal(["inner", "outer", "other"], _got.Select(t => WatchText.Match(t).Groups["tag"].Value));
        Assert.All(_got, t => Assert.Matches(WatchText, t));
    }

    private static void Load() { }

    [Fact]
    public void Watch_tags_an_untagged_run_with_the_method_name()
    {
        Logger.SetInfoHandler_TAMRO(_got.Add);

        Timer.Watch(Load, "");
        Watcher.Watch(Load, null);
        Timer.Watch(null, "x");
        Watcher.Watch(() => { }, "lambda");

        Assert.Equal(3, _got.Count);
        Assert.StartsWith("=>Load ", _got[0]);
        Assert.StartsWith("=>Load ", _got[1]);
        Assert.StartsWith("=>lambda ", _got[2]);
    }

    [Fact]
    public void A_failing_watched_action_logs_nothing()
    {
        Logger.SetInfoHandler_TAMRO(_got.Add);
        Assert.Throws<InvalidOperationException>(() => Timer.Watch(() => throw new InvalidOperationException(), "t"));
        Assert.Empty(_got);
    }

    [Fact]
    public void The_watch_text_drops_whole_days_and_pads_each_part()
    {
        DateTime start = DateTime.Now - new TimeSpan(1, 2, 3, 4, 5);
        Assert.Matches(@"^=>t 02:03:04:0\d\d$", new Watcher { tag = "t", time = start }.ToString());
    }

    [Theory]
    [InlineData("a", ".xml", "a.xml")]
    [InlineData("a.xml.bak", ".xml", "a.xml.bak")]
    [InlineData("a", "", "a")]
    public void EnsureNameWithExtenision_appends_unless_present(string name, string ext, string expected)
    {
        Assert.Equal(expected, Timer.EnsureNameWithExtenision(name, ext));
        Assert.Equal(expected, FF1.File.EnsureNameWithExtenision(name, ext));
    }

    [Fact]
    public void Small_text_helpers()
    {
        Assert.Equal("cfg.xml", Timer.EnsureNameWithXML("cfg"));
        Assert.Equal("ui/panel.big", Timer.EnsureNameWithOutExtenision("ui/panel.big.tex"));
        Assert.Equal("abc", Timer.BytesToString(new byte[] { 97, 98, 99, 0, 0, 0 }));
        Assert.Equal("a\0b", Timer.BytesToString(new byte[] { 97, 0, 98, 0 }));
        Assert.Equal("", Timer.BytesToString(new byte[3]));
        Assert.Equal("", Timer.BytesToString(null));
        Assert.Equal(["00", "0a", "ff"], new byte[] { 0, 10, 255 }.Select(Timer.ClampByteIn2));
        Assert.True(Timer.HasFlag(FileAttributes.ReadOnly | FileAttributes.Hidden, FileAttributes.Hidden));
        Assert.False(Timer.HasFlag(FileAttributes.ReadOnly, FileAttributes.Hidden));
        Assert.True(Timer.HasFlag(Small.A | Small.B, Small.B));
        Assert.True(Timer.HasFlag(Wide.High | Wide.Low, Wide.Low));
    }

    [Flags]
    private enum Small : byte { A = 1, B = 2 }

    [Flags]
    private enum Wide : long { Low = 1, High = 1L << 40 }
}

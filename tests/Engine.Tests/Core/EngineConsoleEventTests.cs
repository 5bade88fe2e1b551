using System.Globalization;

namespace Engine.Tests.Core;

public class EngineConsoleEventTests
{
    [Fact]
    public void An_event_is_one_line_of_JSON_after_its_marker_whatever_its_values_and_culture()
    {
        // A world of its own: the console of no world is shared by every test that runs beside this one.
        using var driver = new HeadlessDriver();
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            EngineConsole.StartCapture();
            EngineConsole.Event("box.shown", ("content", "网络\n\"问题\""), ("count", 3), ("size", 1.5), ("ok", true), ("none", null), ("odd", double.NaN));
            var (level, text) = Assert.Single(EngineConsole.Captured);
            Assert.Equal(LogLevel.Info, level);
            Assert.Equal("""@event {"id":"box.shown","content":"网络\n\"问题\"","count":3,"size":1.5,"ok":true,"none":null,"odd":"NaN"}""", text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}

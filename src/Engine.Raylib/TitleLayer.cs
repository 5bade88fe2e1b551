/*
 * Paints a gradient with the title above the middle and, below it, the first line of the latest
 * console message, stored by the handler the constructor subscribes.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>A plain title and the last console line, shown until the UI draws something of its own.</summary>
public sealed class TitleLayer : IRaylibLayer
{
    private volatile string _last = "";

    public TitleLayer() => EngineConsole.Logged += (_, text) => _last = text.Split('\n')[0];

    public string Title { get; set; } = Platform.AppName;

    public void Draw()
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        DrawRectangleGradientV(0, 0, w, h, new Color(28, 40, 64, 255), new Color(10, 12, 20, 255));
        var size = 48;
        var tw = MeasureText(Title, size);
        DrawText(Title, (w - tw) / 2, h / 2 - size, size, Color.RayWhite);
        // Read once, so the test and the drawing use the same text even if a new message arrives
        // meanwhile.
        var line = _last;
        if (line.Length > 0 && line.All(c => c < 128))
        {
            var lw = MeasureText(line, 20);
            // Text wider than the window starts at 8 and runs off the right.
            DrawText(line, Math.Max(8, (w - lw) / 2), h / 2 + 20, 20, Color.LightGray);
        }
    }
}

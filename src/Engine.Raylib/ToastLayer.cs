using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's <see cref="Toasts"/> as rounded boxes stacked above the bottom edge of the window,
/// newest lowest, fading in and out. Add it last so the toasts lie over everything else.
/// </summary>
public sealed class ToastLayer : IRaylibLayer
{
    private const float FontSize = 24f;
    private const float Spacing = 1f;
    private const float Padding = 14f;
    private const float Gap = 10f;
    private const float BottomMargin = 72f;

    private readonly Func<Font>? _font;
    private readonly Dictionary<Toast, (float Width, List<string> Lines)> _wrapped = new();

    /// <param name="font">
    /// The font to draw with, asked for every frame (the host's text font, so that Chinese texts have
    /// their glyphs); raylib's built-in font when none is given.
    /// </param>
    public ToastLayer(Func<Font>? font = null) => _font = font;

    public void Draw()
    {
        var toasts = Toasts.Current;
        if (_wrapped.Count > toasts.Count) _wrapped.Clear();
        if (toasts.Count == 0) return;
        var now = Toasts.Now;
        var font = _font?.Invoke() ?? GetFontDefault();
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var maxTextWidth = Math.Max(120f, w * 0.7f - 2 * Padding);

        var bottom = h - BottomMargin;
        for (var i = toasts.Count - 1; i >= 0; i--)
        {
            var toast = toasts[i];
            var alpha = toast.OpacityAt(now);
            if (!_wrapped.TryGetValue(toast, out var wrapped) || wrapped.Width != maxTextWidth)
                _wrapped[toast] = wrapped = (maxTextWidth, Wrap(font, toast.Text, maxTextWidth));
            var lines = wrapped.Lines;
            var lineHeight = FontSize * 1.25f;
            var textWidth = 0f;
            foreach (var line in lines) textWidth = Math.Max(textWidth, MeasureTextEx(font, line, FontSize, Spacing).X);
            var box = new Rectangle(
                (w - textWidth) / 2 - Padding,
                bottom - lines.Count * lineHeight - 2 * Padding,
                textWidth + 2 * Padding,
                lines.Count * lineHeight + 2 * Padding);
            DrawRectangleRounded(box, 0.35f, 8, ColorAlpha(new Color(20, 20, 24, 255), 0.86f * alpha));
            var y = box.Y + Padding + (lineHeight - FontSize) / 2;
            foreach (var line in lines)
            {
                var lw = MeasureTextEx(font, line, FontSize, Spacing).X;
                DrawTextEx(font, line, new Vector2((w - lw) / 2, y), FontSize, Spacing, ColorAlpha(Color.RayWhite, alpha));
                y += lineHeight;
            }
            bottom = box.Y - Gap;
            if (bottom < 0) break;
        }
    }

    // Breaks at line breaks, then wherever a line grows too wide (Chinese has no spaces to break at).
    private static List<string> Wrap(Font font, string text, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var element in TextElements(paragraph))
            {
                line.Append(element);
                if (line.Length > element.Length && MeasureTextEx(font, line.ToString(), FontSize, Spacing).X > maxWidth)
                {
                    // Words stay whole where there are spaces; other scripts break between characters.
                    var current = line.ToString();
                    var space = current.LastIndexOf(' ', current.Length - element.Length - 1);
                    var cut = space > 0 ? space : current.Length - element.Length;
                    lines.Add(current[..cut]);
                    line.Clear().Append(current[cut..].TrimStart(' '));
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static IEnumerable<string> TextElements(string s)
    {
        var it = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (it.MoveNext()) yield return it.GetTextElement();
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The native window: polls input into the engine, draws the layers, paces the frame rate.</summary>
public sealed class RaylibWindowHost : IWindowHost
{
    private readonly List<IRaylibLayer> _layers = new();
    private bool _pacingSet;
    private readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    private double _nextFrame;
    private string? _screenshotPath;

    /// <summary>Raylib crashes the process without a display, so the host checks before opening a window.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibWindowHost(string title, int width = 1280, int height = 720)
    {
        if (!DisplayAvailable) throw new InvalidOperationException("No display: set DISPLAY or run headless.");
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, title);
        FitToMonitor(width, height);
        SetExitKey(KeyboardKey.Null); // Escape is the app's back key, not a close button
    }

    // The monitor's size is known only once the window is open; a smaller screen gets a smaller window, centred.
    private static void FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(width, height, mw, mh);
        if ((w, h) == (width, height)) return;
        SetWindowSize(w, h);
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    public Color ClearColor { get; set; } = new(18, 22, 34, 255);

    public void AddLayer(IRaylibLayer layer) => _layers.Add(layer);

    public bool CloseRequested => WindowShouldClose();

    public (int Width, int Height) ScreenSize => (GetScreenWidth(), GetScreenHeight());

    /// <summary>The metrics of the UI layer's font.</summary>
    public Engine.UI.IFontMetrics? FontMetrics => _layers.OfType<UILayer>().FirstOrDefault()?.Metrics;

    /// <summary>The shaders the UI layer draws besides the engine's own.</summary>
    public IEnumerable<string> ShaderNames => _layers.OfType<UILayer>().SelectMany(l => l.ShaderNames);

    void IWindowHost.SetClipboardText(string text) => SetClipboardText(text);

    private InputState? _input;

    /// <summary>
    /// Reads input at the start of a frame. Between frames the host keeps sampling (see <see cref="Present"/>),
    /// so a press and a release that both fall between two frames still reach the engine as two events.
    /// </summary>
    public void PollInput(InputState input)
    {
        _input = input;
        PollInputEvents();
        CollectInput();
    }

    // Edges since the latest raylib poll; raylib keeps only one state per poll, so this runs after each.
    private void CollectInput()
    {
        if (_input is not { } input) return;
        input.FeedPointerMove(GetMousePosition());
        if (IsMouseButtonPressed(MouseButton.Left)) input.FeedPointerButton(true);
        if (IsMouseButtonReleased(MouseButton.Left)) input.FeedPointerButton(false);
        var wheel = GetMouseWheelMove();
        if (wheel != 0) input.FeedWheel(wheel);
        FeedKey(input, Key.Escape, KeyboardKey.Escape);
        FeedKey(input, Key.Enter, KeyboardKey.Enter);
        FeedKey(input, Key.Space, KeyboardKey.Space);
        FeedKey(input, Key.Backspace, KeyboardKey.Backspace);
        FeedKey(input, Key.Tab, KeyboardKey.Tab);
        FeedKey(input, Key.Left, KeyboardKey.Left);
        FeedKey(input, Key.Right, KeyboardKey.Right);
        FeedKey(input, Key.Up, KeyboardKey.Up);
        FeedKey(input, Key.Down, KeyboardKey.Down);
    }

    private static void FeedKey(InputState input, Key key, KeyboardKey rk)
    {
        if (IsKeyPressed(rk)) input.FeedKey(key, true);
        if (IsKeyReleased(rk)) input.FeedKey(key, false);
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>
    /// Draws and shows the frame, then waits out the frame time itself (raylib's own wait is off), polling
    /// input every millisecond or so: raylib keeps one button state per poll, and a quick click (press and
    /// release within one poll) would otherwise vanish.
    /// </summary>
    public void Present(int targetFrameRate)
    {
        if (!_pacingSet)
        {
            SetTargetFPS(0);
            _pacingSet = true;
        }
        BeginDrawing();
        ClearBackground(ClearColor);
        foreach (var layer in _layers) layer.Draw();
        if (_screenshotPath != null)
        {
            // TakeScreenshot ignores folders; read the back buffer before it is swapped.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            var full = Path.GetFullPath(_screenshotPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ExportImage(image, full);
            UnloadImage(image);
            _screenshotPath = null;
        }
        EndDrawing(); // swaps and polls once
        CollectInput();

        var frame = 1.0 / Math.Max(1, targetFrameRate);
        _nextFrame = Math.Max(_nextFrame + frame, _pace.Elapsed.TotalSeconds);
        if (_nextFrame > _pace.Elapsed.TotalSeconds + frame) _nextFrame = _pace.Elapsed.TotalSeconds + frame;
        while (_pace.Elapsed.TotalSeconds < _nextFrame - 0.0005)
        {
            Thread.Sleep(1);
            PollInputEvents();
            CollectInput();
            if (WindowShouldClose()) break;
        }
    }

    public void Dispose()
    {
        if (IsWindowReady()) CloseWindow();
    }
}

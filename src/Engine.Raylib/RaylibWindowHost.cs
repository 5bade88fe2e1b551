using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The native window: polls input into the engine, draws the layers, paces the frame rate.</summary>
public sealed class RaylibWindowHost : IWindowHost
{
    private readonly List<IRaylibLayer> _layers = new();
    private int _fps = -1;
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
        SetExitKey(KeyboardKey.Null); // Escape is the app's back key, not a close button
        Platform.ScreenWidth = GetScreenWidth();
        Platform.ScreenHeight = GetScreenHeight();
        Platform.ClipboardWriter = text => SetClipboardText(text);
    }

    public Color ClearColor { get; set; } = new(18, 22, 34, 255);

    public void AddLayer(IRaylibLayer layer) => _layers.Add(layer);

    public bool CloseRequested => WindowShouldClose();

    public void PollInput()
    {
        Platform.ScreenWidth = GetScreenWidth();
        Platform.ScreenHeight = GetScreenHeight();
        Input.FeedPointerMove(GetMousePosition());
        // raylib samples buttons once a frame; feed both edges so a quick click is never lost
        if (IsMouseButtonPressed(MouseButton.Left)) Input.FeedPointerButton(true);
        if (IsMouseButtonReleased(MouseButton.Left)) Input.FeedPointerButton(false);
        var wheel = GetMouseWheelMove();
        if (wheel != 0) Input.FeedWheel(wheel);
        FeedKey(Key.Escape, KeyboardKey.Escape);
        FeedKey(Key.Enter, KeyboardKey.Enter);
        FeedKey(Key.Space, KeyboardKey.Space);
        FeedKey(Key.Backspace, KeyboardKey.Backspace);
        FeedKey(Key.Tab, KeyboardKey.Tab);
        FeedKey(Key.Left, KeyboardKey.Left);
        FeedKey(Key.Right, KeyboardKey.Right);
        FeedKey(Key.Up, KeyboardKey.Up);
        FeedKey(Key.Down, KeyboardKey.Down);
    }

    private static void FeedKey(Key key, KeyboardKey rk)
    {
        if (IsKeyPressed(rk)) Input.FeedKey(key, true);
        if (IsKeyReleased(rk)) Input.FeedKey(key, false);
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Present(int targetFrameRate)
    {
        if (targetFrameRate != _fps)
        {
            _fps = targetFrameRate;
            SetTargetFPS(targetFrameRate);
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
        EndDrawing();
    }

    public void Dispose()
    {
        Platform.ClipboardWriter = null;
        if (IsWindowReady()) CloseWindow();
    }
}

/*
 * Runs the real FrameLoop on a fake window and checks how closing ends the loop and what a window
 * lends to its world. The driver supplies the world and its clock, while the loop polls, runs and
 * presents the frames in place of the driver. Tests either call FrameLoop.Run until it ends or
 * build a loop and step it by hand with a ManualPacer. Disposing the loop detaches the window, so
 * some checks come after the using block on purpose.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>The real loop lends its world to work started outside every world's flow, for the whole process: run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealFrameLoopCollection
{
    /// <summary>
    /// Shared by the definition and the Collection attribute below, so that the two cannot drift
    /// apart and lose the run-alone setting.
    /// </summary>
    public const string Name = "real frame loop";
}

[Collection(RealFrameLoopCollection.Name)]
public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Counts presented frames and asks to close once the given number is reached; 1000 keeps it
    /// open for tests that step by hand. Size, font and shader names can be set by the test.
    /// </summary>
    private sealed class ClosingWindow(int framesBeforeClose) : IWindowHost
    {
        public int Presented;
        public (int Width, int Height) Size = (800, 600);
        public Engine.UI.IFontMetrics? Font;
        public readonly List<string> Clipboard = new();
        public Action<InputState>? OnPoll;
        public string[] Shaders = [];
        public IEnumerable<string> ShaderNames => Shaders;
        public bool CloseRequested => Presented >= framesBeforeClose;
        public (int Width, int Height) ScreenSize => Size;
        public Engine.UI.IFontMetrics? FontMetrics => Font;
        public void PollInput(InputState input) => OnPoll?.Invoke(input);
        public void SetClipboardText(string text) => Clipboard.Add(text);
        public void Present(int targetFrameRate) => Presented++;
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    [Fact]
    public void Closing_the_window_is_a_quit_with_its_event()
    {
        var quitting = 0;
        _driver.World.Quitting += () => quitting++;
        var window = new ClosingWindow(3);
        // MaxFrames lies far above 3, so exactly three presented frames show that the close
        // request ended the run.
        var code = FrameLoop.Run(_driver.World, window, new LoopOptions { MaxFrames = 100 });
        Assert.Equal(0, code);
        Assert.Equal(3, window.Presented);
        Assert.True(_driver.World.QuitRequested);
        Assert.Equal(1, quitting);
    }

    /// <summary>
    /// The measurements do not matter here: the test compares the reference to see whose font is
    /// current.
    /// </summary>
    private sealed class WideFont : Engine.UI.IFontMetrics
    {
        public float LineHeight(float size) => size;
        public float Advance(int codepoint, float size) => size;
        public bool HasGlyph(int codepoint) => true;
    }

    [Fact]
    public void A_window_lends_its_screen_input_clipboard_and_font_to_the_world_while_the_loop_runs()
    {
        var window = new ClosingWindow(1000) { Size = (1024, 768), Font = new WideFont() };
        // Enter is fed as down at each poll, yet KeyPressed is true in the first frame only, since
        // a key that stays down is not a new press.
        window.OnPoll = input => input.FeedKey(Key.Enter, true);
        // Each frame moves the clock by 0.5 seconds, so two steps give the 1.0 checked below.
        var pacer = new ManualPacer(_driver.Clock, 0.5);
        var seen = new List<(int, int, bool, bool)>();
        _driver.World.AddFrameHook(_ => seen.Add((Platform.ScreenWidth, Platform.ScreenHeight, Input.KeyPressed(Key.Enter), Engine.UI.FontMetrics.Current == window.Font)));
        var before = _driver.Clock.RealSeconds;
        using (var loop = new FrameLoop(_driver.World, window, pacer))
        {
            Assert.True(loop.Step());
            window.Size = (640, 480);
            Assert.True(loop.Step());
            Platform.ClipboardWriter!("copied");
        }
        Assert.Equal([(1024, 768, true, true), (640, 480, false, true)], seen);
        Assert.Equal(["copied"], window.Clipboard);
        Assert.Equal(2, window.Presented);
        Assert.Equal(1.0, _driver.Clock.RealSeconds - before, 9);
        // Detached: the window's clipboard and font are no longer the world's.
        Assert.Null(Platform.ClipboardWriter);
        Assert.Same(Engine.UI.SimpleFontMetrics.Instance, Engine.UI.FontMetrics.Current);
    }

    [Fact]
    public void A_window_makes_the_shaders_it_draws_known_to_its_world_only()
    {
        const string additive = "Mobile/Particles/Additive";
        using var other = new HeadlessDriver();
        var shaders = _driver.World.Services.Shaders;
        Assert.Null(shaders.Resolve(additive));
        var window = new ClosingWindow(1000) { Shaders = [additive] };
        // Building the loop is enough to register the names, with no step taken, and unlike the
        // clipboard and font they stay known after it is disposed.
        using (new FrameLoop(_driver.World, window, new ManualPacer(_driver.Clock, 0.5))) { }
        // The miss looked up before the window came is not kept.
        var shader = shaders.Resolve(additive);
        Assert.NotNull(shader);
        _driver.Step();
        Assert.Same(shader, Shader.Find(additive));
        Assert.Same(shader, new Engine.Rendering.Material { ShaderName = additive }.Shader);
        Assert.Null(other.World.Services.Shaders.Find(additive));
        // Finding another shader here shows that the null above is not due to an empty registry.
        Assert.NotNull(other.World.Services.Shaders.Find("Mobile/Particles/Alpha Blended"));
    }
}

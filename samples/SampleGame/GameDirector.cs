using System.Collections;
using Engine;

namespace SampleGame;

/// <summary>Opens the board window and tells the launcher, once the board is on screen, that the game has taken over.</summary>
public sealed class GameDirector : Component
{
    /// <summary>Frames to wait for the first draw of the board before handing over anyway.</summary>
    private const int MaxFramesToFirstDraw = 30;

    public BoardWindow? Window { get; private set; }

    protected override void OnStart() => StartRoutine(Open());

    private IEnumerator Open()
    {
        var gui = GUIManagerAOT.Instance;
        if (gui == null)
        {
            EngineConsole.Error("Sample game: there is no window manager.");
            yield break;
        }
        var window = gui.Get<BoardWindow>();
        if (window == null)
        {
            EngineConsole.Error($"Sample game: the window template {GUIManagerAOT.GetPath_TAMRO<BoardWindow>()} was not found.");
            yield break;
        }
        // Not stacked: the launcher closes every stacked window when the game takes over.
        window.ordering = false;
        window.ShowWindow_TAMRO(false, 0);
        Window = window;

        for (var i = 0; i < MaxFramesToFirstDraw && !window.IsOnScreen; i++)
            yield return null;
        yield return null;
        EventDispatcherAOT.Ins.Trigger(GameEvents.GameTookOver, null);
    }
}

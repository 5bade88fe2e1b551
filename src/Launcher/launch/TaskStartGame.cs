using System.Collections;
using Engine;

/// <summary>
/// The last start-up task: starts the game module, then waits for its event 1 to close the launcher's
/// windows. It never finishes, so the launch flow stays on it for the rest of the app's life.
/// </summary>
public class TaskStartGame : GTask
{
    /// <summary>Raised by the game module once its first screen is up.</summary>
    public const int GameTookOverEvent = 1;

    protected override void OnStart() => StartCoroutine(Run());

    protected override void OnEnd() { }

    /// <summary>Event 1: the game has taken over; the launcher's windows close, once.</summary>
    public void CloseMainUI()
    {
        EventDispatcherAOT.Ins.RemoveListener(this);
        GUIManagerAOT.Instance?.Close();
        EngineConsole.Info("TaskStartGame: the game has taken over; the launcher's windows are closed.");
        EngineConsole.Event("game.tookover");
    }

    private IEnumerator Run()
    {
        var node = new SceneObject(nameof(GameStart));
        node.MarkKeepAcrossScenes();
        var game = node.AddComponent<GameStart>();

        yield return game.Initialize();
        // A module that could not be loaded stops the start here; the loading window keeps its last step.
        if (game.Failure != null)
            yield break;

        yield return game.OnAppStart();
        if (game.Failure != null)
            yield break;

        // Bound only now: a raise inside OnInitialize, or in the frame after it, finds no binding.
        EventDispatcherAOT.Ins.BindOrlux(GameTookOverEvent, CloseMainUI, this);
    }
}

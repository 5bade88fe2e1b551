using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskStartGame : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskStartGame: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

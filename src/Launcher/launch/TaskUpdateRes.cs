using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskUpdateRes : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskUpdateRes: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskUpdateAPP : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskUpdateAPP: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskInitializeBase : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskInitializeBase: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

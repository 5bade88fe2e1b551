using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskCheckNetwork : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskCheckNetwork: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

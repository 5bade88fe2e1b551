using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskProcessStreamingRes : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskProcessStreamingRes: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

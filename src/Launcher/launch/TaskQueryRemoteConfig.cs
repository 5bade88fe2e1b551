using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskQueryRemoteConfig : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskQueryRemoteConfig: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

using Engine;

// Stand-in until this step is built: logs and finishes at once.
public class TaskPolicyAgreementPermission : GTask
{
    protected override void OnStart()
    {
        EngineConsole.Info("TaskPolicyAgreementPermission: not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

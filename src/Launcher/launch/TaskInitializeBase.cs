using System.Collections;
using Engine;

// Stand-in until this step is built: brings up the window manager and the loading window, then finishes.
public class TaskInitializeBase : GTask
{
    protected override void OnStart() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return Utils.OpenLoadingWindow();
        EngineConsole.Info("TaskInitializeBase: configuration and SDK start not built yet, skipped.");
        SetFinished();
    }

    protected override void OnEnd() { }
}

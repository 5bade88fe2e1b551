using System.Collections;

/// <summary>The launch flow: the eight start-up tasks, one after another.</summary>
public class APPEntryFlow
{
    public void Start() => APPEntry.Ins!.StartRoutine(Flow());

    public IEnumerator Flow()
    {
        // Each task drives the whole bar by itself (weight 1), so the bar starts again for every step.
        yield return new TaskInitializeBase().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskPolicyAgreementPermission().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskCheckNetwork().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskQueryRemoteConfig().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskUpdateAPP().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskProcessStreamingRes().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskUpdateRes().SetProgressHandler(OnFlowProgress, 1f);
        yield return new TaskStartGame().SetProgressHandler(OnFlowProgress, 1f);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void OnFlowProgress(float progress, string tip) => Utils.ShowProgress(progress, tip);
}

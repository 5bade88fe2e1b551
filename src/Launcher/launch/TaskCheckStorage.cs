using System.Collections;
using Engine;

/// <summary>Holds the start-up until enough free storage exists for <see cref="size"/> bytes, asking the user while it does not.</summary>
public class TaskCheckStorage : GTask
{
    /// <summary>Free bytes needed; 0 or less needs nothing.</summary>
    public int size;

    /// <summary>Sets the need and returns the task, for creation and waiting in one expression.</summary>
    public TaskCheckStorage SetNeedStorage(int size)
    {
        this.size = size;
        return this;
    }

    /// <summary>A byte count as a need: counts past the field's range ask for the most it can hold rather than wrapping negative.</summary>
    internal static int NeedFor(long bytes) => bytes <= 0 ? 0 : bytes >= int.MaxValue ? int.MaxValue : (int)bytes;

    protected override void OnStart() => StartCoroutine(Check(0f));

    protected override void OnEnd() { }

    private IEnumerator Check(float delay)
    {
        if (delay > 0f)
            yield return Wait.RealSeconds(delay);
        if (size > 0)
        {
            // -1 (or no device SDK) means unknown: the check passes.
            long free = SDKInterface.Instance?.GetAvailableDiskSpace(true) ?? -1;
            if (free != -1 && free < size)
            {
                yield return Utils.ShowAlertYield(Language.InsufficientStorageSpace, Language.Retry, Language.Quit, OnAnswer);
                // Only the routine that Retry starts can finish the task.
                yield break;
            }
        }
        SetFinished();
    }

    private bool OnAnswer(bool retry)
    {
        if (retry)
            StartCoroutine(Check(0.5f));
        else
            Utils.Quit();
        return true;
    }
}

namespace Engine;

/// <summary>Something a routine can wait on that completes by itself (a web request, for one).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Wait for seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the end of the current frame, after the late callbacks.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Short names for the waits a routine yields. Yielding null (or any other value) waits one frame.</summary>
public static class Wait
{
    public static object? NextFrame => null;
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);

    /// <summary>Until the task has ended (run to completion, failed or cancelled); no wait when it already has.</summary>
    public static IWaitable For(Task task) => new WaitTask(task);
}

/// <summary>Wait for a task that runs off the main thread; the routine reads its outcome itself.</summary>
public sealed class WaitTask(Task task) : IWaitable
{
    public Task Task { get; } = task ?? throw new ArgumentNullException(nameof(task));

    public bool IsDone => Task.IsCompleted;
}

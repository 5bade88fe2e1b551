using System.Collections;
using Engine;

/// <summary>
/// Base of every start-up task. A task is itself a routine object: the flow polls it once a frame;
/// the work runs in the task's one inner routine on the entry component.
/// </summary>
public abstract class GTask : IEnumerator
{
    protected bool _finished;
    protected bool _started;
    public float progressWeight = 1f;
    public Action<float, string>? progressHandler1;
    public Action<float>? progressHandler2;
    public RoutineHandle? coroutine;

    public virtual bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        else if (_finished)
        {
            OnEnd();
        }
        return !_finished;
    }

    // Nothing: the engine polls the task again in the next frame.
    public virtual object? Current => null;

    public virtual void Reset() { }

    public virtual GTask SetProgressHandler(Action<float, string> handler, float weight)
    {
        progressHandler1 = handler;
        progressWeight = weight;
        return this;
    }

    public virtual GTask SetProgressHandler(Action<float> handler, float weight)
    {
        progressHandler2 = handler;
        progressWeight = weight;
        return this;
    }

    protected abstract void OnStart();
    protected abstract void OnEnd();

    public void SetFinished() => _finished = true;

    /// <summary>True once the player chose Quit in one of the task's boxes: no step follows it.</summary>
    internal bool Quitting { get; private set; }

    /// <summary>Quits the app; the task's routines stop at their next look at <see cref="Quitting"/>.</summary>
    internal void Quit()
    {
        Quitting = true;
        Utils.Quit();
    }

    public void ReportProgress(float value, string msg)
    {
        var p = progressWeight * value;
        progressHandler1?.Invoke(p, msg);
        progressHandler2?.Invoke(p);
    }

    /// <summary>Ends the task's current inner routine where it stands and starts this one in its place.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine)
    {
        StopCoroutine();
        coroutine = APPEntry.Ins!.StartRoutine(routine);
        return coroutine;
    }

    public void StopCoroutine()
    {
        if (coroutine != null) APPEntry.Ins?.StopRoutine(coroutine);
        coroutine = null;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public void StopCoroutine(RoutineHandle? handle)
    {
        if (handle != null) APPEntry.Ins?.StopRoutine(handle);
    }
}

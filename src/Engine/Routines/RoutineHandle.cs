/*
 * Keeps one routine's state between steps; RoutineScheduler creates it, pushes nested enumerators
 * onto Stack and records in Wait what must happen before the next step.
 */
using System.Collections;

namespace Engine;

/// <summary>A running step-wise routine. Yield it from another routine to wait until it has ended.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    /// <summary>
    /// Due time on the scaled or real clock, as Wait tells.
    /// </summary>
    internal double WaitUntil;
    internal RoutineHandle? WaitHandle;
    internal IWaitable? WaitOn;
    internal int LastStepFrame = -1;
    /// <summary>
    /// True only during MoveNext; Stop then leaves disposal to Step.
    /// </summary>
    internal bool Stepping;
    internal bool StopRequested;

    internal RoutineHandle(Component host, string? methodName)
    {
        Host = host;
        MethodName = methodName;
    }

    public Component Host { get; }
    public string? MethodName { get; }
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Routine, Waitable }
}

using System.Collections;

namespace Stockade.Engine;

/// <summary>A running timed routine; yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
    }

    public bool IsRunning { get; private set; } = true;

    internal Component Owner { get; }
    internal IEnumerator Current { get; set; }
    internal Stack<IEnumerator>? Callers { get; set; }
    internal long ResumeFrame { get; set; }
    internal double ResumeTime { get; set; }
    internal RoutineHandle? Awaited { get; set; }

    /// <summary>Ends the routine where it is; it does not resume again.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }
}

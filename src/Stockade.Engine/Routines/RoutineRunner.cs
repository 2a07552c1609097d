/*
 * Steps coroutine-style enumerators from the scene clock. Start registers a handle and runs its
 * body at once up to the first wait; each Run then resumes the handles that IsReady accepts.
 * Advance does the stepping for both and records the next wait on the handle as a frame, a time or
 * another handle. Stopping a handle only marks it and unlinks it from its owner, so it stays in
 * the running list until Run or StopAll clears it out.
 */
using System.Collections;

namespace Stockade.Engine;

/// <summary>Advances a scene's timed routines once per frame, after the per-frame steps.</summary>
internal sealed class RoutineRunner(Clock clock)
{
    private readonly List<RoutineHandle> running = [];
    private RoutineHandle[] snapshot = [];

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (!owner.Alive || !owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"A routine cannot start on {owner}: its object is inactive or destroyed.");
        }
        var handle = new RoutineHandle(owner, body);
        (owner.Routines ??= []).Add(handle);
        // Added before the first step, so a body that finishes immediately returns a stopped
        // handle that still counts until the next sweep.
        running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    public void Run()
    {
        var count = running.Count;
        if (snapshot.Length < count)
            snapshot = new RoutineHandle[Math.Max(count, snapshot.Length * 2)];
        // Iterating a copy lets a resumed body start routines, which append to the list, without
        // disturbing this loop.
        running.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var handle = snapshot[i];
            // The array is reused between frames, so clearing the slot keeps it from holding ended
            // routines alive.
            snapshot[i] = null!;
            if (!handle.IsRunning)
                continue;
            if (!handle.Owner.Alive || !handle.Owner.SceneObject.ActiveInHierarchy)
            {
                handle.Stop();
                continue;
            }
            if (IsReady(handle))
                Advance(handle);
        }
        running.RemoveAll(static h => !h.IsRunning);
    }

    public void StopAll()
    {
        // Clearing the list alone would leave handles marked as running and still linked to their
        // owners.
        foreach (var handle in running.ToArray())
            handle.Stop();
        running.Clear();
    }

    private bool IsReady(RoutineHandle handle) =>
        clock.FrameCount >= handle.ResumeFrame &&
        clock.TimeAsDouble + Clock.WaitTolerance >= handle.ResumeTime &&
        handle.Awaited is not { IsRunning: true };

    private void Advance(RoutineHandle handle)
    {
        handle.Awaited = null;
        while (handle.IsRunning)
        {
            if (!handle.Current.MoveNext())
            {
                // The caller continues in the same frame its nested routine ends, innermost first.
                if (handle.Callers is { Count: > 0 } callers)
                {
                    handle.Current = callers.Pop();
                    continue;
                }
                handle.Stop();
                return;
            }

            // Every wait lasts at least until the next frame: a routine advances once per frame at most.
            handle.ResumeFrame = clock.FrameCount + 1;
            handle.ResumeTime = double.NegativeInfinity;
            switch (handle.Current.Current)
            {
                case null:
                    return;
                case WaitSeconds wait:
                    // At time 2.0 a wait of 0.5 gives 2.5; the first later frame to reach that,
                    // within the tolerance, resumes it.
                    handle.ResumeTime = clock.TimeAsDouble + wait.Duration;
                    return;
                case RoutineHandle other:
                    handle.Awaited = other;
                    return;
                case IEnumerator nested:
                    // Run a nested routine inline; the caller resumes when it ends.
                    (handle.Callers ??= new Stack<IEnumerator>()).Push(handle.Current);
                    handle.Current = nested;
                    continue;
                default:
                    throw new InvalidOperationException(
                        $"A routine on {handle.Owner} yielded {handle.Current.Current}; routines yield null, " +
                        "Wait.Seconds(...), another routine or a routine handle.");
            }
        }
    }
}

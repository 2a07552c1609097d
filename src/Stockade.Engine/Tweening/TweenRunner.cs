using System.Runtime.ExceptionServices;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Runs a scene's tweens once per frame, after the timed routines, in the order they were made (so
/// where two set the same value, the later one wins). A tween made during a Step, for example in a
/// completion callback, first advances in the next Step. Steady-state Steps allocate nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = [];
    private readonly Dictionary<Transform, ScaleOffsets> scaleOffsets = [];

    // Shared scales of transforms no longer punched or shaken, and forgotten shakes that have
    // ended, for the next: hits shake things many times a second.
    private readonly Stack<ScaleOffsets> spareOffsets = new();
    private readonly Stack<ShakeScaleTween> spareShakes = new();
    private readonly Stack<PunchScaleTween> sparePunches = new();
    private bool stepping;

    internal TweenRunner(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The tweens and sequences it plays that have not completed or been killed.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (IsPlayedAt(i))
                    count++;
            }
            return count;
        }
    }

    /// <summary>An empty sequence, started: fill it before the next Step.</summary>
    public Sequence CreateSequence() => Add(new Sequence(this));

    /// <summary>
    /// Kills every tween that animates <paramref name="target"/> (a transform, a material or a text
    /// label), and every sequence with such a tween in it; returns how many it killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Completion callbacks may make new tweens of the same target: those stay.
        var count = running.Count;
        var killed = 0;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var tween = running[i];
            if (!IsPlayedAt(i) || !tween.Animates(target))
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.RunnerSlot = running.Count;
        running.Add(tween);
        tween.NoteOwnerLife();
        return tween;
    }

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Step(float deltaTime)
    {
        if (stepping)
            throw new InvalidOperationException("The tweens are already being stepped.");
        stepping = true;
        ExceptionDispatchInfo? failure = null;
        try
        {
            var count = running.Count;
            for (var i = 0; i < count; i++)
            {
                if (!IsPlayedAt(i))
                    continue;
                var tween = running[i];
                // A callback that throws does not hold up the other tweens; the first failure is thrown again after.
                try
                {
                    if (tween.IsOwnerAlive())
                        tween.Advance(deltaTime);
                    else
                        tween.StopSilently();
                }
                catch (Exception e)
                {
                    failure ??= ExceptionDispatchInfo.Capture(e);
                }
            }
            RemoveStopped();
        }
        finally
        {
            stepping = false;
        }
        failure?.Throw();
    }

    /// <summary>Stops every tween without completing it (the scene is going away).</summary>
    internal void KillAll()
    {
        foreach (var tween in running)
            tween.StopSilently();
        scaleOffsets.Clear();
        if (stepping)
            return;
        foreach (var tween in running)
            tween.RunnerSlot = -1;
        running.Clear();
    }

    /// <summary>A forgotten shake that has ended and left the list, to be made again; null when there is none.</summary>
    internal ShakeScaleTween? TakeSpareShake() => spareShakes.TryPop(out var shake) ? shake : null;

    /// <summary>A forgotten punch that has ended and left the list, to be made again; null when there is none.</summary>
    internal PunchScaleTween? TakeSparePunch() => sparePunches.TryPop(out var punch) ? punch : null;

    internal ScaleOffsets JoinScaleOffsets(Transform transform, ScaleOffsetTween member)
    {
        if (!scaleOffsets.TryGetValue(transform, out var offsets))
        {
            offsets = spareOffsets.TryPop(out var spare) ? spare.Reuse(transform) : new ScaleOffsets(transform);
            scaleOffsets.Add(transform, offsets);
        }
        offsets.Add(member);
        return offsets;
    }

    internal void LeaveScaleOffsets(ScaleOffsets offsets, ScaleOffsetTween member, bool keepOffset)
    {
        offsets.Remove(member, keepOffset);
        if (offsets.IsEmpty && scaleOffsets.Remove(offsets.Transform))
            spareOffsets.Push(offsets);
    }

    /// <summary>Drops what has stopped, and what a sequence now plays, keeping the order of the rest.</summary>
    private void RemoveStopped()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsPlayedAt(i))
            {
                running[kept] = tween;
                tween.RunnerSlot = kept++;
            }
            else if (tween.RunnerSlot == i)
            {
                tween.RunnerSlot = -1;
                if (tween is ShakeScaleTween { Forgotten: true } shake && Scene.Engine.ReusesObjects)
                    spareShakes.Push(shake);
                else if (tween is PunchScaleTween { Forgotten: true } punch && Scene.Engine.ReusesObjects)
                    sparePunches.Push(punch);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>The entry at <paramref name="index"/> is a tween the runner plays itself, not one a sequence plays or a restarted one's old place.</summary>
    private bool IsPlayedAt(int index)
    {
        var tween = running[index];
        return tween.RunnerSlot == index && tween.IsActive && tween.Parent is null;
    }
}

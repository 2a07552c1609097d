namespace Stockade.Engine.Tweening;

/// <summary>
/// Tweens played on one timeline: <see cref="Append"/> starts a tween after everything added so far
/// has ended, <see cref="Join"/> starts it together with the tween added before it. Each tween takes
/// its start values when its turn comes. A looping sequence restarts: its tweens go back, latest
/// first, to the start values they took the first time, and play again. It stops silently when the
/// object of any of its tweens has been destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> plan = [];
    private readonly List<Tween> children = [];
    private float duration;
    private bool laidOut;

    internal Sequence(TweenRunner runner) : base(runner)
    {
    }

    public override float Duration
    {
        get
        {
            // Until it begins, its tweens' loops may still change.
            if (!laidOut)
            {
                LayOut();
                laidOut = Root.HasBegun;
            }
            return duration;
        }
    }

    /// <summary>Plays <paramref name="tween"/> after everything added so far has ended.</summary>
    public Sequence Append(Tween tween) => Add(tween, join: false);

    /// <summary>Plays <paramref name="tween"/> from the same moment as the tween added before it.</summary>
    public Sequence Join(Tween tween) => Add(tween, join: true);

    /// <summary>Waits <paramref name="seconds"/> after everything added so far has ended.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a finite length of zero or more seconds.");
        ThrowIfBegun("the contents");
        plan.Add(new Step(null, Join: false, seconds));
        return this;
    }

    internal override void ChangeLoops(int count, LoopType type)
    {
        if (type != LoopType.Restart)
            throw new NotSupportedException("A sequence loops by restarting; give its tweens yoyo loops instead.");
        base.ChangeLoops(count, type);
    }

    internal override bool IsOwnerAlive()
    {
        foreach (var child in children)
        {
            if (!child.IsOwnerAlive())
                return false;
        }
        return true;
    }

    internal override void NoteOwnerLife()
    {
        foreach (var child in children)
            child.NoteOwnerLife();
    }

    internal override bool Animates(object target)
    {
        foreach (var child in children)
        {
            if (child.Animates(target))
                return true;
        }
        return false;
    }

    private protected override void Rearm()
    {
        base.Rearm();
        laidOut = false;
        foreach (var child in children)
            child.RearmInSequence();
    }

    private protected override void Begin()
    {
        LayOut();
        laidOut = true;
    }

    private protected override void Render(int loopIndex, float time) => Play(time, toEnd: false);

    private protected override void RenderEnd() => Play(duration, toEnd: true);

    private protected override void RenderStart() => RewindChildren();

    private protected override void EndLoop()
    {
        Play(duration, toEnd: true);
        RewindChildren();
    }

    private protected override void Release(StopReason reason)
    {
        var state = reason == StopReason.Completed ? TweenState.Completed : TweenState.Killed;
        foreach (var child in children)
        {
            if (child.IsActive)
                child.Finish(state, reason);
        }
    }

    private Sequence Add(Tween tween, bool join)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfBegun("the contents");
        if (tween.Runner != Runner)
            throw new InvalidOperationException("A sequence can only play tweens of its own scene.");
        if (tween == Root)
            throw new InvalidOperationException("A sequence cannot play itself.");
        if (tween.Parent is not null)
            throw new InvalidOperationException("The tween is already part of a sequence.");
        if (tween.State != TweenState.Waiting)
            throw new InvalidOperationException("Only a tween that has not begun yet can join a sequence.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops without end would never let the sequence go on.");
        // From now on the sequence plays it; the runner lets go of it in its next Step.
        tween.Parent = this;
        children.Add(tween);
        plan.Add(new Step(tween, join, 0));
        return this;
    }

    private void LayOut()
    {
        float end = 0, lastStart = 0;
        foreach (var step in plan)
        {
            if (step.Tween is not { } tween)
            {
                end += step.Gap;
                continue;
            }
            if (tween.Loops < 0)
                throw new InvalidOperationException("A tween that loops without end would never let the sequence go on.");
            var start = step.Join ? lastStart : end;
            tween.SequenceStart = start;
            lastStart = start;
            end = MathF.Max(end, start + tween.TotalDuration);
        }
        duration = end;
    }

    /// <summary>
    /// Moves the current loop on to <paramref name="time"/>: tweens whose turn has come begin, those
    /// under way show their values, those that end on the way show their final values and complete.
    /// </summary>
    private void Play(float time, bool toEnd)
    {
        var root = Root;
        foreach (var child in children)
        {
            if (child.Pass == SequencePass.Passed)
                continue;
            var local = time - child.SequenceStart;
            if (local < 0 && !toEnd)
                continue;
            if (child.Pass == SequencePass.Pending)
            {
                child.BeginInSequence();
                child.Pass = SequencePass.Running;
            }
            var total = child.TotalDuration;
            if (!toEnd && local + Clock.WaitTolerance < total)
            {
                child.Seek(local);
                continue;
            }
            child.Seek(total);
            child.Pass = SequencePass.Passed;
            child.InvokeOnComplete();
            if (!root.IsActive)
                return;
        }
    }

    /// <summary>Latest first, so that where tweens share a value the earliest one's start value is what stays.</summary>
    private void RewindChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.Pass == SequencePass.Pending)
                continue;
            child.Rewind();
            child.Pass = SequencePass.Pending;
        }
    }

    private readonly record struct Step(Tween? Tween, bool Join, float Gap);
}

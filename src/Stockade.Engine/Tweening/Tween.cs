namespace Stockade.Engine.Tweening;

/// <summary>
/// Something that plays over game time on a scene's <see cref="TweenRunner"/>: a single tween of a
/// value (<see cref="ValueTween"/>) or a <see cref="Sequence"/> of them. It takes its start values
/// when it first advances (in the Step after it was made), plays its loops, then completes: its final
/// values are applied and its completion callback runs. It stops silently, with no callback, when the
/// object it animates has been destroyed.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private double loopTime;
    private int loop;
    private bool begun;

    private protected Tween(TweenRunner runner) => Runner = runner;

    /// <summary>How many times it plays; -1 plays without end (and never completes).</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>The length of one loop in seconds of game time.</summary>
    public abstract float Duration { get; }

    /// <summary>The length of all its loops; infinite when it loops without end.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive => State is TweenState.Waiting or TweenState.Playing;

    /// <summary>True once it has taken its start values: it first advanced (for a tween in a sequence: its turn came).</summary>
    public bool HasBegun => begun;

    internal TweenRunner Runner { get; }

    internal TweenState State { get; private set; }

    /// <summary>The sequence that plays it; null when the runner does.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Where it starts in its sequence, in seconds.</summary>
    internal float SequenceStart { get; set; }

    /// <summary>How far its sequence's current loop has taken it.</summary>
    internal SequencePass Pass { get; set; }

    /// <summary>Its index in its runner's list while listed there; an entry at another index is left from before a restart.</summary>
    internal int RunnerSlot { get; set; } = -1;

    /// <summary>The tween or sequence the runner plays this one as part of.</summary>
    internal Tween Root
    {
        get
        {
            var root = this;
            while (root.Parent is not null)
                root = root.Parent;
            return root;
        }
    }

    /// <summary>
    /// Stops it. Completing jumps to its final values and runs its completion callback (unless its
    /// object has been destroyed); not completing leaves everything where it is. A tween inside a
    /// sequence is played by it, so this kills the whole sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null)
        {
            Root.Kill(complete);
            return;
        }
        if (!IsActive)
            return;
        if (!IsOwnerAlive())
        {
            StopSilently();
            return;
        }
        if (complete)
        {
            if (State == TweenState.Waiting)
                BeginNow();
            Complete();
        }
        else
        {
            Finish(TweenState.Killed, StopReason.Killed);
        }
    }

    /// <summary>
    /// Plays it again from the start as if it had just been made, with the same settings and
    /// callback: killed first (not completed) if it still plays, it takes its start values when it
    /// next advances and plays after every tween made before. Something that tweens the same way
    /// over and over keeps one tween and restarts it instead of making a new one each time. A
    /// tween in a sequence restarts with its sequence.
    /// </summary>
    public void Restart()
    {
        if (Parent is not null)
            throw new InvalidOperationException("A tween in a sequence restarts with its sequence.");
        if (IsActive)
            Kill();
        Rearm();
        Runner.Add(this);
    }

    internal virtual void ChangeLoops(int count, LoopType type)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a positive count, or -1 for endless.");
        ThrowIfBegun("its loops");
        Loops = count;
        LoopType = type;
    }

    internal void SetOnComplete(Action? action) => onComplete = action;

    /// <summary>False once the object it animates (or, for a sequence, any of them) has been destroyed.</summary>
    internal abstract bool IsOwnerAlive();

    /// <summary>Notes the life of what it animates (see <see cref="SceneObject.Life"/>); the runner calls it when it takes the tween.</summary>
    internal abstract void NoteOwnerLife();

    /// <summary>True when it (or, for a sequence, one of its tweens) animates <paramref name="target"/>.</summary>
    internal abstract bool Animates(object target);

    /// <summary>Advances a tween the runner plays by one frame.</summary>
    internal void Advance(float deltaTime)
    {
        if (State == TweenState.Waiting)
            BeginNow();
        var duration = Duration;
        loopTime += deltaTime;
        while (loopTime + Clock.WaitTolerance >= duration)
        {
            if (Loops > 0 && loop >= Loops - 1)
            {
                Complete();
                return;
            }
            EndLoop();
            if (!IsActive)
                return;
            if (duration <= 0)
            {
                // An endless loop of no length plays once per frame.
                loopTime = 0;
                break;
            }
            loopTime -= duration;
            // An endless tween only needs its loop's parity (for yoyo), so the count cannot overflow.
            loop = Loops < 0 ? (loop + 1) & 1 : loop + 1;
        }
        Render(loop, (float)Math.Max(loopTime, 0));
    }

    /// <summary>Stops without a callback or another value written: its object is gone, or its scene.</summary>
    internal void StopSilently()
    {
        if (IsActive)
            Finish(TweenState.Killed, StopReason.OwnerLost);
    }

    // ----- played by a sequence -----

    internal void RearmInSequence() => Rearm();

    internal void BeginInSequence()
    {
        if (State == TweenState.Waiting)
            BeginNow();
    }

    /// <summary>Shows it at <paramref name="position"/> seconds into its whole run (a sequence moves only forwards within one of its loops).</summary>
    internal void Seek(float position)
    {
        var duration = Duration;
        var last = Loops - 1;
        var target = duration > 0 ? Math.Min((int)(position / duration), last) : last;
        while (loop < target)
        {
            EndLoop();
            loop++;
        }
        if (position + Clock.WaitTolerance >= TotalDuration)
            RenderEnd();
        else
            Render(loop, position - target * duration);
    }

    /// <summary>Back to its start values, for the next loop of its sequence.</summary>
    internal void Rewind()
    {
        loop = 0;
        loopTime = 0;
        RenderStart();
    }

    internal void InvokeOnComplete() => onComplete?.Invoke();

    /// <summary>Marks it stopped (its sequence stopping stops it too) and lets it let go of what it holds.</summary>
    internal void Finish(TweenState state, StopReason reason)
    {
        State = state;
        Release(reason);
    }

    // ----- what each kind does -----

    /// <summary>Takes the start values; runs once, when it first advances.</summary>
    private protected abstract void Begin();

    /// <summary>Applies its values at <paramref name="time"/> seconds into loop number <paramref name="loopIndex"/>.</summary>
    private protected abstract void Render(int loopIndex, float time);

    /// <summary>Applies its final values.</summary>
    private protected virtual void RenderEnd() => Render(Loops > 0 ? Loops - 1 : loop, Duration);

    private protected virtual void RenderStart() => Render(0, 0);

    /// <summary>Runs between one loop and the next.</summary>
    private protected virtual void EndLoop()
    {
    }

    /// <summary>Lets go of anything it shares with other tweens once it has stopped.</summary>
    private protected virtual void Release(StopReason reason)
    {
    }

    /// <summary>Back to waiting to begin, as when it was made.</summary>
    private protected virtual void Rearm()
    {
        State = TweenState.Waiting;
        begun = false;
        loop = 0;
        loopTime = 0;
        Pass = SequencePass.Pending;
    }

    private protected void ThrowIfBegun(string what)
    {
        if (Root.State != TweenState.Waiting)
            throw new InvalidOperationException($"Cannot change {what} of a tween that has begun or stopped.");
    }

    private void BeginNow()
    {
        State = TweenState.Playing;
        begun = true;
        Begin();
    }

    private void Complete()
    {
        RenderEnd();
        // A callback inside a sequence may have stopped it on the way.
        if (!IsActive)
            return;
        Finish(TweenState.Completed, StopReason.Completed);
        onComplete?.Invoke();
    }
}

internal enum TweenState
{
    Waiting,
    Playing,
    Completed,
    Killed,
}

internal enum StopReason
{
    Completed,
    Killed,
    OwnerLost,
}

internal enum SequencePass
{
    Pending,
    Running,
    Passed,
}

using System.Numerics;

namespace Stockade.Engine.Tweening;

/// <summary>A tween of one value of one target (a position, a scale, a colour) from its start to its end.</summary>
public abstract class ValueTween : Tween
{
    private float duration;
    private int ownerLife;

    private protected ValueTween(TweenRunner runner, float duration, Ease ease = Easing.Default) : base(runner)
    {
        this.duration = Checked(duration);
        Ease = ease;
    }

    public override float Duration => duration;

    public Ease Ease { get; private set; }

    /// <summary>True when its end is its start plus the value it was given (taken when it begins).</summary>
    public bool IsRelative { get; private set; }

    /// <summary>What it animates: a transform, a material or a text label.</summary>
    public abstract object Target { get; }

    public ValueTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Makes its end its start plus the value it was given. Turns, punches and shakes are relative
    /// already, so for them this changes nothing.
    /// </summary>
    public ValueTween SetRelative(bool relative = true)
    {
        ThrowIfBegun("whether it is relative");
        IsRelative = relative;
        return this;
    }

    internal override bool Animates(object target) => ReferenceEquals(Target, target);

    /// <summary>Alive, and in the life it had when the tween was made or restarted: a pooled copy's next life gets none of its last one's tweens.</summary>
    internal sealed override bool IsOwnerAlive() =>
        Owner.Alive && Owner.Life == ownerLife && (OwnerComponent is not { } component || component.Alive);

    internal sealed override void NoteOwnerLife() => ownerLife = Owner.Life;

    /// <summary>The object whose end stops it: the one it animates (for a material: its owner's).</summary>
    private protected abstract SceneObject Owner { get; }

    /// <summary>A component whose destruction stops it too, when it animates one or a component owns it.</summary>
    private protected virtual Component? OwnerComponent => null;

    /// <summary>A new length, for a tween the runner uses again (see <see cref="TransformTweens.ShakeLocalScaleAndForget"/>).</summary>
    private protected void ChangeDuration(float value) => duration = Checked(value);

    private static float Checked(float duration) => duration >= 0 && !float.IsPositiveInfinity(duration)
        ? duration
        : throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite time of zero or more seconds.");

    /// <summary>Applies the value at eased progress <paramref name="eased"/> (0 the start, 1 the end; it may go past either).</summary>
    private protected abstract void Apply(float eased);

    private protected sealed override void Render(int loopIndex, float time)
    {
        var progress = duration > 0 ? Math.Clamp(time / duration, 0f, 1f) : 1f;
        // Odd loops of a yoyo play the same curve backwards.
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
            progress = 1f - progress;
        Apply(Easing.Evaluate(Ease, progress));
    }

    /// <summary>Between <paramref name="from"/> and <paramref name="to"/>, landing exactly on each at 0 and 1.</summary>
    private protected static float Lerp(float from, float to, float t) => from * (1f - t) + to * t;

    private protected static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from * (1f - t) + to * t;
}

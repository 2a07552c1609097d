using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Tweens of a transform, made and started on its scene's runner: each first advances in the next
/// Step and takes its start values then. Unless given an ease they use <see cref="Easing.Default"/>
/// (punches and shakes run on linear time).
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="value"/> (relative: by it).</summary>
    public static ValueTween TweenPosition(this Transform transform, Vector3 value, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new VectorTween(runner, transform, TransformVector.Position, value, duration));
    }

    /// <summary>Moves the local position to <paramref name="value"/> (relative: by it).</summary>
    public static ValueTween TweenLocalPosition(this Transform transform, Vector3 value, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new VectorTween(runner, transform, TransformVector.LocalPosition, value, duration));
    }

    /// <summary>Moves only the world height (Y) to <paramref name="value"/> (relative: by it).</summary>
    public static ValueTween TweenHeight(this Transform transform, float value, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new HeightTween(runner, transform, world: true, value, duration));
    }

    /// <summary>Moves only the local height (Y) to <paramref name="value"/> (relative: by it).</summary>
    public static ValueTween TweenLocalHeight(this Transform transform, float value, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new HeightTween(runner, transform, world: false, value, duration));
    }

    /// <summary>Scales the local scale to <paramref name="value"/> (relative: by adding it).</summary>
    public static ValueTween TweenLocalScale(this Transform transform, Vector3 value, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new VectorTween(runner, transform, TransformVector.LocalScale, value, duration));
    }

    /// <summary>Scales the local scale to <paramref name="value"/> on every axis.</summary>
    public static ValueTween TweenLocalScale(this Transform transform, float value, float duration) =>
        transform.TweenLocalScale(new Vector3(value), duration);

    /// <summary>Turns the local rotation by <paramref name="degrees"/> about the up axis (a full turn or more is kept).</summary>
    public static ValueTween TweenLocalRotation(this Transform transform, float degrees, float duration) =>
        transform.TweenLocalRotation(VectorMath.Up, degrees, duration);

    /// <summary>Turns the local rotation by <paramref name="degrees"/> about <paramref name="axis"/>, an axis of the parent's space.</summary>
    public static ValueTween TweenLocalRotation(this Transform transform, Vector3 axis, float degrees, float duration)
    {
        var runner = Runner(transform);
        return runner.Add(new TurnTween(runner, transform, axis, degrees, duration));
    }

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// swings after the first, each smaller, those past the start reaching <paramref name="elasticity"/>
    /// (0..1) as far; it ends exactly at the start. Punches and shakes of one transform add up.
    /// </summary>
    public static ValueTween PunchLocalScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f)
    {
        var runner = Runner(transform);
        return runner.Add(new PunchScaleTween(runner, transform, punch, duration, vibrato, elasticity));
    }

    /// <summary>
    /// Punches the local scale as <see cref="PunchLocalScale"/> does, for what is punched again and
    /// again (the character's stack at every drop): the caller keeps nothing of the punch, so once it
    /// has ended its tween serves a later punch instead of a new one being made.
    /// <paramref name="onComplete"/> runs when it completes; <see cref="KillTweens"/> stops it as any other.
    /// </summary>
    public static void PunchLocalScaleAndForget(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, Action? onComplete = null)
    {
        var runner = Runner(transform);
        var tween = runner.TakeSparePunch();
        if (tween is null)
            tween = new PunchScaleTween(runner, transform, punch, duration, vibrato, elasticity) { Forgotten = true };
        else
            tween.Reuse(transform, punch, duration, vibrato, elasticity);
        tween.SetOnComplete(onComplete);
        runner.Add(tween);
    }

    /// <summary>
    /// Shakes the local scale by random offsets of length <paramref name="strength"/>,
    /// <paramref name="vibrato"/> a second, each pointing up to <paramref name="randomness"/> degrees
    /// from the last, shrinking to nothing with <paramref name="fadeOut"/>; it ends exactly at the start.
    /// </summary>
    public static ValueTween ShakeLocalScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var runner = Runner(transform);
        return runner.Add(new ShakeScaleTween(runner, transform, duration, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>
    /// Shakes the local scale as <see cref="ShakeLocalScale"/> does, for what is shaken many times a
    /// second: the caller keeps nothing of the shake (nothing is returned), so once it has ended its
    /// tween serves a later shake instead of a new one being made. <paramref name="onComplete"/>
    /// runs when it completes; <see cref="KillTweens"/> stops it as any other.
    /// </summary>
    public static void ShakeLocalScaleAndForget(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, Action? onComplete = null)
    {
        var runner = Runner(transform);
        var shake = runner.TakeSpareShake();
        if (shake is null)
            shake = new ShakeScaleTween(runner, transform, duration, strength, vibrato, randomness, fadeOut) { Forgotten = true };
        else
            shake.Reuse(transform, duration, strength, vibrato, randomness, fadeOut);
        shake.SetOnComplete(onComplete);
        runner.Add(shake);
    }

    /// <summary>Kills every tween of this transform, and every sequence that animates it; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);

    private static TweenRunner Runner(Transform transform) => transform.SceneObject.Scene?.Tweens ??
        throw new InvalidOperationException($"'{transform.Name}' belongs to a template, not to a scene: it cannot be tweened.");
}

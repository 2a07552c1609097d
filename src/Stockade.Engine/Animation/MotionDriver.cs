using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>
/// The running state of one <see cref="AnimatorMotion"/>: each frame it reads its parameters and
/// moves on, then adds its share of the pose. Drivers hold everything they need from the start, so a
/// frame allocates nothing.
/// </summary>
internal abstract class MotionDriver(AnimatorMotion motion)
{
    protected AnimatorMotion Motion { get; } = motion;

    public static MotionDriver Create(AnimatorMotion motion, AnimatorParameters parameters) => motion.Kind switch
    {
        MotionKind.Bob => new BobDriver(motion, parameters),
        MotionKind.Lean => new LeanDriver(motion, parameters),
        MotionKind.Pose => new PoseDriver(motion, parameters),
        MotionKind.OneShot => new OneShotDriver(motion, parameters),
        MotionKind.Fall => new FallDriver(motion, parameters),
        MotionKind.Spin => new SpinDriver(motion),
        _ => throw new InvalidOperationException($"There is no driver for the motion kind {motion.Kind}."),
    };

    /// <summary>True while this motion keeps every other one from playing.</summary>
    public virtual bool HoldsOthersOff(AnimatorParameters parameters) => false;

    /// <summary>
    /// Moves on by <paramref name="deltaTime"/> seconds. <paramref name="heldOff"/>: another motion
    /// holds this one off, so it fades out and drops its triggers.
    /// </summary>
    public abstract void Step(float deltaTime, AnimatorParameters parameters, bool heldOff);

    /// <summary>Adds this motion's offset (rest axes) and turn (own axes, applied before the rest rotation).</summary>
    public abstract void AddPose(ref Vector3 offset, ref Quaternion turn);

    /// <summary>Moves <paramref name="current"/> to <paramref name="target"/> at a full unit per <paramref name="seconds"/>.</summary>
    protected static float Toward(float current, float target, float seconds, float deltaTime)
    {
        if (seconds <= 0f)
            return target;
        var step = deltaTime / seconds;
        return current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
    }

    /// <summary>Eases a linear blend weight so that a motion starts and settles gently.</summary>
    protected static float Smooth(float weight) => weight * weight * (3f - 2f * weight);
}

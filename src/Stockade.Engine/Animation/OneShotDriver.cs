using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>
/// Plays once when its trigger is set, taking the trigger as it starts (a swing, a pop). A trigger
/// set while it plays stays set and starts it again once it is done. Held off, it drops its
/// triggers and lets go of the pose it was in over its fade time.
/// </summary>
internal sealed class OneShotDriver : MotionDriver
{
    private readonly int slot;
    private readonly PartialTurn reach;
    private bool playing;
    private float time;

    // 1 while playing; after the play ends or is cut off, the frozen pose fades out with it.
    private float strength;

    public OneShotDriver(AnimatorMotion motion, AnimatorParameters parameters) : base(motion)
    {
        slot = parameters.Slot(motion.Parameter, ParameterKind.Trigger);
        reach = new PartialTurn(motion.Rotation);
    }

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        var triggered = parameters.Flag(slot);
        if (heldOff)
        {
            if (triggered)
                parameters.Consume(slot);
            playing = false;
        }
        else if (!playing && triggered)
        {
            parameters.Consume(slot);
            playing = true;
            time = 0f;
            strength = 1f;
        }

        if (!playing)
        {
            strength = Toward(strength, 0f, Motion.Fade, deltaTime);
            return;
        }
        time += deltaTime;
        if (time >= Motion.Duration)
        {
            time = Motion.Duration;
            playing = false;
        }
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (strength == 0f)
            return;
        var progress = Motion.Duration > 0f ? Math.Clamp(time / Motion.Duration, 0f, 1f) : 1f;
        var amount = Shape(progress) * strength;
        offset += Motion.Offset * amount;
        turn *= reach.At(amount);
    }

    private float Shape(float progress)
    {
        if (!Motion.Curve.IsEmpty)
            return Motion.Curve.Evaluate(progress);
        return progress >= 1f ? 0f : MathF.Sin(MathF.PI * progress);
    }
}

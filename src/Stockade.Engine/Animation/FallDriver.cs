using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>
/// While its bool is on: falls into the offset and rotation over the duration, gathering speed, and
/// holds every other motion off. Switched off, it gets back up the same way.
/// </summary>
internal sealed class FallDriver : MotionDriver
{
    private readonly int slot;
    private readonly PartialTurn tip;
    private float progress;

    public FallDriver(AnimatorMotion motion, AnimatorParameters parameters) : base(motion)
    {
        slot = parameters.Slot(motion.Parameter, ParameterKind.Bool);
        tip = new PartialTurn(motion.Rotation);
    }

    public override bool HoldsOthersOff(AnimatorParameters parameters) => parameters.Flag(slot);

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        // A fall is never held off: it is what holds the others.
        var on = parameters.Flag(slot);
        progress = Toward(progress, on ? 1f : 0f, Motion.Duration, deltaTime);
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (progress == 0f)
            return;
        var amount = Motion.Curve.IsEmpty ? progress * progress : Motion.Curve.Evaluate(progress);
        offset += Motion.Offset * amount;
        turn *= tip.At(amount);
    }
}

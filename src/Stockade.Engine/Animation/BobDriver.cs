using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>While its bool is on: rises and falls by the offset, leaning by the rotation (a run).</summary>
internal sealed class BobDriver : MotionDriver
{
    private readonly int slot;
    private readonly PartialTurn lean;
    private float weight;
    private float phase;

    public BobDriver(AnimatorMotion motion, AnimatorParameters parameters) : base(motion)
    {
        slot = parameters.Slot(motion.Parameter, ParameterKind.Bool);
        lean = new PartialTurn(motion.Rotation);
    }

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        var on = !heldOff && parameters.Flag(slot);
        weight = Toward(weight, on ? 1f : 0f, Motion.Fade, deltaTime);
        if (weight > 0f)
        {
            phase += deltaTime * Motion.Frequency;
            phase -= MathF.Floor(phase);
        }
        else
        {
            // The next run starts from the bottom of a bob.
            phase = 0f;
        }
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (weight == 0f)
            return;
        var w = Smooth(weight);
        var rise = Motion.Curve.IsEmpty ? 0.5f - 0.5f * MathF.Cos(MathF.Tau * phase) : Motion.Curve.Evaluate(phase);
        offset += Motion.Offset * (rise * w);
        turn *= lean.At(w);
    }
}

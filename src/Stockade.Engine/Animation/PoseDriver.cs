/*
 * Fades a fixed offset and rotation in and out with a bool parameter: Step moves the weight, and
 * AddPose then adds that share of both to the pose being built.
 */
using System.Numerics;

namespace Stockade.Engine.Animation;

/// <summary>While its bool is on: holds the offset and rotation, blending in and out (an aim).</summary>
internal sealed class PoseDriver : MotionDriver
{
    private readonly int slot;
    private readonly PartialTurn pose;
    private float weight;

    public PoseDriver(AnimatorMotion motion, AnimatorParameters parameters) : base(motion)
    {
        slot = parameters.Slot(motion.Parameter, ParameterKind.Bool);
        pose = new PartialTurn(motion.Rotation);
    }

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        // Being held off wins over the bool, and fades the pose out with the same Motion.Fade as
        // switching the bool off.
        var on = !heldOff && parameters.Flag(slot);
        weight = Toward(weight, on ? 1f : 0f, Motion.Fade, deltaTime);
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (weight == 0f)
            return;
        var w = Smooth(weight);
        offset += Motion.Offset * w;
        turn *= pose.At(w);
    }
}

/*
 * Turns two float parameters into a tilt: Step eases the stored forward and side amounts towards
 * their targets, and AddPose scales them to degrees and multiplies the rotation into the shared
 * turn.
 */
using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Animation;

/// <summary>Tilts forward and sideways by two floats (blend values from -1 to 1), easing towards them.</summary>
internal sealed class LeanDriver : MotionDriver
{
    /// <summary>
    /// Slots are list indices from 0 up, so -1 cannot clash with a real one.
    /// </summary>
    private const int None = -1;

    private readonly int forwardSlot;
    private readonly int sideSlot;
    private float forward;
    private float side;

    public LeanDriver(AnimatorMotion motion, AnimatorParameters parameters) : base(motion)
    {
        forwardSlot = motion.Parameter.Length == 0 ? None : parameters.Slot(motion.Parameter, ParameterKind.Float);
        sideSlot = motion.SideParameter.Length == 0 ? None : parameters.Slot(motion.SideParameter, ParameterKind.Float);
    }

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        // With a fade of 0.1 s, going from 0 to 1 takes 0.1 s and from -1 to 1 takes 0.2 s.
        forward = Toward(forward, Target(forwardSlot, parameters, heldOff), Motion.Fade, deltaTime);
        side = Toward(side, Target(sideSlot, parameters, heldOff), Motion.Fade, deltaTime);
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (forward == 0f && side == 0f)
            return;
        // +X tips the top forward (+Z); -Z tips it right (+X).
        turn *= Rotation.Euler(forward * Motion.Angle, 0f, -side * Motion.Angle);
    }

    /// <summary>
    /// Without a parameter, or while held off, the target is level; a value of 1.5 counts as 1.
    /// </summary>
    private static float Target(int slot, AnimatorParameters parameters, bool heldOff) =>
        slot == None || heldOff ? 0f : Math.Clamp(parameters.Number(slot), -1f, 1f);
}

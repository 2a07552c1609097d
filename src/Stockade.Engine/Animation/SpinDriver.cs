using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Animation;

/// <summary>Turns steadily about its axis whenever the animator runs; only a fall stops it.</summary>
internal sealed class SpinDriver(AnimatorMotion motion) : MotionDriver(motion)
{
    private readonly PartialTurn unit = new(motion.Axis, Rotation.DegreesToRadians);
    private float weight = 1f;
    private float degrees;

    public override void Step(float deltaTime, AnimatorParameters parameters, bool heldOff)
    {
        weight = Toward(weight, heldOff ? 0f : 1f, Motion.Fade, deltaTime);
        // Kept within one turn so that a long session loses no precision.
        if (weight > 0f)
            degrees = (degrees + Motion.Speed * deltaTime) % 360f;
    }

    public override void AddPose(ref Vector3 offset, ref Quaternion turn)
    {
        if (weight == 0f)
            return;
        turn *= unit.At(degrees * Smooth(weight));
    }
}

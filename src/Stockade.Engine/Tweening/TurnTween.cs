using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tweening;

/// <summary>
/// Turns a transform's local rotation by an angle about an axis of its parent's space, from the
/// rotation it had when it began. The angle is what is interpolated, so a full turn is a full turn
/// and not a blend between two equal rotations.
/// </summary>
internal sealed class TurnTween(TweenRunner runner, Transform transform, Vector3 axis, float degrees, float duration)
    : ValueTween(runner, duration)
{
    private readonly Vector3 axis = UnitAxis(axis);

    private Quaternion start;

    public override object Target => transform;

    private protected override SceneObject Owner => transform.SceneObject;

    private protected override void Begin() => start = transform.LocalRotation;

    private protected override void Apply(float eased) =>
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * eased * Rotation.DegreesToRadians) * start;

    private static Vector3 UnitAxis(Vector3 axis)
    {
        var unit = VectorMath.Normalized(axis);
        return unit != Vector3.Zero ? unit : throw new ArgumentException("A turn needs an axis of some length.", nameof(axis));
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Physics;

/// <summary>
/// Kinematic moves that walls stop: the body's shape is swept along the move before it is made.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.SweepCastFilterPost sweepHitFilter;

    // The move being swept and the body making it; the cached filters read these (one thread only).
    private JVector sweepDirection;
    private BodyRegistration? sweepingBody;

    /// <summary>
    /// Where a kinematic body moving from <paramref name="from"/> to <paramref name="to"/> can get:
    /// static and kinematic shapes in the way stop it a skin's width short, and what is left of the
    /// move slides along the surface it met (a level move stays level). Dynamic bodies do not stop
    /// it; it pushes them.
    /// </summary>
    private Vector3 Blocked(BodyRegistration registration, Vector3 from, Vector3 to)
    {
        RigidBodyShape? shape = null;
        foreach (var attached in registration.Shapes)
        {
            if (!attached.IsTrigger && attached.Shape is not null)
            {
                shape = attached.Shape;
                break;
            }
        }
        if (shape is null)
            return to;
        var orientation = registration.Body.Orientation;
        sweepingBody = registration;
        try
        {
            var reached = Sweep(shape, orientation, from, to - from, out var normal, out var blocked);
            if (!blocked)
                return reached;
            var rest = to - reached;
            // A level move slides level: along a rounded shape (a rock, a crystal) the surface's
            // slope would otherwise lift a walking character off the ground, a little more each step.
            if (MathF.Abs(rest.Y) < 1e-6f && MathF.Abs(normal.Y) < 0.999f)
                normal = VectorMath.Normalized(normal with { Y = 0 });
            var slide = rest - Vector3.Dot(rest, normal) * normal;
            return slide.LengthSquared() < 1e-10f ? reached : Sweep(shape, orientation, reached, slide, out _, out _);
        }
        finally
        {
            sweepingBody = null;
        }
    }

    private Vector3 Sweep(RigidBodyShape shape, JQuaternion orientation, Vector3 from, Vector3 delta, out Vector3 normal,
        out bool blocked)
    {
        normal = Vector3.Zero;
        blocked = false;
        var length = delta.Length();
        if (length < 1e-6f)
            return from + delta;
        JVector position = from;
        JVector direction = delta;
        sweepDirection = direction;
        if (!world.DynamicTree.SweepCast(shape, orientation, position, direction, 1f, sweepFilter, sweepHitFilter, out _, out _, out _,
                out var hitNormal, out var lambda) || lambda <= 0f)
            return from + delta;
        blocked = true;
        normal = VectorMath.Normalized(hitNormal);
        var allowed = MathF.Max(lambda * length - Skin, 0f) / length;
        return from + delta * allowed;
    }

    private bool AcceptSweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape { Owner: var shape } || shape.IsTrigger || shape.OwnerBody == sweepingBody)
            return false;
        if (shape.OwnerBody is { } body && !body.Owner.IsKinematic)
            return false;
        return sweepingBody is null || sweepingBody.Shapes.Count == 0 ||
               project.LayersCollide(shape.Layer, sweepingBody.Owner.SceneObject.Layer);
    }

    /// <summary>
    /// Only what the move runs into stops it: not a shape the body already overlaps, and not one it
    /// merely slides along (the ground under a walking character touches it, but does not face the
    /// way it walks). Otherwise the first such contact would hide the wall behind it.
    /// </summary>
    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) =>
        result.Lambda > 0f && JVector.Dot(result.Normal, sweepDirection) > 1e-3f * sweepDirection.Length();
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Physics;

/// <summary>
/// The simulated shape of a collider, scaled by its object and never thinner than a hair. A shape
/// that sits at its body's origin and turn knows its collider itself; one placed off it is wrapped in
/// a transformed shape that does.
/// </summary>
internal static class ColliderShapes
{
    public static RigidBodyShape Create(ColliderRegistration registration, Vector3 offset, Quaternion turn)
    {
        var geometry = registration.Collider.Geometry;
        var scale = Abs(registration.Collider.Transform.LossyScale);
        var plain = VectorMath.IsZero(offset) && Rotation.Angle(Quaternion.Identity, turn) < 1e-3f;
        RigidBodyShape shape = geometry.Kind switch
        {
            ShapeKind.Box => plain
                ? new OwnedBox(Positive(geometry.Size * scale), registration)
                : new BoxShape(Positive(geometry.Size * scale)),
            ShapeKind.Sphere => plain
                ? new OwnedSphere(Positive(geometry.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), registration)
                : new SphereShape(Positive(geometry.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))),
            _ => CapsuleOf(geometry, scale, plain ? registration : null),
        };
        return plain ? shape : new OwnedTransformed(shape, offset, JMatrix.CreateFromQuaternion(turn), registration);
    }

    private static RigidBodyShape CapsuleOf(ShapeGeometry geometry, Vector3 scale, ColliderRegistration? owner)
    {
        var radius = Positive(geometry.Radius * MathF.Max(scale.X, scale.Z));
        var length = MathF.Max(geometry.Height * scale.Y - 2f * radius, 0f);
        return owner is null ? new CapsuleShape(radius, length) : new OwnedCapsule(radius, length, owner);
    }

    private static float Positive(float value) => MathF.Max(value, 1e-4f);

    private static JVector Positive(Vector3 value) => new(Positive(value.X), Positive(value.Y), Positive(value.Z));

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

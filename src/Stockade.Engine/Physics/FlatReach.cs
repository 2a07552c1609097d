using System.Numerics;

namespace Stockade.Engine.Physics;

/// <summary>
/// How far a shape reaches out from its centre over the ground, with its object's scale: for a
/// sphere or a capsule its radius; for a box either half of its shorter side (<see cref="Inner"/>:
/// everything that near is inside) or half of its longer side (<see cref="Outer"/>: nothing of it
/// is farther along a side's axis).
/// </summary>
public static class FlatReach
{
    /// <summary>How far the shape surely reaches in every direction; 0 for none.</summary>
    public static float Inner(Collider? shape) => Of(shape, inner: true);

    /// <summary>How far the shape reaches at most along its sides; 0 for none.</summary>
    public static float Outer(Collider? shape) => Of(shape, inner: false);

    private static float Of(Collider? shape, bool inner)
    {
        if (shape is null)
            return 0f;
        var scale = shape.Transform.LossyScale;
        var flat = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return shape switch
        {
            BoxCollider box => Side(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z), inner) / 2f,
            SphereCollider sphere => sphere.Radius * flat,
            CapsuleCollider capsule => capsule.Radius * flat,
            _ => 0f,
        };
    }

    private static float Side(float x, float z, bool inner) => inner ? MathF.Min(x, z) : MathF.Max(x, z);
}

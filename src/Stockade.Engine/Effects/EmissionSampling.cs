using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Effects;

/// <summary>Draws a particle's starting point and direction, in the effect's own axes.</summary>
internal static class EmissionSampling
{
    public static void Sample(EmissionShape shape, float radius, float angleDegrees, GameRandom random,
        out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case EmissionShape.Sphere:
                position = random.InsideUnitSphere() * radius;
                direction = VectorMath.Normalized(position);
                if (direction == Vector3.Zero)
                    direction = UnitVector(random);
                break;
            case EmissionShape.Cone:
                Cone(radius, angleDegrees, random, out position, out direction);
                break;
            default:
                position = Vector3.Zero;
                direction = UnitVector(random);
                break;
        }
    }

    private static void Cone(float radius, float angleDegrees, GameRandom random, out Vector3 position, out Vector3 direction)
    {
        // Uniform over the cap of directions: the cosine of the angle from forward is uniform.
        var half = Math.Clamp(angleDegrees, 0f, 180f) * Rotation.DegreesToRadians;
        var cosine = 1f - random.Value * (1f - MathF.Cos(half));
        var sine = MathF.Sqrt(MathF.Max(0f, 1f - cosine * cosine));
        var around = random.Value * MathF.Tau;
        direction = new Vector3(sine * MathF.Cos(around), sine * MathF.Sin(around), cosine);

        // Uniform over the disc: the square root keeps the middle from crowding.
        var distance = radius * MathF.Sqrt(random.Value);
        var at = random.Value * MathF.Tau;
        position = new Vector3(distance * MathF.Cos(at), distance * MathF.Sin(at), 0f);
    }

    private static Vector3 UnitVector(GameRandom random)
    {
        while (true)
        {
            var v = VectorMath.Normalized(random.InsideUnitSphere());
            if (v != Vector3.Zero)
                return v;
        }
    }
}

using System.Numerics;

namespace Stockade.Engine.Mathematics;

/// <summary>Rotation helpers over <see cref="Quaternion"/>; angles in degrees.</summary>
public static class Rotation
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 57.29578f;

    /// <summary>
    /// The rotation that turns local +Z onto <paramref name="forward"/> and keeps local +Y as close to
    /// <paramref name="up"/> as it can. A zero forward gives the identity; a forward parallel to up
    /// picks another up so that the result is still a proper rotation.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = VectorMath.Normalized(forward);
        if (z == Vector3.Zero)
            return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any right vector perpendicular to z will do.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// A rotation from Euler angles in degrees, applied about Z first, then X, then Y (roll, pitch,
    /// yaw), so that [0, 90, 0] turns the forward axis towards +X.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegreesToRadians);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegreesToRadians);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegreesToRadians);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * DegreesToRadians);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > 0.999999f ? 0f : 2f * MathF.Acos(c) * RadiansToDegrees;
    }

    /// <summary>Normalized linear interpolation along the shorter way, with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(t, 0f, 1f)));

    /// <summary>Spherical interpolation along the shorter way, with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, Math.Clamp(t, 0f, 1f)));

    public static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);
}

using System.Numerics;

namespace Stockade.Engine.Mathematics;

/// <summary>The game's vector conventions: world +X is right, +Y up, +Z forward.</summary>
public static class VectorMath
{
    /// <summary>Below this length a vector normalizes to zero instead of to a noisy direction.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    /// <summary>Two vectors closer than this (squared) count as equal.</summary>
    public const float EqualitySquaredEpsilon = 9.9999994e-11f;

    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(a, b) < EqualitySquaredEpsilon;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < EqualitySquaredEpsilon;

    /// <summary>The distance over the ground between two points, heights left out.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The vector with its vertical part removed.</summary>
    public static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    public static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);
}

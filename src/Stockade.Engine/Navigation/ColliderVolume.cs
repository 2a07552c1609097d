using System.Numerics;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// A collider's shape in world space, taken from its component and transform, with the two questions
/// baking asks of it: how high is its top above a point of the ground plane, and does it reach into
/// an agent's upright column.
/// </summary>
internal readonly struct ColliderVolume
{
    // Upright means the shape's local Y axis is the world's vertical (either way up); then the
    // column test is exact. Tilted shapes are tested at sample points up the column.
    private const float UprightCosine = 0.9999f;

    private readonly ShapeKind kind;
    private readonly Vector3 center;
    private readonly Quaternion rotation;
    private readonly Quaternion inverseRotation;
    private readonly Vector3 halfExtents;
    private readonly float radius;
    private readonly Vector3 segmentStart;
    private readonly Vector3 segmentEnd;
    private readonly bool upright;

    private ColliderVolume(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius,
        float halfSegment)
    {
        this.kind = kind;
        this.center = center;
        this.rotation = rotation;
        inverseRotation = Quaternion.Inverse(rotation);
        this.halfExtents = halfExtents;
        this.radius = radius;
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        segmentStart = center - axis * halfSegment;
        segmentEnd = center + axis * halfSegment;
        upright = MathF.Abs(axis.Y) >= UprightCosine;
    }

    public static ColliderVolume Box(Vector3 center, Quaternion rotation, Vector3 size) =>
        new(ShapeKind.Box, center, rotation, Vector3.Abs(size) * 0.5f, 0, 0);

    public static ColliderVolume Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, default, MathF.Abs(radius), 0);

    /// <summary>A capsule upright along its local Y; <paramref name="height"/> is the whole height, caps included.</summary>
    public static ColliderVolume Capsule(Vector3 center, Quaternion rotation, float radius, float height)
    {
        radius = MathF.Abs(radius);
        return new(ShapeKind.Capsule, center, rotation, default, radius, MathF.Max(0, MathF.Abs(height) * 0.5f - radius));
    }

    /// <summary>The collider's shape in world space, with its object's scale.</summary>
    public static ColliderVolume Of(Collider collider)
    {
        var transform = collider.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var worldCenter = transform.TransformPoint(collider.Center);
        var worldRotation = transform.Rotation;
        return collider switch
        {
            BoxCollider box => Box(worldCenter, worldRotation, box.Size * scale),
            SphereCollider sphere => Sphere(worldCenter, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CapsuleCollider capsule => Capsule(worldCenter, worldRotation, capsule.Radius * MathF.Max(scale.X, scale.Z),
                capsule.Height * scale.Y),
            _ => throw new NotSupportedException($"{collider.GetType().Name} has no shape the navigation surface understands."),
        };
    }

    /// <summary>The world-space box around the shape.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            switch (kind)
            {
                case ShapeKind.Box:
                {
                    var extent = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rotation)) * halfExtents.X +
                                 Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * halfExtents.Y +
                                 Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rotation)) * halfExtents.Z;
                    return (center - extent, center + extent);
                }
                case ShapeKind.Sphere:
                    return (center - new Vector3(radius), center + new Vector3(radius));
                default:
                    return (Vector3.Min(segmentStart, segmentEnd) - new Vector3(radius),
                        Vector3.Max(segmentStart, segmentEnd) + new Vector3(radius));
            }
        }
    }

    /// <summary>The highest point of the shape on the vertical line through (x, z); false when the line misses it.</summary>
    public bool TryGetTop(float x, float z, out float top)
    {
        top = kind switch
        {
            ShapeKind.Box => BoxTop(x, z),
            ShapeKind.Sphere => SphereTop(segmentStart, x, z),
            _ => CapsuleTop(x, z),
        };
        return !float.IsNegativeInfinity(top);
    }

    /// <summary>
    /// Whether the shape reaches into the upright cylinder of <paramref name="columnRadius"/> around
    /// (x, z) between heights <paramref name="bottom"/> and <paramref name="top"/>.
    /// </summary>
    public bool OverlapsColumn(float x, float z, float bottom, float top, float columnRadius)
    {
        switch (kind)
        {
            case ShapeKind.Sphere:
                return VerticalSegmentsWithin(x, z, bottom, top, center.X, center.Z, center.Y, center.Y, columnRadius, radius);
            case ShapeKind.Capsule when upright:
                return VerticalSegmentsWithin(x, z, bottom, top, center.X, center.Z,
                    MathF.Min(segmentStart.Y, segmentEnd.Y), MathF.Max(segmentStart.Y, segmentEnd.Y), columnRadius, radius);
            case ShapeKind.Box when upright:
                return UprightBoxOverlapsColumn(x, z, bottom, top, columnRadius);
            default:
                return TiltedShapeOverlapsColumn(x, z, bottom, top, columnRadius);
        }
    }

    private float BoxTop(float x, float z)
    {
        // The vertical line in the box's own frame is origin + t * direction; clip t against each slab.
        var origin = Vector3.Transform(new Vector3(x, 0, z) - center, inverseRotation);
        var direction = Vector3.Transform(Vector3.UnitY, inverseRotation);
        var low = float.NegativeInfinity;
        var high = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = halfExtents[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (MathF.Abs(o) > h)
                    return float.NegativeInfinity;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            low = MathF.Max(low, MathF.Min(t1, t2));
            high = MathF.Min(high, MathF.Max(t1, t2));
        }
        return low <= high ? high : float.NegativeInfinity;
    }

    private float SphereTop(Vector3 sphereCenter, float x, float z)
    {
        var dx = x - sphereCenter.X;
        var dz = z - sphereCenter.Z;
        var left = radius * radius - dx * dx - dz * dz;
        return left >= 0 ? sphereCenter.Y + MathF.Sqrt(left) : float.NegativeInfinity;
    }

    private float CapsuleTop(float x, float z)
    {
        // A capsule is two spheres and the cylinder between them; the top of the union is the
        // highest of the three tops.
        var top = MathF.Max(SphereTop(segmentStart, x, z), SphereTop(segmentEnd, x, z));
        var axis = segmentEnd - segmentStart;
        var length = axis.Length();
        if (length < 1e-6f)
            return top;
        var u = axis / length;
        var a = 1 - u.Y * u.Y;
        if (a < 1e-6f)
            return top; // upright: the caps already hold the top
        // Distance from (x, t, z) to the axis line squared, as a quadratic in t, equal to radius squared.
        var w0 = new Vector3(x, 0, z) - segmentStart;
        var along = Vector3.Dot(w0, u);
        var b = 2 * (w0.Y - along * u.Y);
        var c = w0.LengthSquared() - along * along - radius * radius;
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0)
            return top;
        var root = MathF.Sqrt(discriminant);
        var low = (-b - root) / (2 * a);
        var high = (-b + root) / (2 * a);
        // Keep the part whose projection on the axis lies between the two cap centres.
        if (MathF.Abs(u.Y) > 1e-7f)
        {
            var t1 = -along / u.Y;
            var t2 = (length - along) / u.Y;
            low = MathF.Max(low, MathF.Min(t1, t2));
            high = MathF.Min(high, MathF.Max(t1, t2));
        }
        else if (along < 0 || along > length)
        {
            return top;
        }
        return low <= high ? MathF.Max(top, high) : top;
    }

    /// <summary>Two upright segments, each swollen by its radius (the first into a flat-ended column): do they touch?</summary>
    private static bool VerticalSegmentsWithin(float x, float z, float bottom, float top, float otherX, float otherZ,
        float otherBottom, float otherTop, float columnRadius, float otherRadius)
    {
        var gap = MathF.Max(0, MathF.Max(bottom, otherBottom) - MathF.Min(top, otherTop));
        var dx = x - otherX;
        var dz = z - otherZ;
        var across = MathF.Max(0, MathF.Sqrt(dx * dx + dz * dz) - columnRadius);
        return across * across + gap * gap <= otherRadius * otherRadius;
    }

    private bool UprightBoxOverlapsColumn(float x, float z, float bottom, float top, float columnRadius)
    {
        var height = MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) * halfExtents.Y;
        if (center.Y + height < bottom || center.Y - height > top)
            return false;
        // In the box's own frame the column is still upright, so the footprint is a rotated rectangle.
        var local = Vector3.Transform(new Vector3(x - center.X, 0, z - center.Z), inverseRotation);
        var outX = MathF.Max(0, MathF.Abs(local.X) - halfExtents.X);
        var outZ = MathF.Max(0, MathF.Abs(local.Z) - halfExtents.Z);
        return outX * outX + outZ * outZ <= columnRadius * columnRadius;
    }

    private bool TiltedShapeOverlapsColumn(float x, float z, float bottom, float top, float columnRadius)
    {
        // Points up the column, close enough that the spheres around them leave no gap worth a cell.
        var samples = Math.Max(2, (int)MathF.Ceiling((top - bottom) / MathF.Max(columnRadius * 0.5f, 0.05f)) + 1);
        for (var i = 0; i < samples; i++)
        {
            var point = new Vector3(x, bottom + (top - bottom) * i / (samples - 1), z);
            if (DistanceTo(point) <= columnRadius)
                return true;
        }
        return false;
    }

    private float DistanceTo(Vector3 point)
    {
        if (kind == ShapeKind.Box)
        {
            var local = Vector3.Transform(point - center, inverseRotation);
            var outside = Vector3.Max(Vector3.Abs(local) - halfExtents, Vector3.Zero);
            return outside.Length();
        }
        var axis = segmentEnd - segmentStart;
        var lengthSquared = axis.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(point - segmentStart, axis) / lengthSquared, 0, 1) : 0;
        return MathF.Max(0, Vector3.Distance(point, segmentStart + axis * t) - radius);
    }
}

/*
 * Gives a collider its sphere geometry from one authored radius, which Geometry reads anew on each
 * call and the setter follows with Refresh.
 */
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    [Authored, Positive(Max = AuthoredLimits.WorldBound)] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    internal override ShapeGeometry Geometry => new(ShapeKind.Sphere, default, radius, 0);
}

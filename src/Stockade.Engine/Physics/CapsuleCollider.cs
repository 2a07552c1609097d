/*
 * Stores a capsule's radius and height in local units and passes them on, unscaled, through
 * Geometry; setting either one marks the shape for rebuilding while the collider is switched on.
 */
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>An upright capsule collider: <see cref="Height"/> is its whole height, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [Authored, Positive(Max = AuthoredLimits.WorldBound)] private float radius = 0.5f;
    [Authored, Positive(Max = AuthoredLimits.WorldBound)] private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Refresh();
        }
    }

    /// <summary>
    /// Height includes the caps, so at scale 1 the defaults leave a straight part of 2 - 2 * 0.5 =
    /// 1.
    /// </summary>
    internal override ShapeGeometry Geometry => new(ShapeKind.Capsule, default, radius, height);
}

using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is its full extent along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    [Authored, Positive(Max = AuthoredLimits.WorldBound)] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Refresh();
        }
    }

    internal override ShapeGeometry Geometry => new(ShapeKind.Box, size, 0, 0);
}

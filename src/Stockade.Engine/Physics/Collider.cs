using System.Numerics;
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or a parent; without one it is static level geometry. Switching the component off takes
/// the shape out of the world; a trigger takes part in no collision and reports overlaps instead
/// (see <see cref="ITriggerReceiver"/>). Its size is read, with the object's scale, when it is
/// switched on.
/// </summary>
public abstract class Collider : Component, IValidatedRecord
{
    [Authored] private bool isTrigger;
    [Authored, Range(-AuthoredLimits.WorldBound, AuthoredLimits.WorldBound)] private Vector3 center;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    /// <summary>The box the collider takes up in the world, as the navigation sees it (for drawing it to an author).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds => Navigation.ColliderVolume.Of(this).Bounds;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Refresh();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Refresh();
        }
    }

    /// <summary>The body the shape is attached to; null for static geometry or while switched off.</summary>
    public Rigidbody? AttachedRigidbody => Registration?.Owner;

    /// <summary>The centre of the shape in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal ColliderRegistration? Registration { get; set; }

    protected internal override void OnEnabled() => Scene.Physics.Add(this);

    protected internal override void OnDisabled() => Scene.Physics.Remove(this);

    /// <summary>Rebuilds the shape when a property that shapes it changes while it is in the world.</summary>
    protected void Refresh()
    {
        if (IsActiveAndEnabled)
            Scene.Physics.MarkDirty(this);
    }

    /// <summary>The shape's geometry, in the object's local units, before the object's scale.</summary>
    internal abstract ShapeGeometry Geometry { get; }

    /// <summary>The shape with its object's scale (and its parents') must fit in the world, or the physics engine refuses it.</summary>
    void IValidatedRecord.Validate(ContentValidation validation)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var geometry = Geometry;
        var extent = geometry.Kind switch
        {
            ShapeKind.Box => geometry.Size * scale,
            ShapeKind.Sphere => new Vector3(2 * geometry.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            _ => new Vector3(2 * geometry.Radius * MathF.Max(scale.X, scale.Z), geometry.Height * scale.Y, 2 * geometry.Radius * MathF.Max(scale.X, scale.Z)),
        };
        var reach = Vector3.Abs(WorldCenter) + extent / 2;
        var bound = (float)AuthoredLimits.WorldBound;
        if (!(MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z)) <= bound))
        {
            validation.Error($"the shape, with the scale of its object and its parents, reaches {ValueRangeAttribute.Text(MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z)))} " +
                             $"units from the origin; the world ends {ValueRangeAttribute.Text(bound)} units from it");
        }
    }
}

/// <summary>A box, sphere or capsule (upright along local Y), in local units.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Size, float Radius, float Height);

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

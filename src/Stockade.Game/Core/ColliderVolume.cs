using System.Runtime.CompilerServices;
using Stockade.Engine.Physics;
using Stockade.Reading;

namespace Stockade.Game.Core;

/// <summary>
/// A collider read as a volume of the level. One volume is kept per collider, so the same collider
/// always reads as the same volume, and reading it allocates nothing.
/// </summary>
public sealed class ColliderVolume : IVolume
{
    private static readonly ConditionalWeakTable<Collider, ColliderVolume> Volumes = new();

    private readonly Collider collider;

    private ColliderVolume(Collider collider) => this.collider = collider;

    public static ColliderVolume Of(Collider collider) => Volumes.GetValue(collider, static c => new ColliderVolume(c));

    /// <summary>The volume of <paramref name="collider"/>; null for none.</summary>
    public static ColliderVolume? OfAny(Collider? collider) => collider is null ? null : Of(collider);

    /// <summary>The first shape on <paramref name="owner"/>'s object, trigger or not; null when it has none.</summary>
    public static ColliderVolume? FirstShapeOn(Component owner) => OfAny(owner.GetComponent<Collider>());

    /// <summary>The first trigger volume on <paramref name="owner"/>'s object, which the character walks into; null when it has none.</summary>
    public static ColliderVolume? FirstTriggerOn(Component owner)
    {
        var components = owner.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: true } trigger)
                return Of(trigger);
        }
        return null;
    }

    public Vector3 Centre => collider.WorldCenter;

    public float InnerReach => FlatReach.Inner(collider);

    public float OuterReach => FlatReach.Outer(collider);

    public bool IsSwitchedOn => collider.IsActiveAndEnabled;

    /// <summary>A box is read in its own axes, with its object's scale; any other shape by its inner reach from its centre.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        if (collider is BoxCollider box)
        {
            var local = collider.Transform.InverseTransformPoint(point) - box.Center;
            var scale = collider.Transform.LossyScale;
            return MathF.Abs(local.X * scale.X) <= MathF.Abs(box.Size.X * scale.X) / 2f - margin
                && MathF.Abs(local.Z * scale.Z) <= MathF.Abs(box.Size.Z * scale.Z) / 2f - margin;
        }
        return VectorMath.FlatDistance(collider.WorldCenter, point) <= FlatReach.Inner(collider) - margin;
    }

    public override string ToString() => $"volume of {collider}";
}

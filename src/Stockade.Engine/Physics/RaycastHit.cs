using System.Numerics;

namespace Stockade.Engine.Physics;

/// <summary>Where a ray met a shape.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

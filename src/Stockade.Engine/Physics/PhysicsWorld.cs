using System.Numerics;
using Jitter2.Dynamics;

namespace Stockade.Engine.Physics;

/// <summary>A scene's physics: bodies, shapes, triggers and queries over a rigid-body world.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Add(Collider collider)
    {
    }

    internal void Remove(Collider collider)
    {
    }

    internal void Add(Rigidbody body)
    {
    }

    internal void Remove(Rigidbody body)
    {
    }

    internal void MarkDirty(Collider collider)
    {
    }

    internal void ApplyMotionType(BodyRegistration registration)
    {
    }

    internal void MovePosition(BodyRegistration registration, Vector3 position)
    {
    }

    internal void MoveRotation(BodyRegistration registration, Quaternion rotation)
    {
    }

    internal void Step(float stepLength)
    {
    }

    public void Dispose()
    {
    }
}

internal sealed class BodyRegistration(PhysicsWorld world, Rigidbody owner, RigidBody body)
{
    public PhysicsWorld World { get; } = world;
    public Rigidbody Owner { get; } = owner;
    public RigidBody Body { get; } = body;
}

internal sealed class ColliderRegistration(Collider collider)
{
    public Collider Collider { get; } = collider;
    public Rigidbody? Owner { get; set; }
}

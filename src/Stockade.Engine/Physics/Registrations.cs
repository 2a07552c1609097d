using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Stockade.Engine.Physics;

/// <summary>A rigid body in the world: the component, its simulated body, the shapes attached to it.</summary>
internal sealed class BodyRegistration(PhysicsWorld world, Rigidbody owner, RigidBody body)
{
    public PhysicsWorld World { get; } = world;
    public Rigidbody Owner { get; } = owner;
    public RigidBody Body { get; } = body;
    public List<ColliderRegistration> Shapes { get; } = [];

    /// <summary>The pose last taken from or given to the object's transform: a different one means code moved it.</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation;

    /// <summary>Where a kinematic body is to be after the next step.</summary>
    public Vector3? PendingPosition;
    public Quaternion? PendingRotation;

    /// <summary>The pending pose is where navigation has already put the object: the step carries the body there and the object keeps its pose.</summary>
    public bool FollowsObject;
}

/// <summary>A collider in the world: its shape, and the body it hangs on (its own static body when it has no rigid body).</summary>
internal sealed class ColliderRegistration(PhysicsWorld world, Collider collider)
{
    public PhysicsWorld World { get; } = world;
    public Collider Collider { get; } = collider;

    public RigidBodyShape? Shape;
    public BodyRegistration? OwnerBody;
    public RigidBody? StaticBody;
    public bool IsTrigger;
    public bool Dirty;
    public bool Removed;
    public Vector3 LastPosition;
    public Quaternion LastRotation;

    /// <summary>For a trigger: the shapes inside it after the last step, and a scratch set for the next.</summary>
    public HashSet<ColliderRegistration>? Inside;
    public HashSet<ColliderRegistration>? NowInside;

    public Rigidbody? Owner => OwnerBody?.Owner;

    public int Layer => Collider.SceneObject.Layer;
}

/// <summary>A shape that knows which collider it belongs to, so queries can hand the collider back.</summary>
internal interface IOwnedShape
{
    ColliderRegistration Owner { get; }
}

internal sealed class OwnedBox(Jitter2.LinearMath.JVector size, ColliderRegistration owner) : BoxShape(size), IOwnedShape
{
    public ColliderRegistration Owner { get; } = owner;
}

internal sealed class OwnedSphere(float radius, ColliderRegistration owner) : SphereShape(radius), IOwnedShape
{
    public ColliderRegistration Owner { get; } = owner;
}

internal sealed class OwnedCapsule(float radius, float length, ColliderRegistration owner) : CapsuleShape(radius, length), IOwnedShape
{
    public ColliderRegistration Owner { get; } = owner;
}

internal sealed class OwnedTransformed(RigidBodyShape shape, Jitter2.LinearMath.JVector translation,
    Jitter2.LinearMath.JMatrix transform, ColliderRegistration owner) : TransformedShape(shape, translation, transform), IOwnedShape
{
    public ColliderRegistration Owner { get; } = owner;
}

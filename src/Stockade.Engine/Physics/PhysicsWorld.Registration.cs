/*
 * Ties collider and rigid body components to their counterparts in the simulation through a
 * registration, which is null while a component is outside the world. Adding or changing a
 * collider only marks it dirty, leaving its shape to a later sync, while a rigid body gets its
 * simulated body at once. Bodies joining or leaving mark the affected colliders dirty so that
 * these are attached anew. Move requests make a dynamic body jump, but give a kinematic one a
 * pending target that the next step turns into velocity.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stockade.Engine.Physics;

/// <summary>
/// Colliders and rigid bodies joining and leaving the world, and what their components ask of it.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void Add(Collider collider)
    {
        if (disposed || collider.Registration is not null)
            return;
        var registration = new ColliderRegistration(this, collider);
        collider.Registration = registration;
        colliders.Add(registration);
        MarkDirty(registration);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Registration is not { } registration || registration.World != this)
            return;
        // After disposal only the bookkeeping is undone, so the component still lets go of its
        // registration.
        if (!disposed)
            Detach(registration);
        registration.Removed = true;
        colliders.Remove(registration);
        dirty.Remove(registration);
        collider.Registration = null;
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (disposed || rigidbody.Registration is not null)
            return;
        var body = world.CreateRigidBody();
        var transform = rigidbody.Transform;
        body.Tag = rigidbody;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        body.AffectedByGravity = rigidbody.UseGravity;
        body.Damping = (Math.Clamp(rigidbody.LinearDamping, 0f, 1f), Math.Clamp(rigidbody.AngularDamping, 0f, 1f));
        body.Friction = MathF.Max(rigidbody.Friction, 0f);
        body.Restitution = Math.Clamp(rigidbody.Bounciness, 0f, 1f);
        // Starting from the transform's own pose keeps ReadPoses from taking the new body for one
        // moved by code.
        var registration = new BodyRegistration(this, rigidbody, body)
        {
            LastPosition = transform.Position,
            LastRotation = transform.Rotation,
        };
        rigidbody.Registration = registration;
        bodies.Add(registration);
        ApplyMotionType(registration);
        // Colliders on this object or below it may have been static or on a body further up until
        // now.
        MarkSubtreeDirty(rigidbody.SceneObject);
    }

    internal void Remove(Rigidbody rigidbody)
    {
        if (rigidbody.Registration is not { } registration || registration.World != this)
            return;
        rigidbody.Registration = null;
        bodies.Remove(registration);
        if (disposed)
            return;
        // Its shapes find a new home: a body further up, or the static world.
        foreach (var shape in registration.Shapes.ToArray())
        {
            // The loop runs over a copy, so detaching may change the body's shape list.
            Detach(shape);
            MarkDirty(shape);
        }
        world.Remove(registration.Body);
    }

    /// <summary>
    /// A collider outside the world is ignored; its current values are read once it joins.
    /// </summary>
    internal void MarkDirty(Collider collider)
    {
        if (collider.Registration is { } registration)
            MarkDirty(registration);
    }

    internal void ApplyMotionType(BodyRegistration registration)
    {
        var body = registration.Body;
        // A frozen rotation keeps contacts from turning a dynamic body; a kinematic one turns only
        // when told to, and must still be able to.
        body.AllowedMotion = registration.Owner.FreezeRotation && !registration.Owner.IsKinematic ? MotionAxes.Linear : MotionAxes.All;
        if (registration.Owner.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A body made kinematic keeps its velocity otherwise; it must stand still until moved.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            // Only kinematic bodies use up pending targets; one kept here would pull the body away
            // if it turned kinematic again.
            registration.PendingPosition = null;
            registration.PendingRotation = null;
            registration.FollowsObject = false;
            UpdateMass(registration);
            // WriteBackPoses skips inactive dynamic bodies, so the body is woken to have its
            // motion reach the object.
            body.SetActivationState(true);
        }
    }

    internal void MovePosition(BodyRegistration registration, Vector3 position)
    {
        if (!registration.Owner.IsKinematic)
        {
            Teleport(registration, position, registration.Body.Orientation);
            return;
        }
        EnsureSynced();
        // Moves asked for before the same step chain: after a free move from 0 to 2, a move to 5
        // is checked from 2, not from 0.
        var from = registration.PendingPosition ?? (Vector3)registration.Body.Position;
        registration.PendingPosition = Blocked(registration, from, position);
        // Moved by code as well: the object follows the body after the step.
        registration.FollowsObject = false;
    }

    internal void MoveRotation(BodyRegistration registration, Quaternion rotation)
    {
        if (!registration.Owner.IsKinematic)
        {
            Teleport(registration, registration.Body.Position, rotation);
            return;
        }
        // Unlike a move, a turn is not checked against obstacles.
        registration.PendingRotation = Quaternion.Normalize(rotation);
        registration.FollowsObject = false;
    }
}

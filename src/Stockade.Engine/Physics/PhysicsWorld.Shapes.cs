/*
 * Ties a collider registration to a simulated shape and undoes that tie. Attach, run for dirty
 * colliders when the world is synced, detaches first and builds afresh, so one path serves new,
 * altered and switched-off colliders. FindOwner decides whether the shape joins a rigid body or
 * gets a static one of its own; Detach reverses whichever was chosen, and UpdateMass follows on a
 * rigid body.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Stockade.Engine.Physics;

/// <summary>
/// A collider's shape on the body it belongs to, or on a static body of its own when no rigid body
/// holds it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void Attach(ColliderRegistration registration)
    {
        Detach(registration);
        var collider = registration.Collider;
        if (!collider.IsActiveAndEnabled)
            return;
        var owner = FindOwner(collider);
        // Set only after Detach has read the old value, which tells it which overlap sets to clean
        // up.
        registration.IsTrigger = collider.IsTrigger;
        if (owner is not null)
        {
            var bodyTransform = owner.Owner.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            // Undoes the body's turn to give the centre in body space: with the body at (10, 0, 0)
            // turned 90 degrees about Y, a centre at (10, 0, -1) becomes (1, 0, 0).
            var offset = Vector3.Transform(collider.WorldCenter - bodyTransform.Position, inverse);
            var turn = inverse * collider.Transform.Rotation;
            var shape = ColliderShapes.Create(registration, offset, turn);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(registration);
            registration.Shape = shape;
            registration.OwnerBody = owner;
            UpdateMass(owner);
        }
        else
        {
            var transform = collider.Transform;
            var body = world.CreateRigidBody();
            body.Tag = collider;
            body.MotionType = MotionType.Static;
            // The body itself takes the transform's pose below, so the shape carries only the
            // scaled centre; a turn here would apply twice.
            var shape = ColliderShapes.Create(registration, collider.Center * ColliderShapes.Abs(transform.LossyScale), Quaternion.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = transform.Position;
            body.Orientation = transform.Rotation;
            registration.Shape = shape;
            registration.StaticBody = body;
            registration.LastPosition = transform.Position;
            registration.LastRotation = transform.Rotation;
            statics.Add(registration);
        }
        if (registration.IsTrigger)
        {
            registration.Inside ??= [];
            registration.NowInside ??= [];
            triggers.Add(registration);
        }
    }

    private void Detach(ColliderRegistration registration)
    {
        if (registration.Shape is not { } shape)
            return;
        if (registration.OwnerBody is { } owner)
        {
            owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Remove(registration);
            registration.OwnerBody = null;
            UpdateMass(owner);
        }
        else if (registration.StaticBody is { } body)
        {
            world.Remove(body);
            registration.StaticBody = null;
            statics.Remove(registration);
        }
        registration.Shape = null;
        if (registration.IsTrigger)
        {
            // A trigger switched off forgets what was inside it, and tells nobody.
            triggers.Remove(registration);
            // With the set empty, shapes that still overlap after a re-attach are reported as
            // entering again.
            registration.Inside!.Clear();
        }
        else
        {
            // A shape switched off inside a trigger leaves it without a notification.
            foreach (var trigger in triggers)
                trigger.Inside!.Remove(registration);
        }
    }

    /// <summary>
    /// Searches from the collider's own object upwards; a body without a registration is passed
    /// over, so a parent's may be taken instead.
    /// </summary>
    private static BodyRegistration? FindOwner(Collider collider)
    {
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            var components = transform.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Registration: { } registration })
                    return registration;
            }
        }
        return null;
    }

    private static void UpdateMass(BodyRegistration registration)
    {
        var body = registration.Body;
        // Inertia is worked out from the attached shapes, so a body left with none is skipped; a
        // mass of 0 becomes 0.001.
        if (body.MotionType == MotionType.Dynamic && body.Shapes.Count > 0)
            body.SetMassInertia(MathF.Max(registration.Owner.Mass, 1e-3f));
    }
}

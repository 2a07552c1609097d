using System.Numerics;
using Jitter2.LinearMath;

namespace Stockade.Engine.Physics;

/// <summary>
/// Poses between objects and bodies: read in before a step, kinematic targets turned into
/// velocities, written back after it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Objects moved by code since the last step: their bodies jump to where the objects are.</summary>
    private void ReadPoses()
    {
        foreach (var registration in bodies)
        {
            var transform = registration.Owner.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != registration.LastPosition || rotation != registration.LastRotation)
                Teleport(registration, position, rotation);
        }
        foreach (var registration in statics)
        {
            var transform = registration.Collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == registration.LastPosition && rotation == registration.LastRotation)
                continue;
            registration.StaticBody!.Position = position;
            registration.StaticBody.Orientation = rotation;
            registration.LastPosition = position;
            registration.LastRotation = rotation;
        }
    }

    private static void Teleport(BodyRegistration registration, Vector3 position, Quaternion rotation)
    {
        // Each of the body's pose setters refits its shapes in the broad phase; writing the
        // position straight into its data first lets the orientation's setter refit them once.
        registration.Body.Data.Position = position;
        registration.Body.Orientation = rotation;
        registration.LastPosition = position;
        registration.LastRotation = rotation;
        registration.PendingPosition = null;
        registration.PendingRotation = null;
        registration.FollowsObject = false;
    }

    /// <summary>
    /// The object of a kinematic body has been put where the body is to be after the next step,
    /// by something that keeps it clear of walls itself (navigation keeps agents on walkable cells):
    /// the step carries the body there at the velocity that gets it there, unswept. A jump would
    /// refit each of its shapes in the broad phase at once and drop its contacts; carried, a shape is
    /// refitted only when it leaves the room its box in the tree keeps for motion. A dynamic body
    /// jumps, as after any move by code.
    /// </summary>
    internal void FollowObject(BodyRegistration registration)
    {
        if (!registration.Owner.IsKinematic)
            return;
        var transform = registration.Owner.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (position == registration.LastPosition && rotation == registration.LastRotation)
            return;
        registration.PendingPosition = position;
        registration.PendingRotation = Quaternion.Normalize(rotation);
        registration.LastPosition = position;
        registration.LastRotation = rotation;
        registration.FollowsObject = true;
    }

    /// <summary>A kinematic body reaches its target in one step by moving at the velocity that gets it there.</summary>
    private void SetKinematicVelocities(float stepLength)
    {
        foreach (var registration in bodies)
        {
            if (!registration.Owner.IsKinematic)
                continue;
            var body = registration.Body;
            body.Velocity = registration.PendingPosition is { } target
                ? (target - (Vector3)body.Position) / stepLength
                : JVector.Zero;
            body.AngularVelocity = registration.PendingRotation is { } turn
                ? AngularVelocity(body.Orientation, turn, stepLength)
                : JVector.Zero;
        }
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float stepLength)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0)
            delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / stepLength);
    }

    private void WriteBackPoses()
    {
        foreach (var registration in bodies)
        {
            var body = registration.Body;
            var kinematic = registration.Owner.IsKinematic;
            if (kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (registration.PendingPosition is null && registration.PendingRotation is null)
                    continue;
                registration.PendingPosition = null;
                registration.PendingRotation = null;
                // The object is already where the body went (within rounding); writing it back
                // would only move it by that rounding.
                if (registration.FollowsObject)
                {
                    registration.FollowsObject = false;
                    continue;
                }
            }
            else if (!body.IsActive)
            {
                continue;
            }
            var transform = registration.Owner.Transform;
            transform.SetPositionAndRotation(body.Position, body.Orientation);
            // Keep what the transform holds now, so that only a later change by code counts as a move.
            registration.LastPosition = transform.Position;
            registration.LastRotation = transform.Rotation;
        }
    }
}

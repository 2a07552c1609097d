using Jitter2.Collision;

namespace Stockade.Engine.Physics;

/// <summary>
/// Trigger notifications: what overlaps each trigger after a step, against what did after the one
/// before.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerEvent> events = new(64);

    /// <summary>
    /// Compares what overlaps each trigger now with what did after the last step, then tells both
    /// sides of every change: enter for new overlaps, leave for ended ones. Only pairs in which at
    /// least one side has a rigid body count, as static geometry never moves into anything.
    /// </summary>
    private void UpdateTriggers()
    {
        events.Clear();
        foreach (var trigger in triggers)
        {
            if (trigger.Shape is not { RigidBody: { } triggerBody } triggerShape)
                continue;
            var now = trigger.NowInside!;
            now.Clear();
            FindCandidates(triggerShape.WorldBoundingBox);
            var triggerOrientation = triggerBody.Orientation;
            var triggerPosition = triggerBody.Position;
            foreach (var proxy in candidates)
            {
                if (proxy is not IOwnedShape { Owner: var other } || other == trigger || other.IsTrigger ||
                    other.Shape is not { RigidBody: { } otherBody } otherShape)
                    continue;
                if ((other.OwnerBody is null && trigger.OwnerBody is null) || (other.OwnerBody is not null && other.OwnerBody == trigger.OwnerBody))
                    continue;
                if (!project.LayersCollide(trigger.Layer, other.Layer))
                    continue;
                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(triggerShape, otherShape, triggerOrientation, otherOrientation, triggerPosition, otherPosition))
                    now.Add(other);
            }
            foreach (var other in trigger.Inside!)
            {
                if (!now.Contains(other))
                    events.Add(new TriggerEvent(trigger, other, Enter: false));
            }
            foreach (var other in now)
            {
                if (!trigger.Inside.Contains(other))
                    events.Add(new TriggerEvent(trigger, other, Enter: true));
            }
            (trigger.Inside, trigger.NowInside) = (now, trigger.Inside);
        }
        foreach (var (trigger, other, enter) in events)
        {
            // Earlier notifications may have switched either side off.
            if (trigger.Removed || other.Removed || trigger.Shape is null || other.Shape is null)
                continue;
            Notify(trigger, other.Collider, enter);
            if (trigger.Removed || other.Removed || trigger.Shape is null || other.Shape is null)
                continue;
            Notify(other, trigger.Collider, enter);
        }
    }

    /// <summary>Tells the components of a shape's object, and of its body's object if that is another, about <paramref name="other"/>.</summary>
    private static void Notify(ColliderRegistration side, Collider other, bool enter)
    {
        var own = side.Collider.SceneObject;
        NotifyObject(own, other, enter);
        if (side.Owner?.SceneObject is { } bodyObject && bodyObject != own)
            NotifyObject(bodyObject, other, enter);
    }

    private static void NotifyObject(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerReceiver receiver || !components[i].IsActiveAndEnabled)
                continue;
            if (enter)
                receiver.OnTriggerEnter(other);
            else
                receiver.OnTriggerExit(other);
        }
    }

    private readonly record struct TriggerEvent(ColliderRegistration Trigger, ColliderRegistration Other, bool Enter);
}

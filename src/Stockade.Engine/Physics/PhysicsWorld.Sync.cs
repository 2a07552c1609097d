namespace Stockade.Engine.Physics;

/// <summary>
/// Keeping the world in step with the scene before it is stepped or asked: shapes whose collider
/// changed are attached again, and objects moved by code since the last look move their bodies.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void EnsureSynced()
    {
        var stamp = Stamp();
        if (stamp == syncedAt && dirty.Count == 0)
            return;
        var profile = Scene.Engine.Profile;
        var started = profile?.BeginNested() ?? 0;
        ApplyDirty();
        ReadPoses();
        syncedAt = stamp;
        profile?.EndNested(FrameSection.PhysicsSync, started);
    }

    private (long, long) Stamp() => (Scene.Engine.Clock.FrameCount, Scene.Engine.Clock.PhysicsStepCount);

    private void MarkDirty(ColliderRegistration registration)
    {
        if (registration.Dirty || registration.Removed)
            return;
        registration.Dirty = true;
        dirty.Add(registration);
    }

    private void MarkSubtreeDirty(SceneObject root)
    {
        // Index loops: a foreach over the read-only lists would allocate an enumerator per object.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registration: { } registration })
                MarkDirty(registration);
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MarkSubtreeDirty(children[i].SceneObject);
    }

    private void ApplyDirty()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            var registration = dirty[i];
            registration.Dirty = false;
            if (!registration.Removed)
                Attach(registration);
        }
        dirty.Clear();
    }
}

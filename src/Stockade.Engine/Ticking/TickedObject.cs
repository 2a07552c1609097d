namespace Stockade.Engine;

/// <summary>
/// A component whose per-frame work comes through its scene's one <see cref="TickDispatcher"/>
/// instead of through per-object engine calls. It receives <see cref="Tick"/> once per frame,
/// <see cref="PhysicsTick"/> once per physics step and <see cref="LateTick"/> once per frame after
/// the routines, exactly while it is enabled, in the order in which objects were enabled.
/// </summary>
public abstract class TickedObject : Component
{
    /// <summary>The dispatcher that calls this object, or null while it is not registered.</summary>
    internal TickDispatcher? RegisteredWith;

    protected internal sealed override void OnEnabled()
    {
        OnTickedEnabled();
        // The hook may have switched the object off again; then it must not join.
        if (IsActiveAndEnabled)
            TickDispatcher.GetOrCreate(Scene).Register(this);
    }

    protected internal sealed override void OnDisabled()
    {
        RegisteredWith?.Unregister(this);
        OnTickedDisabled();
    }

    /// <summary>The enabled hook: runs before the object joins the dispatcher.</summary>
    protected virtual void OnTickedEnabled()
    {
    }

    /// <summary>The disabled hook: runs after the object has left the dispatcher.</summary>
    protected virtual void OnTickedDisabled()
    {
    }

    protected internal virtual void Tick()
    {
    }

    protected internal virtual void PhysicsTick()
    {
    }

    protected internal virtual void LateTick()
    {
    }
}

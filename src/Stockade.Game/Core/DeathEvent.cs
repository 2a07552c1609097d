namespace Stockade.Game.Core;

/// <summary>
/// The handlers of an <see cref="IDamagable.OnDead"/> event. Raising it calls the handlers
/// subscribed at that moment in subscription order (one added twice runs twice), and skips every
/// handler that belongs to a scene object that has already been destroyed: a bullet that has hit
/// and vanished is not called when its target dies later.
/// </summary>
public sealed class DeathEvent
{
    private Action<IDamagable>? handlers;

    public bool HasHandlers => handlers is not null;

    public void Add(Action<IDamagable>? handler) => handlers += handler;

    public void Remove(Action<IDamagable>? handler) => handlers -= handler;

    public void Raise(IDamagable dying)
    {
        var subscribed = handlers;
        if (subscribed is null)
            return;
        foreach (var handler in subscribed.GetInvocationList())
        {
            if (BelongsToDestroyedObject(handler.Target))
                continue;
            ((Action<IDamagable>)handler)(dying);
        }
    }

    private static bool BelongsToDestroyedObject(object? owner) => owner switch
    {
        Component component => !component.IsAlive(),
        SceneObject sceneObject => !sceneObject.IsAlive(),
        _ => false,
    };
}

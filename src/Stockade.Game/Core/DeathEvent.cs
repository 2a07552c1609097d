namespace Stockade.Game.Core;

/// <summary>
/// The handlers of an <see cref="IDamagable.OnDead"/> event. Raising it calls the handlers
/// subscribed at that moment in subscription order (one added twice runs twice), and skips every
/// handler that belongs to a scene object that has already been destroyed: a bullet that has hit
/// and vanished is not called when its target dies later.
/// </summary>
/// <remarks>
/// Every shot in flight subscribes to its target and leaves again when it lands, many times a
/// second, so the handlers are a list rather than a combined delegate (which is rebuilt, and its
/// list copied, on every change), and a raise copies them into a buffer it keeps.
/// </remarks>
public sealed class DeathEvent
{
    private readonly List<Action<IDamagable>> handlers = [];
    private List<Action<IDamagable>>? raising;

    public bool HasHandlers => handlers.Count > 0;

    /// <summary>True when <paramref name="handler"/> (a single one) is subscribed.</summary>
    public bool Contains(Action<IDamagable> handler) => handlers.Contains(handler);

    public void Add(Action<IDamagable>? handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            handlers.Add(handler);
            return;
        }
        foreach (var single in handler.GetInvocationList())
            handlers.Add((Action<IDamagable>)single);
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>, as removing from a delegate does.</summary>
    public void Remove(Action<IDamagable>? handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            var at = handlers.LastIndexOf(handler);
            if (at >= 0)
                handlers.RemoveAt(at);
            return;
        }
        RemoveLastRun(handler.GetInvocationList());
    }

    public void Raise(IDamagable dying)
    {
        if (handlers.Count == 0)
            return;
        // A handler that raises this event again gets a buffer of its own.
        var called = raising ?? [];
        raising = null;
        called.AddRange(handlers);
        try
        {
            foreach (var handler in called)
            {
                if (BelongsToDestroyedObject(handler.Target))
                    continue;
                handler(dying);
            }
        }
        finally
        {
            called.Clear();
            raising = called;
        }
    }

    /// <summary>Takes out the last place where the combined handler's parts follow one another, or nothing.</summary>
    private void RemoveLastRun(Delegate[] run)
    {
        for (var start = handlers.Count - run.Length; start >= 0; start--)
        {
            var matches = true;
            for (var i = 0; i < run.Length && matches; i++)
                matches = handlers[start + i].Equals(run[i]);
            if (matches)
            {
                handlers.RemoveRange(start, run.Length);
                return;
            }
        }
    }

    private static bool BelongsToDestroyedObject(object? owner) => owner switch
    {
        Component component => !component.IsAlive(),
        SceneObject sceneObject => !sceneObject.IsAlive(),
        _ => false,
    };
}

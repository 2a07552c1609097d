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
/// list copied, on every change), made with room for a volley's shots and the towers aiming at the
/// unit, so that it does not grow while the unit fights; a raise copies them into a buffer that
/// raises share.
/// </remarks>
public sealed class DeathEvent
{
    private const int Room = 16;

    /// <summary>Buffers of raises that have ended; a raise inside a raise takes another one.</summary>
    [ThreadStatic] private static Stack<List<Action<IDamagable>>>? spareBuffers;

    private readonly List<Action<IDamagable>> handlers = new(Room);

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
        var spare = spareBuffers ??= new Stack<List<Action<IDamagable>>>();
        var called = spare.TryPop(out var buffer) ? buffer : new List<Action<IDamagable>>(Room);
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
            spare.Push(called);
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

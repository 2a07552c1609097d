namespace Stockade.Engine;

/// <summary>
/// The handlers of an event that its listeners may not outlive: a data asset's event heard by the
/// objects of one scene after another, a unit's death heard by the shots flying at it. Raising it
/// calls the handlers subscribed at that moment in subscription order (one added twice runs twice;
/// one removed during a raise still runs this time), and skips, and lets go of, every handler whose
/// component or scene object has been destroyed since it subscribed (a pooled copy's next life
/// counts as another object). A listener therefore never has to leave when it goes.
/// </summary>
/// <remarks>
/// The handlers are a list rather than a combined delegate, which is rebuilt, and its list copied,
/// on every change; a raise copies them into a buffer that raises share, so raising allocates nothing.
/// </remarks>
public abstract class OwnedHandlers<THandler> where THandler : Delegate
{
    /// <summary>Buffers of raises that have ended; a raise inside a raise takes another one.</summary>
    [ThreadStatic] private static Stack<List<Subscription>>? spareBuffers;

    private readonly List<Subscription> handlers;

    protected OwnedHandlers(int room) => handlers = new List<Subscription>(room);

    public bool HasHandlers => handlers.Count > 0;

    /// <summary>True when <paramref name="handler"/> (a single one) is subscribed.</summary>
    public bool Contains(THandler handler)
    {
        foreach (var subscription in handlers)
        {
            if (subscription.Handler.Equals(handler))
                return true;
        }
        return false;
    }

    public void Add(THandler? handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            handlers.Add(new Subscription(handler));
            return;
        }
        foreach (var single in handler.GetInvocationList())
            handlers.Add(new Subscription((THandler)single));
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>, as removing from a delegate does.</summary>
    public void Remove(THandler? handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            for (var at = handlers.Count - 1; at >= 0; at--)
            {
                if (handlers[at].Handler.Equals(handler))
                {
                    handlers.RemoveAt(at);
                    return;
                }
            }
            return;
        }
        RemoveLastRun(handler.GetInvocationList());
    }

    /// <summary>
    /// The handlers to call now, in order, in a buffer to hand back with <see cref="EndRaise"/>; those
    /// of destroyed objects are let go on the way.
    /// </summary>
    protected List<Subscription> BeginRaise()
    {
        var spare = spareBuffers ??= new Stack<List<Subscription>>();
        var called = spare.TryPop(out var buffer) ? buffer : new List<Subscription>(handlers.Count);
        var kept = 0;
        for (var i = 0; i < handlers.Count; i++)
        {
            var subscription = handlers[i];
            if (subscription.IsGone)
                continue;
            handlers[kept++] = subscription;
            called.Add(subscription);
        }
        handlers.RemoveRange(kept, handlers.Count - kept);
        return called;
    }

    protected static void EndRaise(List<Subscription> called)
    {
        called.Clear();
        spareBuffers!.Push(called);
    }

    /// <summary>Takes out the last place where the combined handler's parts follow one another, or nothing.</summary>
    private void RemoveLastRun(Delegate[] run)
    {
        for (var start = handlers.Count - run.Length; start >= 0; start--)
        {
            var matches = true;
            for (var i = 0; i < run.Length && matches; i++)
                matches = handlers[start + i].Handler.Equals(run[i]);
            if (matches)
            {
                handlers.RemoveRange(start, run.Length);
                return;
            }
        }
    }

    /// <summary>One handler, and the life of the scene object it belongs to when it subscribed.</summary>
    protected readonly struct Subscription
    {
        private readonly SceneObject? owner;
        private readonly Component? component;
        private readonly int life;

        public Subscription(THandler handler)
        {
            Handler = handler;
            component = handler.Target as Component;
            owner = component?.SceneObject ?? handler.Target as SceneObject;
            life = owner?.Life ?? 0;
        }

        public THandler Handler { get; }

        /// <summary>Its object has been destroyed, or is a pooled copy living another life, since it subscribed.</summary>
        public bool IsGone =>
            owner is not null && (!owner.IsAlive() || owner.Life != life || component is not null && !component.IsAlive());

        /// <summary>Its object is still there now (a handler earlier in the same raise may have ended it).</summary>
        public bool IsStillThere => !IsGone;
    }
}

/// <summary>An event without arguments whose listeners may not outlive it (see <see cref="OwnedHandlers{THandler}"/>).</summary>
public sealed class OwnedEvent(int room = 4) : OwnedHandlers<Action>(room)
{
    public void Raise()
    {
        if (!HasHandlers)
            return;
        var called = BeginRaise();
        try
        {
            foreach (var subscription in called)
            {
                if (subscription.IsStillThere)
                    subscription.Handler();
            }
        }
        finally
        {
            EndRaise(called);
        }
    }
}

/// <summary>An event with one argument whose listeners may not outlive it (see <see cref="OwnedHandlers{THandler}"/>).</summary>
public sealed class OwnedEvent<T>(int room = 4) : OwnedHandlers<Action<T>>(room)
{
    public void Raise(T value)
    {
        if (!HasHandlers)
            return;
        var called = BeginRaise();
        try
        {
            foreach (var subscription in called)
            {
                if (subscription.IsStillThere)
                    subscription.Handler(value);
            }
        }
        finally
        {
            EndRaise(called);
        }
    }
}

namespace Stockade.Engine;

/// <summary>
/// Calls every enabled <see cref="TickedObject"/> of its scene: the engine calls the dispatcher once
/// per frame, once per physics step and once per late step, and it calls the objects in the order
/// they registered. One per scene, made on a new object when the first ticked object is enabled.
/// </summary>
public sealed class TickDispatcher : Component, IFrameStep, IPhysicsStep, ILateStep
{
    public const string ObjectName = "Tick Dispatcher";

    private readonly CallList<TickedObject> ticked = new();

    /// <summary>Number of registered objects.</summary>
    public int Count => ticked.Count;

    /// <summary>The object at a place in the calling order.</summary>
    public TickedObject this[int index] => ticked[index];

    /// <summary>
    /// The scene's dispatcher; made when there is none. When several exist the first found stays
    /// and the others are destroyed.
    /// </summary>
    public static TickDispatcher GetOrCreate(Scene scene)
    {
        if (scene.Dispatcher.IsAlive() && scene.Dispatcher.IsActiveAndEnabled)
            return scene.Dispatcher;
        var found = scene.FindAll<TickDispatcher>();
        TickDispatcher dispatcher;
        if (found.Count == 0)
        {
            dispatcher = scene.CreateObject(ObjectName).AddComponent<TickDispatcher>();
        }
        else
        {
            dispatcher = found[0];
            for (var i = 1; i < found.Count; i++)
                scene.Destroy(found[i].SceneObject);
        }
        scene.Dispatcher = dispatcher;
        return dispatcher;
    }

    internal void Register(TickedObject item)
    {
        if (item.RegisteredWith == this)
            return;
        item.RegisteredWith?.Unregister(item);
        ReportEngineCallbacks(item);
        ticked.Add(item);
        item.RegisteredWith = this;
    }

    internal void Unregister(TickedObject item)
    {
        if (item.RegisteredWith != this)
            return;
        ticked.Remove(item);
        item.RegisteredWith = null;
    }

    void IFrameStep.FrameStep()
    {
        var pass = ticked.BeginPass();
        try
        {
            foreach (var item in pass)
                item.Tick();
        }
        finally
        {
            ticked.EndPass();
        }
    }

    void IPhysicsStep.PhysicsStep()
    {
        var pass = ticked.BeginPass();
        try
        {
            foreach (var item in pass)
                item.PhysicsTick();
        }
        finally
        {
            ticked.EndPass();
        }
    }

    void ILateStep.LateStep()
    {
        var pass = ticked.BeginPass();
        try
        {
            foreach (var item in pass)
                item.LateTick();
        }
        finally
        {
            ticked.EndPass();
        }
    }

    protected internal override void OnDestroyed()
    {
        // Objects still registered here will join the scene's next dispatcher when enabled again.
        for (var i = 0; i < ticked.Count; i++)
            ticked[i].RegisteredWith = null;
    }

    /// <summary>
    /// A ticked object that also takes the engine's own per-frame calls would run twice a frame:
    /// that is a programming fault, reported once per class.
    /// </summary>
    private void ReportEngineCallbacks(TickedObject item)
    {
        if (item is not (IFrameStep or IPhysicsStep or ILateStep))
            return;
        var type = item.GetType().Name;
        Engine.ReportOnce(type, $"{type} is a ticked object but also takes the engine's own per-frame calls; " +
                                "it is called twice a frame. Move that work into Tick, PhysicsTick or LateTick.");
    }
}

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
        if (scene.Dispatcher is { } cached && cached.CanServe)
            return cached;
        var found = scene.FindAll<TickDispatcher>().Where(d => d.CanServe).ToList();
        TickDispatcher dispatcher;
        if (found.Count == 0)
        {
            dispatcher = scene.CreateObject(ObjectName).AddComponent<TickDispatcher>();
        }
        else
        {
            dispatcher = found[0];
            for (var i = 1; i < found.Count; i++)
                scene.DestroyComponent(found[i]);
        }
        scene.Dispatcher = dispatcher;
        return dispatcher;
    }

    /// <summary>
    /// Will be called by the engine: switched on and on an active object. During scene set-up its own
    /// enabled hook may not have run yet, and one queued for destruction still hands everything it
    /// holds, in order, to its successor when it goes.
    /// </summary>
    private bool CanServe => !Destroyed && Enabled && SceneObject.ActiveInHierarchy && (HookEnabled || !Created);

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

    // An object that joined during the engine's pass, before this dispatcher's turn, has not had its
    // start step yet: it is first called in the next pass, after it has started.

    void IFrameStep.FrameStep()
    {
        var pass = ticked.BeginPass();
        try
        {
            if (Engine.Profile is { PerClass: true } profile)
            {
                foreach (var item in pass)
                {
                    if (item.Started)
                        profile.Call(item, static i => i.Tick(), "Tick");
                }
                return;
            }
            foreach (var item in pass)
            {
                if (item.Started)
                    item.Tick();
            }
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
            if (Engine.Profile is { PerClass: true } profile)
            {
                foreach (var item in pass)
                {
                    if (item.Started)
                        profile.Call(item, static i => i.PhysicsTick(), "PhysicsTick");
                }
                return;
            }
            foreach (var item in pass)
            {
                if (item.Started)
                    item.PhysicsTick();
            }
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
            if (Engine.Profile is { PerClass: true } profile)
            {
                foreach (var item in pass)
                {
                    if (item.Started)
                        profile.Call(item, static i => i.LateTick(), "LateTick");
                }
                return;
            }
            foreach (var item in pass)
            {
                if (item.Started)
                    item.LateTick();
            }
        }
        finally
        {
            ticked.EndPass();
        }
    }

    /// <summary>
    /// A dispatcher that stops (destroyed, switched off, its object deactivated) hands its objects,
    /// in their order, to the scene's next dispatcher, so that nothing stops ticking with it.
    /// </summary>
    protected internal override void OnDisabled()
    {
        var scene = SceneObject.Scene;
        if (scene is null || !scene.IsLoaded || scene.IsUnloading || ticked.Count == 0)
        {
            Release();
            return;
        }
        var moving = new List<TickedObject>(ticked.Count);
        for (var i = 0; i < ticked.Count; i++)
            moving.Add(ticked[i]);
        Release();
        foreach (var item in moving)
        {
            if (item.IsActiveAndEnabled && item.Alive)
                GetOrCreate(scene).Register(item);
        }
    }

    private void Release()
    {
        for (var i = 0; i < ticked.Count; i++)
            ticked[i].RegisteredWith = null;
        ticked.Clear();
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

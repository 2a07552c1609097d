using System.Numerics;
using System.Runtime.ExceptionServices;
using Stockade.Engine.Content;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;

namespace Stockade.Engine;

/// <summary>
/// A loaded scene: its objects, the calls they registered for, their routines, their start steps
/// still to run and the objects queued for destruction at the end of the frame.
/// </summary>
public sealed class Scene
{
    // Queued starts and delayed destructions note the object's life: a pooled copy parked and taken
    // again meanwhile is a new copy, which must not get what was meant for the old one.
    private readonly List<(Component Component, int Life)> pendingStarts = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(SceneObject Target, int Life, double Due)> delayedDestroys = [];
    private Dictionary<TemplateAsset, TemplatePool>? pools;
    private bool rootsDirty;
    private PhysicsWorld? physics;
    private NavigationSystem? navigation;
    private TweenRunner? tweens;
    private UISystem? ui;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Container = new Container(this, engine.Services);
        Routines = new RoutineRunner(engine.Clock);
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    /// <summary>The scene's dependency container, filled by its installers.</summary>
    public Container Container { get; }

    /// <summary>False once the scene has been replaced by another.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>True while the scene's objects are being destroyed because it is replaced or the game ends.</summary>
    public bool IsUnloading { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    /// <summary>The scene's rigid bodies, colliders, triggers and queries; made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>The scene's walkable surface and its agents; made on first use.</summary>
    public NavigationSystem Navigation => navigation ??= new NavigationSystem(this);

    /// <summary>The scene's running tweens; made on first use.</summary>
    public TweenRunner Tweens => tweens ??= new TweenRunner(this);

    /// <summary>The scene's interface input: clicks, focus and the joystick; made on first use.</summary>
    public UISystem UI => ui ??= new UISystem(this);

    internal PhysicsWorld? PhysicsIfUsed => physics;
    internal NavigationSystem? NavigationIfUsed => navigation;
    internal TweenRunner? TweensIfUsed => tweens;
    internal UISystem? UIIfUsed => ui;

    internal List<SceneObject> RootList { get; } = [];

    internal CallList<IFrameStep> FrameSteps { get; } = new();
    internal CallList<IPhysicsStep> PhysicsSteps { get; } = new();
    internal CallList<ILateStep> LateSteps { get; } = new();

    /// <summary>
    /// The cameras between their enabled and disabled hooks, in no particular order: with one of
    /// them the main camera is known without searching the scene (see <see cref="Rendering.Camera.Main"/>).
    /// </summary>
    internal List<Rendering.Camera> EnabledCameras { get; } = [];
    internal RoutineRunner Routines { get; }
    internal TickDispatcher? Dispatcher { get; set; }

    /// <summary>Creates an empty, active object at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ThrowIfCannotCreateUnder(parent, name, template: null);
        var created = new SceneObject(name, this);
        if (parent is not null)
            created.Transform.SetParent(parent, keepWorldPose: false);
        Attach(created);
        return created;
    }

    /// <summary>
    /// Creates a copy of a template at a world position and rotation, under <paramref name="parent"/>
    /// when given. Its creation steps run now; its start steps before its next frame.
    /// </summary>
    public T Create<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        Instantiate(template, parent, (position, rotation), container: null);

    /// <summary>Creates a copy of a template under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public T Create<T>(Template<T> template, Transform? parent = null) where T : class =>
        Instantiate(template, parent, pose: null, container: null);

    /// <summary>
    /// Creates a copy of a template as <see cref="Create{T}(Template{T}, Vector3, Quaternion, Transform?)"/>
    /// does, reusing one of its copies destroyed before: for what is made and destroyed many times a
    /// second (shots, hit effects, pop-ups). A copy destroyed on its own is parked instead of left to
    /// the garbage collector (it reads as destroyed; no search finds it); taken again, it is put back
    /// to the template and its run-time fields to a new component's, and its steps run as a new
    /// copy's. So nothing may hold on to a pooled copy once it is destroyed: it comes back as the
    /// next one. A template with a component whose state cannot be put back is copied afresh, with
    /// a warning in the log.
    /// </summary>
    public T CreatePooled<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        Instantiate(template, parent, (position, rotation), container: null, pooled: true);

    /// <summary>Creates a pooled copy of a template under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public T CreatePooled<T>(Template<T> template, Transform? parent = null) where T : class =>
        Instantiate(template, parent, pose: null, container: null, pooled: true);

    internal T Instantiate<T>(Template<T> template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose,
        Container? container, bool pooled = false) where T : class
    {
        ThrowIfCannotCreateUnder(parent, name: null, template);
        var pool = pooled ? PoolOf(template.Asset) : null;
        var root = pool?.Take() ?? Cloner.Clone(template.Asset.Root, this);
        root.Pool = pool;
        // Inject before the copy is hung anywhere: a missing binding leaves nothing behind.
        container?.InjectHierarchy(root, template.Path);
        if (parent is not null)
            root.Transform.SetParent(parent, keepWorldPose: false);
        if (pose is { } p)
            root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        Attach(root);
        return Template<T>.Select(root);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (!target.Alive || target.DestroyQueued || target.Scene != this)
            return;
        target.DestroyQueued = true;
        destroyQueue.Add(target);
    }

    /// <summary>Destroys one component (not its object) at the end of the frame.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.SceneObject.Scene != this || !component.Alive || component.DestroyQueued)
            return;
        component.DestroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys the object at the end of the first frame that is <paramref name="delay"/> seconds of game time from now.</summary>
    public void Destroy(SceneObject target, float delay)
    {
        if (delay <= 0)
        {
            Destroy(target);
            return;
        }
        if (target.Alive && target.Scene == this)
            delayedDestroys.Add((target, target.Life, Engine.Clock.TimeAsDouble + delay));
    }

    /// <summary>Every component of type T on active objects (or on all objects), in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in RootList)
        {
            if (root.Alive)
                root.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootList)
        {
            if (!root.Alive)
                continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds an object by its path of names from the scene's root, such as "/HUD/Timer".</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in RootList)
        {
            if (root.Alive && root.Name == parts[0])
                return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
        }
        return null;
    }

    // ----- driven by the engine -----

    /// <summary>Makes a built hierarchy part of the scene and runs its activation callbacks.</summary>
    internal void Attach(SceneObject root)
    {
        var subtree = SceneObject.ListPool.Rent();
        try
        {
            root.MarkLive(subtree);
        }
        finally
        {
            SceneObject.ListPool.Return(subtree);
        }
        if (root.Transform.Parent is null)
            RootList.Add(root);
        root.RefreshActiveState();
    }

    /// <summary>Makes every root of a freshly built scene live, then runs all activation callbacks.</summary>
    internal void AttachAll(IReadOnlyList<SceneObject> roots)
    {
        var all = new List<SceneObject>();
        foreach (var root in roots)
        {
            root.MarkLive(all);
            RootList.Add(root);
        }
        var changed = new List<SceneObject>();
        SceneObject.SetFlagsForScene(RootList, changed);
        SceneObject.RunActivationCallbacks(changed);
    }

    internal void RegisterSteps(Component component)
    {
        if (component is IFrameStep frame)
            FrameSteps.Add(frame);
        if (component is IPhysicsStep physics)
            PhysicsSteps.Add(physics);
        if (component is ILateStep late)
            LateSteps.Add(late);
        if (component is Rendering.Camera camera)
            EnabledCameras.Add(camera);
    }

    internal void UnregisterSteps(Component component)
    {
        if (component is IFrameStep frame)
            FrameSteps.Remove(frame);
        if (component is IPhysicsStep physics)
            PhysicsSteps.Remove(physics);
        if (component is ILateStep late)
            LateSteps.Remove(late);
        if (component is Rendering.Camera camera)
            EnabledCameras.Remove(camera);
    }

    internal void QueueStart(Component component)
    {
        component.StartQueued = true;
        pendingStarts.Add((component, component.SceneObject.Life));
    }

    /// <summary>Runs the start steps of components enabled since the last call, including any they create.</summary>
    internal void FlushPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var (component, life) = pendingStarts[i];
            if (component.SceneObject.Life != life)
                continue;
            component.StartQueued = false;
            // A component disabled before its first frame starts when it is next enabled.
            if (component.Started || !component.HookEnabled || !component.Alive)
                continue;
            component.Started = true;
            component.OnStart();
        }
        pendingStarts.Clear();
    }

    /// <summary>Destroys what was queued during the frame, including what the when-destroyed steps queue.</summary>
    internal void ProcessDestruction()
    {
        var now = Engine.Clock.TimeAsDouble;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, life, due) = delayedDestroys[i];
            if (target.Life != life || !target.Alive)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (due <= now + Clock.WaitTolerance)
            {
                Destroy(target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // When-destroyed steps may queue more; a step that throws does not keep the rest alive.
        ExceptionDispatchInfo? failure = null;
        int components = 0, objects = 0;
        while (components < componentDestroyQueue.Count || objects < destroyQueue.Count)
        {
            try
            {
                if (components < componentDestroyQueue.Count)
                {
                    var component = componentDestroyQueue[components++];
                    component.SceneObject.DestroyComponentNow(component);
                }
                else
                {
                    destroyQueue[objects++].DestroyNow();
                }
            }
            catch (Exception e)
            {
                failure ??= ExceptionDispatchInfo.Capture(e);
            }
        }
        componentDestroyQueue.Clear();
        destroyQueue.Clear();
        if (rootsDirty)
        {
            RootList.RemoveAll(static o => !o.Alive);
            rootsDirty = false;
        }
        failure?.Throw();
    }

    internal void MarkRootsDirty() => rootsDirty = true;

    /// <summary>Destroys every object now (their when-destroyed steps run); the scene is then empty.</summary>
    internal void Unload()
    {
        IsUnloading = true;
        // When-destroyed steps may create or queue more objects; keep going until nothing is left.
        for (var round = 0; RootList.Count > 0 || destroyQueue.Count > 0; round++)
        {
            if (round == 100)
                throw new InvalidOperationException($"Scene '{Name}' keeps creating objects while it is unloaded.");
            foreach (var root in RootList.ToArray())
                Destroy(root);
            delayedDestroys.Clear();
            ProcessDestruction();
        }
        pendingStarts.Clear();
        if (pools is not null)
        {
            foreach (var pool in pools.Values)
                pool.Clear();
            pools.Clear();
        }
        Routines.StopAll();
        tweens?.KillAll();
        physics?.Dispose();
        IsLoaded = false;
    }

    /// <summary>The template's pool in this scene, made on first use; null for a template whose copies cannot be reused.</summary>
    private TemplatePool? PoolOf(TemplateAsset template)
    {
        if (!Engine.ReusesObjects)
            return null;
        pools ??= new Dictionary<TemplateAsset, TemplatePool>(ReferenceEqualityComparer.Instance);
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template);
            pools.Add(template, pool);
            if (pool.Refusal is { } refusal)
                Engine.ReportOnce($"pool:{template.Path}", $"Copies of template '{template.Path}' are made afresh each time: {refusal}.");
        }
        return pool.Refusal is null ? pool : null;
    }

    /// <summary>What is being created is named only when it fails: shots and effects are created many times a second.</summary>
    private void ThrowIfCannotCreateUnder(Transform? parent, string? name, object? template)
    {
        if (IsLoaded && (parent is null || (parent.SceneObject.CanHoldChildren && parent.SceneObject.Scene == this)))
            return;
        var what = name is not null ? $"'{name}'" : template?.ToString();
        if (!IsLoaded)
            throw new InvalidOperationException($"Cannot create {what}: scene '{Name}' has been unloaded.");
        if (parent is not null && (!parent.SceneObject.CanHoldChildren || parent.SceneObject.Scene != this))
            throw new InvalidOperationException($"Cannot create {what} under '{parent.Name}': it is destroyed or in another scene.");
    }
}

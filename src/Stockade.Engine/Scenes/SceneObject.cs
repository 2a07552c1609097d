using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;

namespace Stockade.Engine;

/// <summary>
/// An object of a scene (or of a template, when it has no scene): a transform, an active flag, a
/// name, a tag, a layer and its components.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private ObjectState state;

    /// <summary>Creates an object outside any scene (a template part); scenes create live ones.</summary>
    public SceneObject(string name) : this(name, null)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>The object layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set => field = (uint)value < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for template parts.</summary>
    public Scene? Scene { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    internal bool Alive => state is ObjectState.Detached or ObjectState.Live;

    internal bool Live => state == ObjectState.Live;

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// How many lives the object has ended in a pool. Whatever was queued for an earlier life (a
    /// start step, a delayed destruction, a tween) notes the life and is dropped when it differs.
    /// </summary>
    internal int Life { get; private set; }

    /// <summary>For the root of a copy made by <see cref="Scene.CreatePooled{T}(Content.Template{T}, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>: where it is parked when destroyed.</summary>
    internal TemplatePool? Pool { get; set; }

    /// <summary>Its when-destroyed steps are running: nothing may be put under it any more.</summary>
    internal bool Dying { get; private set; }

    /// <summary>New objects may be created under this one.</summary>
    internal bool CanHoldChildren => Live && !Dying;

    /// <summary>Content file and JSON path the object was authored at, for messages.</summary>
    internal string? Origin { get; set; }

    /// <summary>While content is loaded: the JSON path of the entry in the file being built that made this object.</summary>
    internal string? EntryPath { get; set; }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
            return;
        ActiveSelf = value;
        if (Live)
            RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (!Alive)
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.SceneObject = this;
        components.Add(component);
        if (Live && ActiveInHierarchy)
            Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && state != ObjectState.Detached && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // An index loop: a foreach over the read-only list would allocate an enumerator per object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.Alive)
                continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && state != ObjectState.Detached && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Alive)
                children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Transform.HierarchyPath();

    // ----- lifecycle, driven by the scene -----

    internal void OnComponentSwitched(Component component)
    {
        if (!Live || !ActiveInHierarchy)
            return;
        if (component.Enabled)
            Activate(component);
        else
            Disable(component);
    }

    internal int RootIndex() => Scene is null ? -1 : Scene.RootList.IndexOf(this);

    internal void BeforeParentChange()
    {
        if (Live && Transform.Parent is null)
            Scene!.RootList.Remove(this);
    }

    internal void AfterParentChange()
    {
        if (!Live)
            return;
        if (Transform.Parent is null)
            Scene!.RootList.Add(this);
        RefreshActiveState();
    }

    /// <summary>Makes a built hierarchy part of its scene (no callbacks yet).</summary>
    internal void MarkLive(List<SceneObject> subtree)
    {
        CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            o.state = ObjectState.Live;
            o.ActiveInHierarchy = false;
        }
    }

    /// <summary>
    /// Brings the active flags of this object and its descendants up to date, then runs the callbacks
    /// of every object whose state changed: all flags first, so that a creation step that searches
    /// the scene already sees every object that is about to become active.
    /// </summary>
    internal void RefreshActiveState()
    {
        var changed = ListPool.Rent();
        try
        {
            var parentActive = Transform.Parent is null ? Live : Transform.Parent.SceneObject.ActiveInHierarchy;
            SetFlags(parentActive, changed);
            RunActivationCallbacks(changed);
        }
        finally
        {
            ListPool.Return(changed);
        }
    }

    /// <summary>
    /// Runs the creation and enabled (or disabled) hooks of the objects whose state changed. A hook
    /// that throws does not stop the others: every component still ends in its object's state, and
    /// the first exception is thrown again at the end.
    /// </summary>
    internal static void RunActivationCallbacks(List<SceneObject> objects)
    {
        ExceptionDispatchInfo? failure = null;
        foreach (var o in objects)
        {
            if (!o.Live)
                continue;
            var activeNow = o.ActiveInHierarchy;
            for (var i = 0; i < o.components.Count; i++)
            {
                // A callback may switch the object again; act on what it is at this moment.
                if (o.ActiveInHierarchy != activeNow || !o.Live)
                    break;
                var component = o.components[i];
                try
                {
                    if (activeNow)
                    {
                        o.Activate(component);
                    }
                    else
                    {
                        o.Disable(component);
                        component.StopAllRoutines();
                    }
                }
                catch (Exception e)
                {
                    failure ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }
        failure?.Throw();
    }

    internal static void SetFlagsForScene(List<SceneObject> roots, List<SceneObject> changed)
    {
        foreach (var root in roots)
            root.SetFlags(true, changed);
    }

    private void SetFlags(bool parentActive, List<SceneObject> changed)
    {
        var now = ActiveSelf && parentActive && Live;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            changed.Add(this);
        }
        // Index loops over the children: a foreach over the read-only list would allocate an enumerator per object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Live)
                children[i].SceneObject.SetFlags(now, changed);
        }
    }

    private void Activate(Component component)
    {
        if (component.Destroyed)
            return;
        if (!component.Created)
        {
            component.Created = true;
            component.OnCreate();
            if (!ActiveInHierarchy || !Live)
                return;
        }
        if (!component.Enabled || component.HookEnabled)
            return;
        component.HookEnabled = true;
        Scene!.RegisterSteps(component);
        if (!component.Started && !component.StartQueued)
            Scene.QueueStart(component);
        component.OnEnabled();
    }

    private void Disable(Component component)
    {
        if (!component.HookEnabled)
            return;
        component.HookEnabled = false;
        Scene!.UnregisterSteps(component);
        component.OnDisabled();
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Alive)
                children[i].SceneObject.CollectSubtree(into);
        }
    }

    /// <summary>
    /// Destroys this object and its descendants now: disabled hooks, then when-destroyed steps, then
    /// every object reads as absent. The scene calls this at the end of the frame. A hook that throws
    /// does not stop the destruction; the first exception is thrown again once it is complete.
    /// </summary>
    internal void DestroyNow()
    {
        if (state is ObjectState.Destroyed or ObjectState.Parked)
            return;
        var subtree = ListPool.Rent();
        ExceptionDispatchInfo? failure = null;
        var hooksDone = false;
        try
        {
            CollectSubtree(subtree);
            foreach (var o in subtree)
                o.Dying = true;

            foreach (var o in subtree)
            {
                if (!o.Live)
                    continue;
                o.ActiveInHierarchy = false;
                for (var i = 0; i < o.components.Count; i++)
                {
                    try
                    {
                        o.components[i].StopAllRoutines();
                        o.Disable(o.components[i]);
                    }
                    catch (Exception e)
                    {
                        failure ??= ExceptionDispatchInfo.Capture(e);
                    }
                }
            }
            foreach (var o in subtree)
            {
                for (var i = 0; i < o.components.Count; i++)
                {
                    try
                    {
                        o.components[i].Finish();
                    }
                    catch (Exception e)
                    {
                        failure ??= ExceptionDispatchInfo.Capture(e);
                    }
                }
            }
            hooksDone = true;
        }
        finally
        {
            // A pooled copy is parked rather than destroyed, unless a hook failed (its state is
            // anyone's guess), its hierarchy is no longer the template's, or the scene is going.
            var parking = hooksDone && failure is null && Pool is { } pool && !Scene!.IsUnloading && pool.Fits(this);
            foreach (var o in subtree)
            {
                o.state = parking ? ObjectState.Parked : ObjectState.Destroyed;
                if (parking)
                    o.Life++;
            }
            var parent = Transform.Parent;
            if (parent is null)
                Scene?.MarkRootsDirty();
            else
                parent.RemoveDeadChildren();
            ListPool.Return(subtree);
            if (parking)
                Pool!.Park(this);
        }
        failure?.Throw();
    }

    /// <summary>Brings a parked copy's objects back to being built, as the cloner leaves a new copy (see <see cref="Content.Cloner.Restore"/>).</summary>
    internal void StartNextLife()
    {
        state = ObjectState.Detached;
        ActiveInHierarchy = false;
        DestroyQueued = false;
        Dying = false;
    }

    /// <summary>A parked copy's objects are destroyed for good: its scene is going.</summary>
    internal void EndParkedLife()
    {
        if (state != ObjectState.Parked)
            return;
        state = ObjectState.Destroyed;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.EndParkedLife();
    }

    /// <summary>Destroys one component now (disabled hook, then when-destroyed step) and removes it.</summary>
    internal void DestroyComponentNow(Component component)
    {
        if (component.Destroyed || !components.Contains(component))
            return;
        try
        {
            component.StopAllRoutines();
            if (Live)
                Disable(component);
            component.Finish();
        }
        finally
        {
            components.Remove(component);
        }
    }

    private enum ObjectState
    {
        /// <summary>A template part, or an object being built that is not yet part of its scene.</summary>
        Detached,
        Live,

        /// <summary>A pooled copy between two lives: it reads as destroyed until it is taken again.</summary>
        Parked,
        Destroyed,
    }

    /// <summary>Reusable lists for hierarchy walks; activation can nest, so several may be out at once.</summary>
    internal static class ListPool
    {
        [ThreadStatic] private static Stack<List<SceneObject>>? free;

        public static List<SceneObject> Rent()
        {
            free ??= new Stack<List<SceneObject>>();
            return free.Count > 0 ? free.Pop() : new List<SceneObject>();
        }

        public static void Return(List<SceneObject> list)
        {
            list.Clear();
            free!.Push(list);
        }
    }
}

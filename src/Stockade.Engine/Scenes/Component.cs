using System.Collections;

namespace Stockade.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Components get a creation step when their object
/// first becomes active, a start step before their first frame, enabled and disabled hooks, and a
/// when-destroyed step. Per-frame work comes through <see cref="IFrameStep"/>, <see cref="IPhysicsStep"/>
/// and <see cref="ILateStep"/>, or through the tick dispatcher for <see cref="TickedObject"/>s.
/// Constructors and field initialisers must not reach the scene: they also run for templates.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool HookEnabled;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal List<RoutineHandle>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The live scene this component is in.</summary>
    public Scene Scene => SceneObject.Scene ??
        throw new InvalidOperationException($"'{SceneObject.Name}' belongs to a template, not to a scene.");

    public GameEngine Engine => Scene.Engine;

    public Clock Clock => Scene.Engine.Clock;

    /// <summary>False once the component or its object has been destroyed (see <see cref="AliveExtensions"/>).</summary>
    internal bool Alive => !Destroyed && SceneObject.Alive;

    /// <summary>The component's own switch; it runs only while enabled and its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject.OnComponentSwitched(this);
        }
    }

    /// <summary>True between its enabled hook and its disabled hook.</summary>
    public bool IsActiveAndEnabled => HookEnabled;

    /// <summary>Runs once, when the object first becomes active (for a loaded scene: before any start step).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs once, before the component's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs when the object is destroyed, if the creation step ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>
    /// Clears the lifecycle of a pooled copy's component for its next life, as a new component
    /// starts it: not created, not started, switched as its template's component.
    /// </summary>
    internal void StartNextLife(bool enabledInTemplate)
    {
        Created = false;
        Started = false;
        HookEnabled = false;
        StartQueued = false;
        Destroyed = false;
        DestroyQueued = false;
        Routines?.Clear();
        enabled = enabledInTemplate;
    }

    /// <summary>Marks the component destroyed and runs its when-destroyed step if its creation step ran.</summary>
    internal void Finish()
    {
        if (Destroyed)
            return;
        Destroyed = true;
        StopAllRoutines();
        if (Created)
            OnDestroyed();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a timed routine owned by this component: it runs now up to its first wait, then resumes
    /// once per frame at most. It ends when its object is destroyed or deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
            return;
        for (var i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Stop();
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject.Transform.HierarchyPath()}";
}

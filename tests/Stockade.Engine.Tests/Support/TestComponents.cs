using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tests.Support;

/// <summary>Writes its lifecycle to the journal as "label:step".</summary>
public sealed class Recorder : Component, IFrameStep, IPhysicsStep, ILateStep
{
    [Authored] private string label = "";
    [Authored] private bool steps;

    public string Label
    {
        get => label;
        set => label = value;
    }

    public bool LogSteps
    {
        get => steps;
        set => steps = value;
    }

    public Action<Recorder>? OnCreateAction { get; set; }

    protected internal override void OnCreate()
    {
        Journal.Write($"{label}:create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnStart() => Journal.Write($"{label}:start");
    protected internal override void OnEnabled() => Journal.Write($"{label}:enable");
    protected internal override void OnDisabled() => Journal.Write($"{label}:disable");
    protected internal override void OnDestroyed() => Journal.Write($"{label}:destroyed");

    void IFrameStep.FrameStep()
    {
        if (steps)
            Journal.Write($"{label}:frame");
    }

    void IPhysicsStep.PhysicsStep()
    {
        if (steps)
            Journal.Write($"{label}:physics");
    }

    void ILateStep.LateStep()
    {
        if (steps)
            Journal.Write($"{label}:late");
    }
}

/// <summary>A ticked object that journals its calls as "label.tick" and can act inside them.</summary>
public sealed class Probe : TickedObject
{
    public string Label { get; set; } = "";

    public Action<Probe>? OnTick { get; set; }

    public Action? OnEnabledHook { get; set; }

    public Action? OnDisabledHook { get; set; }

    protected internal override void Tick()
    {
        Journal.Write($"{Label}.tick");
        OnTick?.Invoke(this);
    }

    protected internal override void PhysicsTick() => Journal.Write($"{Label}.physics");

    protected internal override void LateTick() => Journal.Write($"{Label}.late");

    protected override void OnTickedEnabled()
    {
        Journal.Write($"{Label}.enabled");
        OnEnabledHook?.Invoke();
    }

    protected override void OnTickedDisabled()
    {
        Journal.Write($"{Label}.disabled");
        OnDisabledHook?.Invoke();
    }
}

/// <summary>A ticked object that also takes the engine's own per-frame call (a programming fault).</summary>
public sealed class DoubleStepper : TickedObject, IFrameStep
{
    void IFrameStep.FrameStep()
    {
    }
}

public enum Mood
{
    Calm,
    Angry,
}

public sealed class Amount
{
    [Authored] public string Name = "";
    [Authored] public int Count;
    [Authored] public Transform? Place;
}

public sealed class Needs
{
    [Authored] public Amount[] Items = [];
    [Authored] public Thing Kind;
}

/// <summary>A data asset for reference tests.</summary>
public sealed class Thing : DataAsset
{
    [Authored] public string Title = "";
    [Authored] public Template<Recorder>? Spawn;
}

public sealed class OtherThing : DataAsset;

public interface IMarked;

public sealed class Marked : Component, IMarked;

/// <summary>A component with one field of every kind content can set.</summary>
public sealed class Everything : Component
{
    [Authored] public int Whole;
    [Authored] public float Real;
    [Authored] public double Precise;
    [Authored] public bool Flag;
    [Authored] public string Text = "";
    [Authored] public Mood Mood;
    [Authored] public Vector2 Flat;
    [Authored] public Vector3 Point;
    [Authored] public Quaternion Turn = Quaternion.Identity;
    [Authored] public Color Tint;
    [Authored] public Int2 Grid;
    [Authored] public LayerMask Mask;
    [Authored] public int[] Numbers = [];
    [Authored] public List<string> Words = [];
    [Authored] public Amount? Single;
    [Authored] public Needs? Nested;
    [Authored] public Thing? Asset;
    [Authored] public Template<Recorder>? Spawn;
    [Authored] public Template<SceneObject>? AnyTemplate;
    [Authored] public SceneObject? Target;
    [Authored] public Transform? Place;
    [Authored] public Recorder? Other;
    [Authored] public IMarked? Marker;
    [Authored] public Transform[] Places = [];
    [Authored] public float? MaybeNumber;
}

/// <summary>A component with a required reference and an optional one.</summary>
public sealed class NeedsTarget : Component
{
    [Authored] public Transform Target;
    [Authored] public Transform? Optional;
}

/// <summary>A component whose fields the container fills.</summary>
public sealed class Consumer : Component
{
    [Inject] public Service Service;
    [Inject(Optional = true)] public Recorder? Maybe;

    public Service? SeenAtCreation { get; private set; }

    protected internal override void OnCreate() => SeenAtCreation = Service;
}

/// <summary>A scene's single instance.</summary>
public sealed class Service : Component;

public sealed class ServiceInstaller : SceneInstaller
{
    [Authored] private Service service;

    public override void InstallBindings(Container container) => container.BindInstance(service);
}

/// <summary>Journals, in its creation step, how many recorders the scene holds.</summary>
public sealed class Census : Component
{
    protected internal override void OnCreate() =>
        Journal.Write($"census:{Scene.FindAll<Recorder>().Count}");
}

/// <summary>Counts its calls and does nothing else (allocates nothing).</summary>
public sealed class TickCounter : TickedObject
{
    public int Ticks { get; private set; }
    public int PhysicsTicks { get; private set; }
    public int LateTicks { get; private set; }

    protected internal override void Tick() => Ticks++;
    protected internal override void PhysicsTick() => PhysicsTicks++;
    protected internal override void LateTick() => LateTicks++;
}

/// <summary>A plain per-frame component that runs its action once, in its next frame step.</summary>
public sealed class OneShot : Component, IFrameStep
{
    public Action? Action { get; set; }

    void IFrameStep.FrameStep()
    {
        var action = Action;
        Action = null;
        action?.Invoke();
    }
}

/// <summary>A ticked object that journals its start step and its ticks under its object's name.</summary>
public sealed class StartLogger : TickedObject
{
    protected internal override void OnStart() => Journal.Write($"{Name}:start");

    protected internal override void Tick() => Journal.Write($"{Name}.tick");
}

/// <summary>Runs actions from its hooks, for tests of what hooks may do.</summary>
public sealed class Hooks : Component
{
    public Action<Hooks>? Disabled { get; set; }
    public Action<Hooks>? WhenDestroyed { get; set; }

    protected internal override void OnDisabled() => Disabled?.Invoke(this);

    protected internal override void OnDestroyed() => WhenDestroyed?.Invoke(this);
}

/// <summary>Asks for another scene in its creation step.</summary>
public sealed class SceneSwitcher : Component
{
    [Authored] private string target = "";

    protected internal override void OnCreate() => Engine.LoadScene(target);
}

/// <summary>Journals trigger notifications as "object:enter:other" and "object:exit:other".</summary>
public sealed class TriggerLog : Component, global::Stockade.Engine.Physics.ITriggerReceiver
{
    public void OnTriggerEnter(global::Stockade.Engine.Physics.Collider other) => Journal.Write($"{Name}:enter:{other.Name}");

    public void OnTriggerExit(global::Stockade.Engine.Physics.Collider other) => Journal.Write($"{Name}:exit:{other.Name}");
}

/// <summary>Journals the application's pause notifications.</summary>
public sealed class PauseListener : Component, global::Stockade.Engine.UI.IApplicationPauseReceiver
{
    public void OnApplicationPause(bool paused) => Journal.Write($"{Name}:{(paused ? "paused" : "resumed")}");
}

/// <summary>Counts the calls a control wired in content makes on it.</summary>
public sealed class Tally : Component
{
    public int Count { get; private set; }

    public void Bump() => Count++;

    public void Add(int amount) => Count += amount;

    public int Total() => Count;
}

/// <summary>A record whose authored values can only be set when it is made (read-only fields).</summary>
public sealed class Plate
{
    [Authored] public readonly string Caption = "";
    [Authored] public readonly int Number;
}

/// <summary>A component with read-only authored fields of its own and in a record.</summary>
public sealed class Engraved : Component
{
    [Authored] public readonly float Depth;
    [Authored] public Plate? Plate;
}

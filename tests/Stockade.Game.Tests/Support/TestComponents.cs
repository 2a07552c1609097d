using Stockade.Game.Level;
using Stockade.Game.Player;

namespace Stockade.Game.Tests.Support;

/// <summary>Takes the three single instances of a level from the scene's container.</summary>
public sealed class SingletonUser : Component
{
    [Inject] public PlayerMoveController Player;
    [Inject] public LevelController LevelController;
    [Inject] public LevelUIController LevelUIController;

    public bool HadThemAtCreation { get; private set; }

    protected override void OnCreate() =>
        HadThemAtCreation = Player is not null && LevelController is not null && LevelUIController is not null;
}

/// <summary>A component that listens for deaths and writes who it heard.</summary>
public sealed class DeathListener : Component
{
    public List<string> Heard { get; } = [];

    public Action? WhileHandling { get; set; }

    public void OnTargetDead(IDamagable dying)
    {
        Heard.Add(((Component)dying).Name);
        WhileHandling?.Invoke();
    }
}

/// <summary>Something that can be hurt and only counts what it took.</summary>
public sealed class DamagableDummy : Component, IDamagable
{
    private readonly OwnedEvent<IDamagable> onDead = new(room: 16);

    public float Taken { get; private set; }

    public bool IsDead { get; set; }

    public event Action<IDamagable> OnDead
    {
        add => onDead.Add(value);
        remove => onDead.Remove(value);
    }

    public void AddDamage(float damage) => Taken += damage;

    public void Die() => onDead.Raise(this);
}

/// <summary>A level object that takes drops: it needs a number of each kind and counts what arrives and each save.</summary>
public sealed class TestSink : Storable
{
    public Dictionary<DropInfo, int> Needs { get; } = [];

    public List<DropInfo> Arrived { get; } = [];

    public List<double> Saves { get; } = [];

    public List<(double Time, DropInfo Kind)> Asked { get; } = [];

    public override int NeedDropCount(DropInfo dropInfo)
    {
        Asked.Add((Clock.TimeAsDouble, dropInfo));
        return Needs.TryGetValue(dropInfo, out var need) ? need - Arrived.Count(a => a == dropInfo) : 0;
    }

    public override void AddToStore(DropInfo dropInfo) => Arrived.Add(dropInfo);

    public override void SaveDropProgress() => Saves.Add(Clock.TimeAsDouble);
}

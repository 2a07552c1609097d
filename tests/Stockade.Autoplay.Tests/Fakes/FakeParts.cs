/*
 * Supplies hand-made level parts, a shop panel and its buttons for tests that drive the autoplayer
 * without a real game. A test describes a situation through constructor arguments, the character's
 * Carrying dictionary and the HUD's settable properties; other members answer with fixed values.
 * The parts are put into a FakeLevel, which finds them by the interface asked for. What comes back
 * out is the click count that each control keeps.
 */
namespace Stockade.Autoplay.Tests.Fakes;

/// <summary>A kind of drop, known by its name.</summary>
public sealed record FakeKind(string Name) : IDropKind;

/// <summary>A round volume over the ground.</summary>
public sealed class FakeVolume(Vector3 centre, float radius) : IVolume
{
    public Vector3 Centre => centre;

    public float InnerReach => radius;

    public float OuterReach => radius;

    public bool IsSwitchedOn => true;

    /// <summary>
    /// Measures over the ground only, so height is ignored, and a positive margin shrinks the
    /// circle: with radius 1 and margin 0.25 a point 0.75 away is still inside. A margin larger
    /// than the radius leaves no point inside.
    /// </summary>
    public bool Contains(Vector3 point, float margin) =>
        Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(centre.X, centre.Z)) <= radius - margin;
}

/// <summary>Something standing somewhere in the level, alive and switched on.</summary>
public abstract class FakePart(string name, Vector3 position) : IPart
{
    public string Name => name;

    public string Path => "/" + name;

    public Vector3 Position { get; set; } = position;

    public bool IsAlive => true;

    public bool IsActiveAndEnabled => true;
}

public sealed class FakeCharacter(Vector3 position) : FakePart("Player", position), ICharacter
{
    /// <summary>
    /// Keyed by the kind's own equality; FakeKind is a record, so two kinds of the same name share
    /// one entry here.
    /// </summary>
    public Dictionary<IDropKind, int> Carrying { get; } = [];

    public bool IsDead => false;

    public float Hp => 100;

    public float FullHp => 100;

    public float AttackDistance => 6;

    public float HarvestDistance => 1.6f;

    public float PickUpRadius => 3;

    public int StackSize => 0;

    /// <summary>
    /// Presents the same dictionary as amounts, read afresh at each enumeration, so a test may fill
    /// it after the character has been placed.
    /// </summary>
    IEnumerable<DropAmount> ICharacter.Carrying => Carrying.Select(p => new DropAmount(p.Key, p.Value));

    /// <summary>
    /// A kind that was never put in counts as 0.
    /// </summary>
    public int Carried(IDropKind kind) => Carrying.GetValueOrDefault(kind);

    public int Wanted(IDropKind kind) => 0;
}

public sealed class FakeFlow : ILevelFlow
{
    public int Wave => 0;

    public bool IsCountingDown => false;

    public IPlayerBase? PlayerBase => null;

    public int EnemiesReleased => 0;

    public int EnemiesKilled => 0;

    public int WavesCompleted => 0;

    public LevelLook Look => LevelLook.Meadow;

    public IEnumerable<IDropKind> CrateKinds => [];
}

/// <summary>A site asking for one amount of one kind.</summary>
public sealed class FakeSite(string name, Vector3 position, DropAmount need) : FakePart(name, position), ISite
{
    public string Id => Name;

    public string Kind => "Build";

    public int Level => 0;

    public int Levels => 1;

    public bool IsAccepting => true;

    public bool IsComplete => false;

    public IEnumerable<DropAmount> Missing => [need];

    public IEnumerable<DropAmount> Delivered => [];

    /// <summary>
    /// Built once from the constructor's position; setting Position later does not move it.
    /// </summary>
    public IVolume DropVolume { get; } = new FakeVolume(position, 1);

    public bool RaisesGunTower => false;

    public IReadOnlyList<DropAmount> NeedsOfLevel(int level) => [need];

    /// <summary>
    /// Compares by reference, unlike the character's dictionary, so a test must pass the very
    /// instance the site was made with.
    /// </summary>
    public int Wanted(IDropKind kind) => ReferenceEquals(kind, need.Kind) ? need.Count : 0;
}

public sealed class FakeNode(string name, Vector3 position, IDropKind yield, int units) : FakePart(name, position), IResourceNode
{
    public IDropKind Yield => yield;

    public int Units => units;

    public int FullUnits => 3;

    /// <summary>
    /// A node made with 0 units is still in the level but has nothing to harvest.
    /// </summary>
    public bool HasUnits => units > 0;

    public IVolume Shape { get; } = new FakeVolume(position, 0.5f);
}

public sealed class FakeDrop(Vector3 position, IDropKind kind) : FakePart("Drop", position), IDrop
{
    public IDropKind Kind => kind;

    public DropPhase Phase => DropPhase.Loose;

    public bool IsOnItsWayTo(IDropTarget target) => false;
}

public sealed record FakeDeal(DropAmount Sell, DropAmount Buy) : IDeal;

public sealed class FakeShop(Vector3 position, params IDeal[] deals) : FakePart("Shop", position), IShop
{
    public bool IsOpen => true;

    public IVolume Volume { get; } = new FakeVolume(position, 1);

    public IReadOnlyList<IDeal> Deals => deals;
}

/// <summary>A control that counts its clicks.</summary>
public class FakeControl : IControl
{
    public int Clicks { get; private set; }

    public bool Click()
    {
        Clicks++;
        // Reports success on each click, so a caller sees no refused click.
        return true;
    }
}

public sealed class FakeRow(IDeal deal) : FakeControl, IShopRow
{
    public IDeal Deal => deal;

    public bool IsAvailable => true;
}

public sealed class FakeHud : IHud
{
    public HudPanel Panel { get; set; } = HudPanel.Game;

    public string? WaveCountdown => null;

    public bool IsShopOpen { get; set; }

    public List<FakeRow> Rows { get; } = [];

    /// <summary>
    /// Explicit, so that tests keep the concrete rows and can read their Clicks.
    /// </summary>
    IEnumerable<IShopRow> IHud.ShopRows => Rows;

    public IControl Start { get; } = new FakeControl();

    public IControl Continue { get; } = new FakeControl();

    /// <summary>
    /// Typed as the fake for the same reason: the interface's version below returns this very
    /// object.
    /// </summary>
    public FakeControl CloseShop { get; } = new();

    IControl IHud.CloseShop => CloseShop;
}

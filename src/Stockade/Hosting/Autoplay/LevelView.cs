using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;
using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Shop;

namespace Stockade.Hosting.Autoplay;

/// <summary>
/// What the autoplayer sees of a level at one decision: the character, the sites, the nodes, the
/// buildings, the enemies. It only reads; everything it does goes through the joystick and the
/// controls. Read afresh at every decision, since sites open, nodes empty and enemies come and go;
/// one view is filled again each time (four times a second, its lists would be garbage at once).
/// </summary>
internal sealed class LevelView
{
    private readonly List<WalkableEnemy> enemiesFound = [];
    private readonly List<DropObject> dropsFound = [];

    public Scene Scene { get; private set; } = null!;

    public PlayerMoveController Player { get; private set; } = null!;

    public LevelController Level { get; private set; } = null!;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>The open build sites, in the scene's order (the order content gives its chains).</summary>
    public List<TakeDrop> OpenSites { get; } = [];

    public List<Resource> Nodes { get; } = [];

    public List<DropObject> LooseDrops { get; } = [];

    /// <summary>Drops on their way somewhere: they count towards what their claimant still needs.</summary>
    public List<DropObject> FlyingDrops { get; } = [];

    /// <summary>The player's gun towers (not the enemy's), those standing.</summary>
    public List<GunTower> OwnTowers { get; } = [];

    public List<DropProcessingBuild> Processing { get; } = [];

    public List<DropProcessingBuildInput> ProcessingInputs { get; } = [];

    public List<DropProcessingBuildOutput> ProcessingOutputs { get; } = [];

    public List<ShopTrigger> Shops { get; } = [];

    /// <summary>The open sites that defend the level (see <see cref="LevelFixtures.Defences"/>).</summary>
    public HashSet<TakeDrop> Defences { get; private set; } = [];

    /// <summary>The site the tutorial's running step points at; null when it points at none.</summary>
    public TakeDrop? TutorialSite { get; private set; }

    /// <summary>A tutorial step runs that is not about the enemy: the lesson comes before the attack.</summary>
    public bool IsBeingTaught { get; private set; }

    public List<AirdropPoint> LandedCrates { get; } = [];

    public List<WalkableEnemy> Enemies { get; } = [];

    /// <summary>The enemy's towers and bases still standing: what the character must destroy.</summary>
    public List<(Component Structure, Collider? Shape)> EnemyStructures { get; } = [];

    /// <summary>
    /// Reads the level in <paramref name="scene"/> into this view; false (and the view not to be
    /// used) when it has no character or level controller. What stands in the level (sites, nodes,
    /// buildings) comes from <paramref name="fixtures"/>, read again now and then; what moves is
    /// read every time.
    /// </summary>
    public bool Read(Scene scene, LevelFixtures fixtures, double now)
    {
        fixtures.Refresh(scene, now);
        if (fixtures.Player is not { } player || fixtures.Level is not { } level || !player.IsAlive())
            return false;
        Scene = scene;
        Player = player;
        Level = level;
        Fill(OpenSites, fixtures.Sites, static s => s.IsAlive() && s.IsAccepting && !s.IsComplete);
        Fill(Nodes, fixtures.Nodes, static n => n.IsAlive() && n.IsActiveAndEnabled);
        Fill(OwnTowers, fixtures.Towers, static g => g.IsAlive() && g.IsActiveAndEnabled && !g.IsPlayerTarget && g.AmmoKind is not null);
        Fill(Processing, fixtures.Processing, static p => p.IsAlive() && p.IsActiveAndEnabled && p.IsCanUse);
        Fill(ProcessingInputs, fixtures.ProcessingInputs, static i => i.IsAlive() && i.IsActiveAndEnabled);
        Fill(ProcessingOutputs, fixtures.ProcessingOutputs, static o => o.IsAlive() && o.IsActiveAndEnabled);
        Fill(Shops, fixtures.Shops, static s => s.IsAlive() && s.Shop.IsCanUse && s.Collider.IsActiveAndEnabled);
        Fill(LandedCrates, fixtures.CratePoints, static a => a.IsAlive() && a.IsLanded && a.CurrentAirdrop is not null);
        enemiesFound.Clear();
        scene.FindAll(enemiesFound);
        Fill(Enemies, enemiesFound, static e => !e.IsDead);
        enemiesFound.Clear();
        Defences = fixtures.Defences;
        TutorialSite = fixtures.Tutorial is { } tutorial && tutorial.IsAlive() ? tutorial.CurrentTarget as TakeDrop : null;
        IsBeingTaught = fixtures.Tutorial is { } taught && taught.IsAlive() && taught.CurrentStep > 0 &&
                        taught.CurrentTarget is not (EnemyBase or Tower);
        LooseDrops.Clear();
        FlyingDrops.Clear();
        dropsFound.Clear();
        scene.FindAll(dropsFound);
        foreach (var drop in dropsFound)
        {
            if (drop.State == DropState.Loose)
                LooseDrops.Add(drop);
            else if (drop.State is DropState.Rising or DropState.Flying)
                FlyingDrops.Add(drop);
        }
        dropsFound.Clear();
        EnemyStructures.Clear();
        foreach (var enemyBase in fixtures.EnemyBases)
        {
            if (enemyBase.IsAlive() && enemyBase.IsActiveAndEnabled && !enemyBase.IsDead)
                EnemyStructures.Add((enemyBase, enemyBase.GetComponent<Collider>()));
        }
        foreach (var tower in fixtures.EnemyTowers)
        {
            if (tower.IsAlive() && tower.IsActiveAndEnabled && !tower.IsDead)
                EnemyStructures.Add((tower, tower.GetComponent<Collider>()));
        }
        return true;
    }

    /// <summary>Lets go of the level read last, so that a scene that has ended is not kept alive by it.</summary>
    public void Forget()
    {
        Scene = null!;
        Player = null!;
        Level = null!;
        OpenSites.Clear();
        Nodes.Clear();
        LooseDrops.Clear();
        FlyingDrops.Clear();
        OwnTowers.Clear();
        Processing.Clear();
        ProcessingInputs.Clear();
        ProcessingOutputs.Clear();
        Shops.Clear();
        Defences = [];
        TutorialSite = null;
        LandedCrates.Clear();
        Enemies.Clear();
        EnemyStructures.Clear();
    }

    private static void Fill<T>(List<T> into, List<T> from, Func<T, bool> keep)
    {
        into.Clear();
        foreach (var item in from)
        {
            if (keep(item))
                into.Add(item);
        }
    }

    public int Carried(DropInfo kind) => Player.Store.GetValueOrDefault(kind);

    /// <summary>Drops already flying to <paramref name="target"/> of that kind.</summary>
    public int OnTheWay(Storable target, DropInfo kind)
    {
        var count = 0;
        foreach (var drop in FlyingDrops)
        {
            if (ReferenceEquals(drop.DropInfo, kind) && drop.IsOnItsWayTo(target))
                count++;
        }
        return count;
    }

    /// <summary>What <paramref name="site"/> still needs of each kind, less what is flying to it, into <paramref name="into"/>.</summary>
    public void StillNeeded(TakeDrop site, List<DropCount> into)
    {
        into.Clear();
        foreach (var missing in site.Missing)
        {
            var count = missing.Count - OnTheWay(site, missing.Drop);
            if (count > 0)
                into.Add(new DropCount { Drop = missing.Drop, Count = count });
        }
    }

    /// <summary>The kind of drop a node yields.</summary>
    public static DropInfo Yield(Resource node) => node.Drop.Prototype.DropInfo;

    public float Hp => Player.UpgradedHp > 0 ? Player.CurrentHp / Player.UpgradedHp : 1f;

    /// <summary>
    /// Whether <paramref name="point"/> stands inside <paramref name="volume"/> seen from above, at
    /// least <paramref name="margin"/> in from its sides (heights left out: the character's feet are
    /// below a volume's centre).
    /// </summary>
    public static bool IsInside(Collider volume, Vector3 point, float margin)
    {
        if (volume is BoxCollider box)
        {
            var local = volume.Transform.InverseTransformPoint(point) - box.Center;
            var scale = volume.Transform.LossyScale;
            return MathF.Abs(local.X * scale.X) <= MathF.Abs(box.Size.X * scale.X) / 2f - margin
                && MathF.Abs(local.Z * scale.Z) <= MathF.Abs(box.Size.Z * scale.Z) / 2f - margin;
        }
        return VectorMath.FlatDistance(volume.WorldCenter, point) <= FlatReach.Inner(volume) - margin;
    }
}

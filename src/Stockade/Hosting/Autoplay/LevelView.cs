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
/// controls. Read afresh at every decision, since sites open, nodes empty and enemies come and go.
/// </summary>
internal sealed class LevelView
{
    private LevelView(Scene scene, PlayerMoveController player, LevelController level)
    {
        Scene = scene;
        Player = player;
        Level = level;
    }

    public Scene Scene { get; }

    public PlayerMoveController Player { get; }

    public LevelController Level { get; }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>The open build sites, in the scene's order (the order content gives its chains).</summary>
    public List<TakeDrop> OpenSites { get; private init; } = [];

    public List<Resource> Nodes { get; private init; } = [];

    public List<DropObject> LooseDrops { get; private init; } = [];

    /// <summary>Drops on their way somewhere: they count towards what their claimant still needs.</summary>
    public List<DropObject> FlyingDrops { get; private init; } = [];

    /// <summary>The player's gun towers (not the enemy's), those standing.</summary>
    public List<GunTower> OwnTowers { get; private init; } = [];

    public List<DropProcessingBuild> Processing { get; private init; } = [];

    public List<DropProcessingBuildInput> ProcessingInputs { get; private init; } = [];

    public List<DropProcessingBuildOutput> ProcessingOutputs { get; private init; } = [];

    public List<ShopTrigger> Shops { get; private init; } = [];

    /// <summary>The open sites that defend the level (see <see cref="LevelFixtures.Defences"/>).</summary>
    public HashSet<TakeDrop> Defences { get; private init; } = [];

    /// <summary>The site the tutorial's running step points at; null when it points at none.</summary>
    public TakeDrop? TutorialSite { get; private init; }

    /// <summary>A tutorial step runs that is not about the enemy: the lesson comes before the attack.</summary>
    public bool IsBeingTaught { get; private init; }

    public List<AirdropPoint> LandedCrates { get; private init; } = [];

    public List<WalkableEnemy> Enemies { get; private init; } = [];

    /// <summary>The enemy's towers and bases still standing: what the character must destroy.</summary>
    public List<(Component Structure, Collider? Shape)> EnemyStructures { get; private init; } = [];

    /// <summary>
    /// Reads the level in <paramref name="scene"/>; null when it has no character or level
    /// controller. What stands in the level (sites, nodes, buildings) comes from
    /// <paramref name="fixtures"/>, read again now and then; what moves is read every time.
    /// </summary>
    public static LevelView? Read(Scene scene, LevelFixtures fixtures, double now)
    {
        fixtures.Refresh(scene, now);
        if (fixtures.Player is not { } player || fixtures.Level is not { } level || !player.IsAlive())
            return null;
        var view = new LevelView(scene, player, level)
        {
            OpenSites = fixtures.Sites.Where(s => s.IsAlive() && s.IsAccepting && !s.IsComplete).ToList(),
            Nodes = fixtures.Nodes.Where(n => n.IsAlive() && n.IsActiveAndEnabled).ToList(),
            OwnTowers = fixtures.Towers.Where(g => g.IsAlive() && g.IsActiveAndEnabled && !g.IsPlayerTarget && g.AmmoKind is not null).ToList(),
            Processing = fixtures.Processing.Where(p => p.IsAlive() && p.IsActiveAndEnabled && p.IsCanUse).ToList(),
            ProcessingInputs = fixtures.ProcessingInputs.Where(i => i.IsAlive() && i.IsActiveAndEnabled).ToList(),
            ProcessingOutputs = fixtures.ProcessingOutputs.Where(o => o.IsAlive() && o.IsActiveAndEnabled).ToList(),
            Shops = fixtures.Shops.Where(s => s.IsAlive() && s.Shop.IsCanUse && s.Collider.IsActiveAndEnabled).ToList(),
            LandedCrates = fixtures.CratePoints.Where(a => a.IsAlive() && a.IsLanded && a.CurrentAirdrop is not null).ToList(),
            Enemies = scene.FindAll<WalkableEnemy>().Where(e => !e.IsDead).ToList(),
            Defences = fixtures.Defences,
            TutorialSite = fixtures.Tutorial is { } tutorial && tutorial.IsAlive() ? tutorial.CurrentTarget as TakeDrop : null,
            IsBeingTaught = fixtures.Tutorial is { } taught && taught.IsAlive() && taught.CurrentStep > 0 &&
                            taught.CurrentTarget is not (EnemyBase or Tower),
        };
        foreach (var drop in scene.FindAll<DropObject>())
        {
            if (drop.State == DropState.Loose)
                view.LooseDrops.Add(drop);
            else if (drop.State is DropState.Rising or DropState.Flying)
                view.FlyingDrops.Add(drop);
        }
        foreach (var enemyBase in fixtures.EnemyBases)
        {
            if (enemyBase.IsAlive() && enemyBase.IsActiveAndEnabled && !enemyBase.IsDead)
                view.EnemyStructures.Add((enemyBase, enemyBase.GetComponent<Collider>()));
        }
        foreach (var tower in fixtures.EnemyTowers)
        {
            if (tower.IsAlive() && tower.IsActiveAndEnabled && !tower.IsDead)
                view.EnemyStructures.Add((tower, tower.GetComponent<Collider>()));
        }
        return view;
    }

    public int Carried(DropInfo kind) => Player.Store.GetValueOrDefault(kind);

    /// <summary>Drops already flying to <paramref name="target"/> of that kind.</summary>
    public int OnTheWay(Storable target, DropInfo kind) =>
        FlyingDrops.Count(d => ReferenceEquals(d.DropInfo, kind) && d.IsOnItsWayTo(target));

    /// <summary>What <paramref name="site"/> still needs of each kind, less what is flying to it.</summary>
    public IEnumerable<DropCount> StillNeeded(TakeDrop site) =>
        site.Missing.Select(m => new DropCount { Drop = m.Drop, Count = m.Count - OnTheWay(site, m.Drop) })
            .Where(m => m.Count > 0);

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
        return PathSteering.FlatDistance(volume.WorldCenter, point) <= Reach(volume) - margin;
    }

    /// <summary>How far a shape reaches out from its centre over the ground, with its object's scale.</summary>
    public static float Reach(Collider? shape)
    {
        if (shape is null)
            return 0f;
        var scale = shape.Transform.LossyScale;
        var flat = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return shape switch
        {
            BoxCollider box => MathF.Min(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z)) / 2f,
            SphereCollider sphere => sphere.Radius * flat,
            CapsuleCollider capsule => capsule.Radius * flat,
            _ => 0f,
        };
    }
}

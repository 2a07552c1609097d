using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Shop;

namespace Stockade.Hosting.Autoplay;

/// <summary>
/// What stands in a level, for the autoplayer: sites, nodes, buildings, towers, bases, portals.
/// Searching the whole scene for them four times a second would cost as much as the game itself,
/// and they change only when something is built or destroyed, so they are searched again every
/// <see cref="RefreshEvery"/> seconds of game time, and at once in a new scene.
/// </summary>
internal sealed class LevelFixtures
{
    /// <summary>Long enough to be cheap, short enough that a tower just built is loaded before a wave.</summary>
    public const double RefreshEvery = 2;

    private Scene? scene;
    private double nextRefresh;

    public PlayerMoveController? Player { get; private set; }

    public LevelController? Level { get; private set; }

    public List<TakeDrop> Sites { get; } = [];

    public List<Resource> Nodes { get; } = [];

    public List<GunTower> Towers { get; } = [];

    public List<DropProcessingBuild> Processing { get; } = [];

    public List<DropProcessingBuildInput> ProcessingInputs { get; } = [];

    public List<DropProcessingBuildOutput> ProcessingOutputs { get; } = [];

    public List<ShopTrigger> Shops { get; } = [];

    public List<AirdropPoint> CratePoints { get; } = [];

    public List<EnemyBase> EnemyBases { get; } = [];

    /// <summary>The enemy's towers (those without a gun, and those whose gun fires at the character).</summary>
    public List<Tower> EnemyTowers { get; } = [];

    public List<Portal> Portals { get; } = [];

    /// <summary>
    /// Sites that hold the level against the waves: those that raise a gun tower and those whose
    /// first level destroys a spawn point. They are built before the enemy is attacked.
    /// </summary>
    public HashSet<TakeDrop> Defences { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The tutorial, when the level has one.</summary>
    public Game.Tutorial.TutorialController? Tutorial { get; private set; }

    /// <summary>Searches the scene again when it is a new one or the last search is old.</summary>
    public void Refresh(Scene current, double now)
    {
        if (ReferenceEquals(current, scene) && now < nextRefresh)
            return;
        scene = current;
        nextRefresh = now + RefreshEvery;
        Player = current.FindFirst<PlayerMoveController>();
        Level = current.FindFirst<LevelController>();
        Search(current, Sites);
        Search(current, Nodes);
        Search(current, Towers);
        Search(current, Processing);
        Search(current, ProcessingInputs);
        Search(current, ProcessingOutputs);
        Search(current, Shops);
        Search(current, CratePoints);
        Search(current, EnemyBases);
        Search(current, EnemyTowers);
        EnemyTowers.RemoveAll(t => t.GetComponent<GunTower>() is { IsPlayerTarget: false });
        Search(current, Portals);
        Tutorial = current.FindFirst<Game.Tutorial.TutorialController>();
        Defences.Clear();
        foreach (var site in Sites)
        {
            if (site is Build build && build.Models.Any(m => m.Prototype.SceneObject.GetComponentInChildren<GunTower>(includeInactive: true) is not null))
                Defences.Add(site);
        }
        foreach (var point in current.FindAll<EnemySpawnPoint>())
        {
            if (point.LinkedTrigger is { } seal)
                Defences.Add(seal);
        }
    }

    private static void Search<T>(Scene current, List<T> into) where T : class
    {
        into.Clear();
        current.FindAll(into);
    }

    /// <summary>Forgets the scene, so that the next <see cref="Refresh"/> searches it again.</summary>
    public void Forget() => scene = null;
}

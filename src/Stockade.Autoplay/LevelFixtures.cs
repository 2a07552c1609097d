namespace Stockade.Autoplay;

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

    private readonly List<ISpawnPoint> spawnPoints = [];
    private ILevel? level;
    private double nextRefresh;

    public ICharacter? Player { get; private set; }

    public ILevelFlow? Level { get; private set; }

    public List<ISite> Sites { get; } = [];

    public List<IResourceNode> Nodes { get; } = [];

    public List<IGunTower> Towers { get; } = [];

    public List<IProcessingBuilding> Processing { get; } = [];

    public List<IProcessingInput> ProcessingInputs { get; } = [];

    public List<IProcessingOutput> ProcessingOutputs { get; } = [];

    public List<IShop> Shops { get; } = [];

    public List<ICrateSpot> CratePoints { get; } = [];

    public List<IEnemyBase> EnemyBases { get; } = [];

    /// <summary>The enemy's towers (those without a gun, and those whose gun fires at the character).</summary>
    public List<ITower> EnemyTowers { get; } = [];

    public List<IPortal> Portals { get; } = [];

    /// <summary>
    /// Sites that hold the level against the waves: those that raise a gun tower and those whose
    /// first level destroys a spawn point. They are built before the enemy is attacked.
    /// </summary>
    public HashSet<ISite> Defences { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The tutorial, when the level has one.</summary>
    public ITutorial? Tutorial { get; private set; }

    /// <summary>Searches the level again when it is a new one or the last search is old.</summary>
    public void Refresh(ILevel current, double now)
    {
        if (ReferenceEquals(current, level) && now < nextRefresh)
            return;
        level = current;
        nextRefresh = now + RefreshEvery;
        Player = current.FindFirst<ICharacter>();
        Level = current.FindFirst<ILevelFlow>();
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
        EnemyTowers.RemoveAll(static t => t.BelongsToPlayer);
        Search(current, Portals);
        Tutorial = current.FindFirst<ITutorial>();
        Defences.Clear();
        foreach (var site in Sites)
        {
            if (site.RaisesGunTower)
                Defences.Add(site);
        }
        Search(current, spawnPoints);
        foreach (var point in spawnPoints)
        {
            if (point.Seal is { } seal)
                Defences.Add(seal);
        }
        spawnPoints.Clear();
    }

    private static void Search<T>(ILevel current, List<T> into) where T : class
    {
        into.Clear();
        current.FindAll(into);
    }

    /// <summary>Forgets the level, so that the next <see cref="Refresh"/> searches it again.</summary>
    public void Forget() => level = null;
}

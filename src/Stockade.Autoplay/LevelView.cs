namespace Stockade.Autoplay;

/// <summary>
/// What the autoplayer sees of a level at one decision: the character, the sites, the nodes, the
/// buildings, the enemies. It only reads; everything it does goes through the joystick and the
/// controls. Read afresh at every decision, since sites open, nodes empty and enemies come and go;
/// one view is filled again each time (four times a second, its lists would be garbage at once).
/// </summary>
internal sealed class LevelView
{
    private readonly List<IWalker> enemiesFound = [];
    private readonly List<IDrop> dropsFound = [];

    /// <summary>The ways over the level's surface.</summary>
    public IWays Ways { get; private set; } = null!;

    public ICharacter Player { get; private set; } = null!;

    public ILevelFlow Level { get; private set; } = null!;

    public Vector3 Position => Player.Position;

    /// <summary>The open build sites, in the scene's order (the order content gives its chains).</summary>
    public List<ISite> OpenSites { get; } = [];

    public List<IResourceNode> Nodes { get; } = [];

    public List<IDrop> LooseDrops { get; } = [];

    /// <summary>Drops on their way somewhere: they count towards what their claimant still needs.</summary>
    public List<IDrop> FlyingDrops { get; } = [];

    /// <summary>The player's gun towers (not the enemy's), those standing.</summary>
    public List<IGunTower> OwnTowers { get; } = [];

    public List<IProcessingBuilding> Processing { get; } = [];

    public List<IProcessingInput> ProcessingInputs { get; } = [];

    public List<IProcessingOutput> ProcessingOutputs { get; } = [];

    public List<IShop> Shops { get; } = [];

    /// <summary>The open sites that defend the level (see <see cref="LevelFixtures.Defences"/>).</summary>
    public HashSet<ISite> Defences { get; private set; } = [];

    /// <summary>The site the tutorial's running step points at; null when it points at none.</summary>
    public ISite? TutorialSite { get; private set; }

    /// <summary>A tutorial step runs that is not about the enemy: the lesson comes before the attack.</summary>
    public bool IsBeingTaught { get; private set; }

    public List<ICrateSpot> LandedCrates { get; } = [];

    public List<IWalker> Enemies { get; } = [];

    /// <summary>The enemy's towers and bases still standing: what the character must destroy.</summary>
    public List<(IStructure Structure, IVolume? Shape)> EnemyStructures { get; } = [];

    /// <summary>
    /// Reads <paramref name="level"/> into this view; false (and the view not to be used) when it
    /// has no character or level flow. What stands in the level (sites, nodes, buildings) comes
    /// from <paramref name="fixtures"/>, read again now and then; what moves is read every time.
    /// </summary>
    public bool Read(ILevel level, LevelFixtures fixtures, double now)
    {
        fixtures.Refresh(level, now);
        if (fixtures.Player is not { } player || fixtures.Level is not { } flow || !player.IsAlive)
            return false;
        Ways = level.Ways;
        Player = player;
        Level = flow;
        Fill(OpenSites, fixtures.Sites, static s => s.IsAlive && s.IsAccepting && !s.IsComplete);
        Fill(Nodes, fixtures.Nodes, static n => n.IsAlive && n.IsActiveAndEnabled);
        Fill(OwnTowers, fixtures.Towers, static g => g.IsAlive && g.IsActiveAndEnabled && !g.FiresAtCharacter && g.AmmoKind is not null);
        Fill(Processing, fixtures.Processing, static p => p.IsAlive && p.IsActiveAndEnabled && p.IsBuilt);
        Fill(ProcessingInputs, fixtures.ProcessingInputs, static i => i.IsAlive && i.IsActiveAndEnabled);
        Fill(ProcessingOutputs, fixtures.ProcessingOutputs, static o => o.IsAlive && o.IsActiveAndEnabled);
        Fill(Shops, fixtures.Shops, static s => s.IsAlive && s.IsOpen && s.Volume.IsSwitchedOn);
        Fill(LandedCrates, fixtures.CratePoints, static a => a.IsAlive && a.IsLanded && a.Crate is not null);
        enemiesFound.Clear();
        level.FindAll(enemiesFound);
        Fill(Enemies, enemiesFound, static e => !e.IsDead);
        enemiesFound.Clear();
        Defences = fixtures.Defences;
        TutorialSite = fixtures.Tutorial is { IsAlive: true } tutorial ? tutorial.Target as ISite : null;
        IsBeingTaught = fixtures.Tutorial is { IsAlive: true } taught && taught.Step > 0 && taught.Target is not IStructure;
        LooseDrops.Clear();
        FlyingDrops.Clear();
        dropsFound.Clear();
        level.FindAll(dropsFound);
        foreach (var drop in dropsFound)
        {
            if (drop.Phase == DropPhase.Loose)
                LooseDrops.Add(drop);
            else if (drop.Phase is DropPhase.Rising or DropPhase.Flying)
                FlyingDrops.Add(drop);
        }
        dropsFound.Clear();
        EnemyStructures.Clear();
        foreach (var enemyBase in fixtures.EnemyBases)
        {
            if (enemyBase.IsAlive && enemyBase.IsActiveAndEnabled && !enemyBase.IsDead)
                EnemyStructures.Add((enemyBase, enemyBase.Shape));
        }
        foreach (var tower in fixtures.EnemyTowers)
        {
            if (tower.IsAlive && tower.IsActiveAndEnabled && !tower.IsDead)
                EnemyStructures.Add((tower, tower.Shape));
        }
        return true;
    }

    /// <summary>Lets go of the level read last, so that a scene that has ended is not kept alive by it.</summary>
    public void Forget()
    {
        Ways = null!;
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

    public int Carried(IDropKind kind) => Player.Carried(kind);

    /// <summary>Drops already flying to <paramref name="target"/> of that kind.</summary>
    public int OnTheWay(IDropTarget target, IDropKind kind)
    {
        var count = 0;
        foreach (var drop in FlyingDrops)
        {
            if (ReferenceEquals(drop.Kind, kind) && drop.IsOnItsWayTo(target))
                count++;
        }
        return count;
    }

    /// <summary>What <paramref name="site"/> still needs of each kind, less what is flying to it, into <paramref name="into"/>.</summary>
    public void StillNeeded(ISite site, List<DropAmount> into)
    {
        into.Clear();
        foreach (var missing in site.Missing)
        {
            var count = missing.Count - OnTheWay(site, missing.Kind);
            if (count > 0)
                into.Add(missing with { Count = count });
        }
    }

    public float Hp => Player.FullHp > 0 ? Player.Hp / Player.FullHp : 1f;
}

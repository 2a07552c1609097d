using Stockade.Autoplay.Sources;

namespace Stockade.Autoplay;

/// <summary>
/// Decides what the autoplayer does next in a level under way, the way a thoughtful player would:
/// stay alive, keep enemies off the base, pick up crates, keep the towers loaded, pay the open
/// sites in their order with what the level offers (nodes, processing buildings, the shop), and
/// once nothing is left to build, destroy the enemy's towers and base.
/// </summary>
internal sealed class AutoplayPlanner : IGathering
{
    /// <summary>Below this share of its hit points the character falls back to its base until healed.</summary>
    private const float RetreatBelow = 0.35f;

    /// <summary>A retreating character goes back to the fight at this share of its hit points.</summary>
    private const float FightAgainAt = 0.95f;

    /// <summary>An enemy this near the player's base is a threat to go after.</summary>
    private const float ThreatRadius = 16f;

    /// <summary>A tower is loaded again once it is down to this share of its ammunition.</summary>
    private const float ReloadBelow = 0.5f;

    /// <summary>A tower is loaded enough to be left to itself while the character attacks.</summary>
    private const float LoadedEnough = 0.25f;

    /// <summary>
    /// After this long in a level the enemy is attacked whatever is left to build: waves come
    /// faster than a base can be finished, and only the fort's fall ends them.
    /// </summary>
    private const double AttackAnywayAfter = 300;

    /// <summary>A crate further than this along the way is left for later.</summary>
    private const float CrateDetour = 45f;

    private readonly PathSteering steering = new();

    /// <summary>Where more of a kind can be had, tried in this order: the first that offers a goal is taken.</summary>
    private readonly IDropSource[] sources =
    [
        new LooseDropSource(),
        new NodeSource(),
        new ProcessingSource(),
        new DealSource(),
        new CrateSource(),
        new RegrowingNodeSource(),
    ];

    /// <summary>Objects that did not work out (a node that could not be reached), left alone until the time given.</summary>
    private readonly Dictionary<object, double> avoided = new(ReferenceEqualityComparer.Instance);

    private bool isRetreating;

    // Lists the decisions fill afresh, four times a second: kept rather than made each time.
    private readonly List<IWalker> threats = [];
    private readonly List<(float Distance, int Index, ICrateSpot Point)> cratesByDistance = [];
    private readonly List<DropAmount> needs = [];

    /// <summary>What the shop visit under way is for: the kind to buy and how many.</summary>
    public (IDropKind Kind, int Count)? ShopErrand { get; private set; }

    /// <summary>Leaves <paramref name="target"/> alone for <paramref name="seconds"/> of game time.</summary>
    public void Avoid(object target, double now, double seconds) => avoided[target] = now + seconds;

    public void ForgetShopErrand() => ShopErrand = null;

    /// <summary>A deal of the errand was taken: <paramref name="count"/> fewer to buy.</summary>
    public void Bought(int count)
    {
        if (ShopErrand is { } errand)
            ShopErrand = errand.Count > count ? errand with { Count = errand.Count - count } : null;
    }

    /// <summary>Starts a new level: nothing avoided, nothing under way.</summary>
    public void Reset()
    {
        avoided.Clear();
        isRetreating = false;
        ShopErrand = null;
    }

    /// <summary>The goal for now, <paramref name="levelTime"/> seconds of game time into the level.</summary>
    public AutoplayGoal Decide(LevelView view, double now, double levelTime)
    {
        if (view.Player.IsDead)
            return AutoplayGoal.Waiting("waiting to recover", view.Position);

        if (Survive(view) is { } retreat)
            return retreat;
        // A level that has gone on long is ended by the assault alone: turning back for each wave
        // and each empty tower would never leave the time to bring a structure down.
        // A base at half strength still calls the character home.
        if (levelTime > AttackAnywayAfter && !IsBaseInDanger(view) && IsReadyToAttack(view, levelTime) && Attack(view) is { } assault)
            return assault;
        if (Defend(view) is { } defend)
            return defend;
        if (Crate(view, now) is { } crate)
            return crate;
        if (Reload(view, now) is { } reload)
            return reload;
        // With the defences up, towers loaded and the character fit, the enemy is attacked at once:
        // the rest of the sites can wait for a level in which they are needed.
        if (IsReadyToAttack(view, levelTime) && Attack(view) is { } early)
            return early;
        if (Build(view, now) is { } build)
            return build;
        if (Attack(view) is { } attack)
            return attack;
        if (view.Enemies.Count > 0)
            return Hunt(view, view.Enemies, "clearing the enemies left");
        return AutoplayGoal.Waiting("nothing to do", view.Position);
    }

    private static bool IsBaseInDanger(LevelView view) =>
        view.Level.PlayerBase is { FullHp: > 0 } playerBase && playerBase.Hp < playerBase.FullHp * 0.5f;

    private AutoplayGoal? Survive(LevelView view)
    {
        if (view.Hp < RetreatBelow)
            isRetreating = true;
        else if (view.Hp >= FightAgainAt)
            isRetreating = false;
        if (!isRetreating)
            return null;
        var home = view.Level.PlayerBase is { } playerBase ? playerBase.Position : view.Position;
        return new AutoplayGoal("falling back to heal", GoalKind.StopAt, home, 4f, view.Level.PlayerBase);
    }

    /// <summary>Enemies near the base, or any while no tower can shoot, are the first business.</summary>
    private AutoplayGoal? Defend(LevelView view)
    {
        if (view.Enemies.Count == 0)
            return null;
        var towersLoaded = false;
        foreach (var tower in view.OwnTowers)
            towersLoaded |= tower.Ammo > 0;
        var basePlace = view.Level.PlayerBase?.Position ?? view.Position;
        var guard = towersLoaded ? ThreatRadius : ThreatRadius * 2.5f;
        threats.Clear();
        foreach (var enemy in view.Enemies)
        {
            if (Flat.Distance(enemy.Position, basePlace) < guard
                || Flat.Distance(enemy.Position, view.Position) < view.Player.AttackDistance)
                threats.Add(enemy);
        }
        var goal = threats.Count == 0 ? null : Hunt(view, threats, "fighting off the wave");
        threats.Clear();
        return goal;
    }

    private static AutoplayGoal Hunt(LevelView view, List<IWalker> enemies, string what)
    {
        // The first of the nearest, as a search by distance finds it.
        var nearest = enemies[0];
        var nearestDistance = Flat.Distance(nearest.Position, view.Position);
        for (var i = 1; i < enemies.Count; i++)
        {
            var distance = Flat.Distance(enemies[i].Position, view.Position);
            if (distance < nearestDistance)
                (nearest, nearestDistance) = (enemies[i], distance);
        }
        return new AutoplayGoal(what, GoalKind.StopAt, nearest.Position, view.Player.AttackDistance * 0.6f, nearest);
    }

    private AutoplayGoal? Crate(LevelView view, double now)
    {
        // Nearest first; of two as near, the one the level lists first.
        cratesByDistance.Clear();
        for (var i = 0; i < view.LandedCrates.Count; i++)
        {
            var point = view.LandedCrates[i];
            cratesByDistance.Add((Flat.Distance(point.Position, view.Position), i, point));
        }
        cratesByDistance.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        AutoplayGoal? goal = null;
        foreach (var (_, _, point) in cratesByDistance)
        {
            if (IsAvoided(point, now) || steering.WayLength(view.Ways, view.Position, point.Position) > CrateDetour)
                continue;
            goal = new AutoplayGoal("picking up a crate", GoalKind.Enter, Centre(point.Volume, point.Position), 0.6f, point) { Volume = point.Volume };
            break;
        }
        cratesByDistance.Clear();
        return goal;
    }

    /// <summary>Towers run dry in a wave: those below half are loaded while enemies come or a wave is due.</summary>
    private AutoplayGoal? Reload(LevelView view, double now)
    {
        if (view.Level.Wave == 0 && !view.Level.IsCountingDown && view.Enemies.Count == 0)
            return null;
        foreach (var tower in view.OwnTowers)
        {
            var kind = tower.AmmoKind!;
            var wanted = tower.Wanted(kind) - view.OnTheWay(tower, kind);
            if (tower.Ammo > tower.AmmoCapacity * ReloadBelow || wanted <= 0 || IsAvoided(tower, now))
                continue;
            if (view.Carried(kind) > 0)
                return new AutoplayGoal("loading a tower", GoalKind.StopAt, Centre(tower.Volume, tower.Position), 0.5f, tower) { Volume = tower.Volume };
            if (Gather(view, kind, wanted, now, 0) is { } gather)
                return gather;
        }
        return null;
    }

    /// <summary>
    /// The first open site whose needs the level can meet now: hand over what is carried once there
    /// is enough of it (or no more to be had), else fetch what is missing.
    /// </summary>
    private AutoplayGoal? Build(LevelView view, double now)
    {
        AutoplayGoal? waiting = null;
        // The tutorial's site first, then the rest in their order.
        var taught = view.TutorialSite is { } tutorialSite && view.OpenSites.Contains(tutorialSite) ? tutorialSite : null;
        for (var turn = taught is null ? 1 : 0; turn < 2; turn++)
        {
            foreach (var site in view.OpenSites)
            {
                // The first turn takes the tutorial's site alone, the second the others.
                if (turn == 0 ? site != taught : site == taught)
                    continue;
                if (Build(view, site, now, ref waiting) is { } goal)
                    return goal;
            }
        }
        return waiting;
    }

    /// <summary>What to do for one open site: pay it, fetch for it, or wait for it (kept in <paramref name="waiting"/>); null to look at the next.</summary>
    private AutoplayGoal? Build(LevelView view, ISite site, double now, ref AutoplayGoal? waiting)
    {
        if (IsAvoided(site, now))
            return null;
        view.StillNeeded(site, needs);
        if (needs.Count == 0)
            return null;
        AutoplayGoal? fetch = null;
        var carriesSome = false;
        foreach (var need in needs)
        {
            var carried = view.Carried(need.Kind);
            carriesSome |= carried > 0;
            if (carried < need.Count)
                fetch ??= Gather(view, need.Kind, need.Count - carried, now, 0);
        }
        needs.Clear();
        if (carriesSome && (fetch is null || fetch.IsWaiting))
            return new AutoplayGoal($"paying {site.Name}", GoalKind.StopAt, Centre(site.DropVolume, site.Position), 0.5f, site) { Volume = site.DropVolume };
        if (fetch is { IsWaiting: true })
            waiting ??= fetch with { What = $"{fetch.What} for {site.Name}" };
        else if (fetch is not null)
            return fetch with { What = $"{fetch.What} for {site.Name}" };
        return null;
    }

    /// <summary>Finds a way to get <paramref name="count"/> more of <paramref name="kind"/>; null when the level offers none now.</summary>
    private AutoplayGoal? Gather(LevelView view, IDropKind kind, int count, double now, int depth) =>
        Gather(new GatherQuery(view, kind, count, now, depth));

    /// <summary>Asks the sources in their order: the first goal offered, or null when none offers one.</summary>
    public AutoplayGoal? Gather(GatherQuery query)
    {
        foreach (var source in sources)
        {
            if (source.Offer(query, this) is { } goal)
                return goal;
        }
        return null;
    }

    PathSteering IGathering.Steering => steering;

    void IGathering.BeginShopErrand(IDropKind kind, int count) => ShopErrand = (kind, count);

    /// <summary>
    /// Whether to go for the enemy now: no defence left to build (and no lesson of the tutorial
    /// under way, unless it is about the enemy), every tower a quarter loaded (both waived once the
    /// level has gone on long), the character nearly whole, and an enemy structure that can be
    /// walked up to from here.
    /// </summary>
    private bool IsReadyToAttack(LevelView view, double levelTime)
    {
        if (view.Hp < FightAgainAt || view.IsBeingTaught)
            return false;
        var impatient = levelTime > AttackAnywayAfter;
        if (!impatient)
        {
            foreach (var site in view.OpenSites)
            {
                if (view.Defences.Contains(site))
                    return false;
            }
            foreach (var tower in view.OwnTowers)
            {
                if (tower.Ammo < tower.AmmoCapacity * LoadedEnough)
                    return false;
            }
        }
        foreach (var (structure, shape) in view.EnemyStructures)
        {
            var centre = Centre(shape, structure.Position);
            var end = steering.EndOfWay(view.Ways, view.Position, centre);
            if (Flat.Distance(end, centre) <= view.Player.AttackDistance * 0.75f + InnerReach(shape))
                return true;
        }
        return false;
    }

    /// <summary>The enemy's towers first, nearest first, then its base.</summary>
    private static AutoplayGoal? Attack(LevelView view)
    {
        if (view.EnemyStructures.Count == 0)
            return null;
        // Towers before the base, the nearest first; of two alike, the first listed.
        var (structure, shape) = view.EnemyStructures[0];
        var bestIsBase = structure is IEnemyBase;
        var bestDistance = Flat.Distance(structure.Position, view.Position);
        for (var i = 1; i < view.EnemyStructures.Count; i++)
        {
            var (other, otherShape) = view.EnemyStructures[i];
            var isBase = other is IEnemyBase;
            var distance = Flat.Distance(other.Position, view.Position);
            if ((!isBase && bestIsBase) || (isBase == bestIsBase && distance < bestDistance))
                (structure, shape, bestIsBase, bestDistance) = (other, otherShape, isBase, distance);
        }
        var within = view.Player.AttackDistance * 0.75f + InnerReach(shape);
        return new AutoplayGoal($"attacking {structure.Name}", GoalKind.StopAt, Centre(shape, structure.Position), within, structure);
    }

    public bool IsAvoided(object target, double now) => avoided.TryGetValue(target, out var until) && until > now;

    private static Vector3 Centre(IVolume? shape, Vector3 fallback) => shape is null ? fallback : shape.Centre;

    /// <summary>How far <paramref name="shape"/> surely reaches; 0 for none.</summary>
    private static float InnerReach(IVolume? shape) => shape is null ? 0f : shape.InnerReach;
}

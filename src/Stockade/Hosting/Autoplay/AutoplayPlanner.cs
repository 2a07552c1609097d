using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;
using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Core;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Shop;

namespace Stockade.Hosting.Autoplay;

/// <summary>
/// Decides what the autoplayer does next in a level under way, the way a thoughtful player would:
/// stay alive, keep enemies off the base, pick up crates, keep the towers loaded, pay the open
/// sites in their order with what the level offers (nodes, processing buildings, the shop), and
/// once nothing is left to build, destroy the enemy's towers and base.
/// </summary>
internal sealed class AutoplayPlanner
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

    /// <summary>How deep the search for a kind may go through buildings and deals (wood → planks → a deal).</summary>
    private const int SourceDepth = 3;

    /// <summary>How many of the nearest nodes are compared by the length of the way to them.</summary>
    private const int NodesCompared = 3;

    private readonly PathSteering steering = new();

    /// <summary>Objects that did not work out (a node that could not be reached), left alone until the time given.</summary>
    private readonly Dictionary<object, double> avoided = new(ReferenceEqualityComparer.Instance);

    private bool isRetreating;

    // Lists the decisions fill afresh, four times a second: kept rather than made each time.
    private readonly List<WalkableEnemy> threats = [];
    private readonly List<(float Distance, int Index, AirdropPoint Point)> cratesByDistance = [];
    private readonly List<(float Distance, int Index, Resource Node)> nodesByDistance = [];
    private readonly List<DropCount> needs = [];

    /// <summary>What the shop visit under way is for: the kind to buy and how many.</summary>
    public (Shop Shop, DropInfo Kind, int Count)? ShopErrand { get; private set; }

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
        view.Level.PlayerBase is { UpgradedHp: > 0 } playerBase && playerBase.CurrentHp < playerBase.UpgradedHp * 0.5f;

    private AutoplayGoal? Survive(LevelView view)
    {
        if (view.Hp < RetreatBelow)
            isRetreating = true;
        else if (view.Hp >= FightAgainAt)
            isRetreating = false;
        if (!isRetreating)
            return null;
        var home = view.Level.PlayerBase is { } playerBase ? playerBase.Transform.Position : view.Position;
        return new AutoplayGoal("falling back to heal", GoalKind.StopAt, home, 4f, view.Level.PlayerBase);
    }

    /// <summary>Enemies near the base, or any while no tower can shoot, are the first business.</summary>
    private AutoplayGoal? Defend(LevelView view)
    {
        if (view.Enemies.Count == 0)
            return null;
        var towersLoaded = false;
        foreach (var tower in view.OwnTowers)
            towersLoaded |= tower.CurrentAmmoCount > 0;
        var basePlace = view.Level.PlayerBase?.Transform.Position ?? view.Position;
        var guard = towersLoaded ? ThreatRadius : ThreatRadius * 2.5f;
        threats.Clear();
        foreach (var enemy in view.Enemies)
        {
            if (VectorMath.FlatDistance(enemy.Transform.Position, basePlace) < guard
                || VectorMath.FlatDistance(enemy.Transform.Position, view.Position) < view.Player.AttackDistance)
                threats.Add(enemy);
        }
        var goal = threats.Count == 0 ? null : Hunt(view, threats, "fighting off the wave");
        threats.Clear();
        return goal;
    }

    private static AutoplayGoal Hunt(LevelView view, List<WalkableEnemy> enemies, string what)
    {
        // The first of the nearest, as a search by distance finds it.
        var nearest = enemies[0];
        var nearestDistance = VectorMath.FlatDistance(nearest.Transform.Position, view.Position);
        for (var i = 1; i < enemies.Count; i++)
        {
            var distance = VectorMath.FlatDistance(enemies[i].Transform.Position, view.Position);
            if (distance < nearestDistance)
                (nearest, nearestDistance) = (enemies[i], distance);
        }
        return new AutoplayGoal(what, GoalKind.StopAt, nearest.Transform.Position, view.Player.AttackDistance * 0.6f, nearest);
    }

    private AutoplayGoal? Crate(LevelView view, double now)
    {
        // Nearest first; of two as near, the one the level lists first.
        cratesByDistance.Clear();
        for (var i = 0; i < view.LandedCrates.Count; i++)
        {
            var point = view.LandedCrates[i];
            cratesByDistance.Add((VectorMath.FlatDistance(point.Transform.Position, view.Position), i, point));
        }
        cratesByDistance.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        AutoplayGoal? goal = null;
        foreach (var (_, _, point) in cratesByDistance)
        {
            if (IsAvoided(point, now) || steering.WayLength(view.Scene, view.Position, point.Transform.Position) > CrateDetour)
                continue;
            goal = new AutoplayGoal("picking up a crate", GoalKind.Enter, Centre(Trigger(point), point.Transform.Position), 0.6f, point) { Volume = Trigger(point) };
            break;
        }
        cratesByDistance.Clear();
        return goal;
    }

    /// <summary>Towers run dry in a wave: those below half are loaded while enemies come or a wave is due.</summary>
    private AutoplayGoal? Reload(LevelView view, double now)
    {
        if (view.Level.CurrentWaveNumber == 0 && !view.Level.IsCountingDown && view.Enemies.Count == 0)
            return null;
        foreach (var tower in view.OwnTowers)
        {
            var kind = tower.AmmoKind!;
            var wanted = tower.NeedDropCount(kind) - view.OnTheWay(tower, kind);
            if (tower.CurrentAmmoCount > tower.AmmoCapacity * ReloadBelow || wanted <= 0 || IsAvoided(tower, now))
                continue;
            if (view.Carried(kind) > 0)
                return new AutoplayGoal("loading a tower", GoalKind.StopAt, Centre(Trigger(tower), tower.Transform.Position), 0.5f, tower) { Volume = Trigger(tower) };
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
    private AutoplayGoal? Build(LevelView view, TakeDrop site, double now, ref AutoplayGoal? waiting)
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
            var carried = view.Carried(need.Drop);
            carriesSome |= carried > 0;
            if (carried < need.Count)
                fetch ??= Gather(view, need.Drop, need.Count - carried, now, 0);
        }
        needs.Clear();
        if (carriesSome && (fetch is null || fetch.IsWaiting))
            return new AutoplayGoal($"paying {site.Name}", GoalKind.StopAt, Centre(site.DropTrigger, site.Transform.Position), 0.5f, site) { Volume = site.DropTrigger };
        if (fetch is { IsWaiting: true })
            waiting ??= fetch with { What = $"{fetch.What} for {site.Name}" };
        else if (fetch is not null)
            return fetch with { What = $"{fetch.What} for {site.Name}" };
        return null;
    }

    /// <summary>Finds a way to get <paramref name="count"/> more of <paramref name="kind"/>; null when the level offers none now.</summary>
    private AutoplayGoal? Gather(LevelView view, DropInfo kind, int count, double now, int depth)
    {
        var here = view.Position;
        DropObject? loose = null;
        var looseDistance = 0f;
        foreach (var drop in view.LooseDrops)
        {
            if (!ReferenceEquals(drop.DropInfo, kind) || IsAvoided(drop, now))
                continue;
            var distance = VectorMath.FlatDistance(drop.Transform.Position, here);
            if (loose is null || distance < looseDistance)
                (loose, looseDistance) = (drop, distance);
        }
        if (loose is not null && VectorMath.FlatDistance(loose.Transform.Position, here) < 20f)
            return new AutoplayGoal($"picking up {kind.Name}", GoalKind.StopAt, loose.Transform.Position, view.Player.CollectDropRadius * 0.5f, loose);

        // The few nearest as the crow flies, then the nearest of those on foot: a way for every node would cost too much.
        nodesByDistance.Clear();
        for (var i = 0; i < view.Nodes.Count; i++)
        {
            var candidate = view.Nodes[i];
            if (candidate.IsCanCollect && ReferenceEquals(LevelView.Yield(candidate), kind) && !IsAvoided(candidate, now))
                nodesByDistance.Add((VectorMath.FlatDistance(candidate.Transform.Position, here), i, candidate));
        }
        nodesByDistance.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        Resource? node = null;
        var nodeWay = 0f;
        for (var i = 0; i < nodesByDistance.Count && i < NodesCompared; i++)
        {
            var candidate = nodesByDistance[i].Node;
            var way = steering.WayLength(view.Scene, here, candidate.Transform.Position);
            if (node is null || way < nodeWay)
                (node, nodeWay) = (candidate, way);
        }
        nodesByDistance.Clear();
        if (node is not null)
        {
            var within = view.Player.CollectDistance + FlatReach.Inner(node.Collider) - 0.3f;
            return new AutoplayGoal($"harvesting {kind.Name}", GoalKind.PushInto, node.Transform.Position, MathF.Max(within, 0.5f), node);
        }

        foreach (var building in view.Processing)
        {
            if (!ReferenceEquals(building.Output, kind) || IsAvoided(building, now))
                continue;
            DropProcessingBuildOutput? output = null;
            foreach (var candidate in view.ProcessingOutputs)
            {
                if (ReferenceEquals(candidate.ProcessingBuild, building))
                {
                    output = candidate;
                    break;
                }
            }
            DropProcessingBuildInput? input = null;
            foreach (var candidate in view.ProcessingInputs)
            {
                if (ReferenceEquals(candidate.ProcessingBuild, building))
                {
                    input = candidate;
                    break;
                }
            }
            if (output is null)
                continue;
            if (building.CurrentOutputCount > 0)
                return new AutoplayGoal($"collecting {kind.Name}", GoalKind.Enter, Centre(output.Collider, output.Transform.Position), 0.5f, output) { Volume = output.Collider };
            if (building.InputKind is not { } inputKind || input is null)
                continue;
            if (view.Carried(inputKind) > 0 && building.Input.Count > 0)
                return new AutoplayGoal($"feeding {building.Name}", GoalKind.StopAt, Centre(input.Collider, input.Transform.Position), 0.5f, input) { Volume = input.Collider };
            if (building.CurrentInputCount > 0 || building.IsProcessing)
                return new AutoplayGoal($"waiting for {kind.Name}", GoalKind.Wait, view.Position, 0f, building) { IsWaiting = true };
            if (depth < SourceDepth && Gather(view, inputKind, Math.Max(building.Input.Count, 1), now, depth + 1) is { } more)
                return more;
        }

        foreach (var trigger in view.Shops)
        {
            if (IsAvoided(trigger, now))
                continue;
            var deals = trigger.Shop.Deals;
            for (var d = 0; d < deals.Count; d++)
            {
                var deal = deals[d];
                if (!ReferenceEquals(deal.Buy.Drop, kind) || deal.Sell.Count <= 0 || deal.Buy.Count <= 0)
                    continue;
                if (view.Carried(deal.Sell.Drop) >= deal.Sell.Count)
                {
                    ShopErrand = (trigger.Shop, kind, count);
                    return new AutoplayGoal($"buying {kind.Name}", GoalKind.Enter, Centre(trigger.Collider, trigger.Transform.Position), 0.5f, trigger) { Volume = trigger.Collider };
                }
                if (depth < SourceDepth && Gather(view, deal.Sell.Drop, deal.Sell.Count * ((count + deal.Buy.Count - 1) / deal.Buy.Count) - view.Carried(deal.Sell.Drop), now, depth + 1) is { } more)
                    return more;
            }
        }

        AirdropPoint? crate = null;
        foreach (var point in view.LandedCrates)
        {
            if (ReferenceEquals(point.CurrentAirdrop!.DropInfo, kind) && !IsAvoided(point, now))
            {
                crate = point;
                break;
            }
        }
        if (crate is not null)
            return new AutoplayGoal($"fetching a crate of {kind.Name}", GoalKind.Enter, Centre(Trigger(crate), crate.Transform.Position), 0.6f, crate) { Volume = Trigger(crate) };

        // Nodes grow back: wait by the nearest empty one rather than give up on the kind.
        Resource? regrowing = null;
        var regrowingDistance = 0f;
        foreach (var candidate in view.Nodes)
        {
            if (!ReferenceEquals(LevelView.Yield(candidate), kind) || IsAvoided(candidate, now))
                continue;
            var distance = VectorMath.FlatDistance(candidate.Transform.Position, here);
            if (regrowing is null || distance < regrowingDistance)
                (regrowing, regrowingDistance) = (candidate, distance);
        }
        if (regrowing is not null && depth == 0)
        {
            var within = view.Player.CollectDistance + FlatReach.Inner(regrowing.Collider) - 0.3f;
            return new AutoplayGoal($"waiting for {kind.Name} to grow back", GoalKind.PushInto, regrowing.Transform.Position, MathF.Max(within, 0.5f), regrowing) { IsWaiting = true };
        }
        return null;
    }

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
                if (tower.CurrentAmmoCount < tower.AmmoCapacity * LoadedEnough)
                    return false;
            }
        }
        foreach (var (structure, shape) in view.EnemyStructures)
        {
            var centre = Centre(shape, structure.Transform.Position);
            var end = steering.EndOfWay(view.Scene, view.Position, centre);
            if (VectorMath.FlatDistance(end, centre) <= view.Player.AttackDistance * 0.75f + FlatReach.Inner(shape))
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
        var bestIsBase = structure is EnemyBase;
        var bestDistance = VectorMath.FlatDistance(structure.Transform.Position, view.Position);
        for (var i = 1; i < view.EnemyStructures.Count; i++)
        {
            var (other, otherShape) = view.EnemyStructures[i];
            var isBase = other is EnemyBase;
            var distance = VectorMath.FlatDistance(other.Transform.Position, view.Position);
            if ((!isBase && bestIsBase) || (isBase == bestIsBase && distance < bestDistance))
                (structure, shape, bestIsBase, bestDistance) = (other, otherShape, isBase, distance);
        }
        var within = view.Player.AttackDistance * 0.75f + FlatReach.Inner(shape);
        return new AutoplayGoal($"attacking {structure.Name}", GoalKind.StopAt, Centre(shape, structure.Transform.Position), within, structure);
    }

    private bool IsAvoided(object target, double now) => avoided.TryGetValue(target, out var until) && until > now;

    /// <summary>The trigger volume on <paramref name="owner"/>'s object, which the character walks into.</summary>
    private static Collider? Trigger(Component owner)
    {
        var components = owner.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: true } trigger)
                return trigger;
        }
        return null;
    }

    private static Vector3 Centre(Collider? shape, Vector3 fallback) => shape is null ? fallback : shape.WorldCenter;
}

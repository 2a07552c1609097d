using Stockade.Engine.Physics;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Core;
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
        var towersLoaded = view.OwnTowers.Any(t => t.CurrentAmmoCount > 0);
        var basePlace = view.Level.PlayerBase?.Transform.Position ?? view.Position;
        var guard = towersLoaded ? ThreatRadius : ThreatRadius * 2.5f;
        var threats = view.Enemies.Where(e =>
            PathSteering.FlatDistance(e.Transform.Position, basePlace) < guard
            || PathSteering.FlatDistance(e.Transform.Position, view.Position) < view.Player.AttackDistance).ToList();
        return threats.Count == 0 ? null : Hunt(view, threats, "fighting off the wave");
    }

    private static AutoplayGoal Hunt(LevelView view, List<WalkableEnemy> enemies, string what)
    {
        var nearest = enemies.MinBy(e => PathSteering.FlatDistance(e.Transform.Position, view.Position))!;
        return new AutoplayGoal(what, GoalKind.StopAt, nearest.Transform.Position, view.Player.AttackDistance * 0.6f, nearest);
    }

    private AutoplayGoal? Crate(LevelView view, double now)
    {
        foreach (var point in view.LandedCrates.OrderBy(p => PathSteering.FlatDistance(p.Transform.Position, view.Position)))
        {
            if (IsAvoided(point, now) || steering.WayLength(view.Scene, view.Position, point.Transform.Position) > CrateDetour)
                continue;
            return new AutoplayGoal("picking up a crate", GoalKind.Enter, Centre(Trigger(point), point.Transform.Position), 0.6f, point) { Volume = Trigger(point) };
        }
        return null;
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
        var sites = view.TutorialSite is { } taught && view.OpenSites.Contains(taught)
            ? view.OpenSites.Where(s => s == taught).Concat(view.OpenSites.Where(s => s != taught))
            : view.OpenSites;
        foreach (var site in sites)
        {
            if (IsAvoided(site, now))
                continue;
            var needs = view.StillNeeded(site).ToList();
            if (needs.Count == 0)
                continue;
            AutoplayGoal? fetch = null;
            var carriesSome = false;
            foreach (var need in needs)
            {
                var carried = view.Carried(need.Drop);
                carriesSome |= carried > 0;
                if (carried < need.Count)
                    fetch ??= Gather(view, need.Drop, need.Count - carried, now, 0);
            }
            if (carriesSome && (fetch is null || fetch.IsWaiting))
                return new AutoplayGoal($"paying {site.Name}", GoalKind.StopAt, Centre(site.DropTrigger, site.Transform.Position), 0.5f, site) { Volume = site.DropTrigger };
            if (fetch is { IsWaiting: true })
                waiting ??= fetch with { What = $"{fetch.What} for {site.Name}" };
            else if (fetch is not null)
                return fetch with { What = $"{fetch.What} for {site.Name}" };
        }
        return waiting;
    }

    /// <summary>Finds a way to get <paramref name="count"/> more of <paramref name="kind"/>; null when the level offers none now.</summary>
    private AutoplayGoal? Gather(LevelView view, DropInfo kind, int count, double now, int depth)
    {
        var here = view.Position;
        var loose = view.LooseDrops.Where(d => ReferenceEquals(d.DropInfo, kind) && !IsAvoided(d, now))
            .MinBy(d => PathSteering.FlatDistance(d.Transform.Position, here));
        if (loose is not null && PathSteering.FlatDistance(loose.Transform.Position, here) < 20f)
            return new AutoplayGoal($"picking up {kind.Name}", GoalKind.StopAt, loose.Transform.Position, view.Player.CollectDropRadius * 0.5f, loose);

        // The few nearest as the crow flies, then the nearest of those on foot: a way for every node would cost too much.
        var node = view.Nodes.Where(n => n.IsCanCollect && ReferenceEquals(LevelView.Yield(n), kind) && !IsAvoided(n, now))
            .OrderBy(n => PathSteering.FlatDistance(n.Transform.Position, here)).Take(NodesCompared)
            .MinBy(n => steering.WayLength(view.Scene, here, n.Transform.Position));
        if (node is not null)
        {
            var within = view.Player.CollectDistance + LevelView.Reach(node.Collider) - 0.3f;
            return new AutoplayGoal($"harvesting {kind.Name}", GoalKind.PushInto, node.Transform.Position, MathF.Max(within, 0.5f), node);
        }

        foreach (var building in view.Processing.Where(p => ReferenceEquals(p.Output, kind) && !IsAvoided(p, now)))
        {
            var output = view.ProcessingOutputs.FirstOrDefault(o => ReferenceEquals(o.ProcessingBuild, building));
            var input = view.ProcessingInputs.FirstOrDefault(i => ReferenceEquals(i.ProcessingBuild, building));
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
            foreach (var deal in trigger.Shop.Deals.Where(d => ReferenceEquals(d.Buy.Drop, kind) && d.Sell.Count > 0 && d.Buy.Count > 0))
            {
                if (view.Carried(deal.Sell.Drop) >= deal.Sell.Count)
                {
                    ShopErrand = (trigger.Shop, kind, count);
                    return new AutoplayGoal($"buying {kind.Name}", GoalKind.Enter, Centre(trigger.Collider, trigger.Transform.Position), 0.5f, trigger) { Volume = trigger.Collider };
                }
                if (depth < SourceDepth && Gather(view, deal.Sell.Drop, deal.Sell.Count * ((count + deal.Buy.Count - 1) / deal.Buy.Count) - view.Carried(deal.Sell.Drop), now, depth + 1) is { } more)
                    return more;
            }
        }

        var crate = view.LandedCrates.FirstOrDefault(p => ReferenceEquals(p.CurrentAirdrop!.DropInfo, kind) && !IsAvoided(p, now));
        if (crate is not null)
            return new AutoplayGoal($"fetching a crate of {kind.Name}", GoalKind.Enter, Centre(Trigger(crate), crate.Transform.Position), 0.6f, crate) { Volume = Trigger(crate) };

        // Nodes grow back: wait by the nearest empty one rather than give up on the kind.
        var regrowing = view.Nodes.Where(n => ReferenceEquals(LevelView.Yield(n), kind) && !IsAvoided(n, now))
            .MinBy(n => PathSteering.FlatDistance(n.Transform.Position, here));
        if (regrowing is not null && depth == 0)
        {
            var within = view.Player.CollectDistance + LevelView.Reach(regrowing.Collider) - 0.3f;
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
        if (!impatient && view.OpenSites.Any(view.Defences.Contains))
            return false;
        if (!impatient && view.OwnTowers.Any(t => t.CurrentAmmoCount < t.AmmoCapacity * LoadedEnough))
            return false;
        foreach (var (structure, shape) in view.EnemyStructures)
        {
            var centre = Centre(shape, structure.Transform.Position);
            var end = steering.EndOfWay(view.Scene, view.Position, centre);
            if (PathSteering.FlatDistance(end, centre) <= view.Player.AttackDistance * 0.75f + LevelView.Reach(shape))
                return true;
        }
        return false;
    }

    /// <summary>The enemy's towers first, nearest first, then its base.</summary>
    private static AutoplayGoal? Attack(LevelView view)
    {
        if (view.EnemyStructures.Count == 0)
            return null;
        var (structure, shape) = view.EnemyStructures
            .OrderBy(s => s.Structure is EnemyBase ? 1 : 0)
            .ThenBy(s => PathSteering.FlatDistance(s.Structure.Transform.Position, view.Position))
            .First();
        var within = view.Player.AttackDistance * 0.75f + LevelView.Reach(shape);
        return new AutoplayGoal($"attacking {structure.Name}", GoalKind.StopAt, Centre(shape, structure.Transform.Position), within, structure);
    }

    private bool IsAvoided(object target, double now) => avoided.TryGetValue(target, out var until) && until > now;

    /// <summary>The trigger volume on <paramref name="owner"/>'s object, which the character walks into.</summary>
    private static Collider? Trigger(Component owner) => owner.SceneObject.Components.OfType<Collider>().FirstOrDefault(c => c.IsTrigger);

    private static Vector3 Centre(Collider? shape, Vector3 fallback) => shape is null ? fallback : shape.WorldCenter;
}

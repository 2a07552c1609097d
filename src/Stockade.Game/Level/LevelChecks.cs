using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;

namespace Stockade.Game.Level;

/// <summary>
/// What a level needs to be playable to its end, beyond what each authored value says by itself:
/// it holds exactly one level controller, HUD, character and enemy base (<see cref="LevelScenes"/>);
/// every kind a site, a tower or a building asks for can be had in that level (from a node, a
/// processing building, a crate or a deal, each fed in turn by kinds that can be had); no two
/// objects keep their progress under one id; and the sites and the enemy base can be reached on
/// foot from the character's start, once every location is open and through the portals. Each
/// level scene is loaded for it, on a save of its own that nothing writes to disk.
/// </summary>
public static class LevelChecks
{
    /// <summary>How near the end of a way must come to a site's volume to count as reaching it.</summary>
    private const float SiteSlack = 1f;

    /// <summary>Every problem of every level scene, each naming its file and object (as the object's path).</summary>
    public static IReadOnlyList<ContentError> Check(ContentLibrary content, string displayRoot)
    {
        var problems = new List<ContentError>();
        var log = new RecordingLog();
        // A content library serves one engine: the levels are loaded into it one after the other.
        var engine = new GameEngine(content, seed: 0, log);
        foreach (var name in content.Scenes.Keys.Order(StringComparer.Ordinal))
        {
            var file = $"{displayRoot}/scenes/{name}.json";
            var isLevel = LevelScenes.IsLevel(content, content.Scenes[name]);
            if (isLevel)
                problems.AddRange(LevelScenes.CountProblems(content.Scenes[name]).Select(p => new ContentError(file, "", p)));
            try
            {
                engine.LoadScene(name);
            }
            catch (Exception e)
            {
                problems.Add(new ContentError(file, "", $"the scene fails while it is set up: {e.Message}"));
                continue;
            }
            var scene = engine.ActiveScene!;
            if (!isLevel || scene.FindFirst<LevelController>(includeInactive: true) is null ||
                scene.FindFirst<PlayerMoveController>(includeInactive: true) is not { } player)
                continue;
            void Report(Component where, string what) => problems.Add(new ContentError(file, where.Transform.HierarchyPath(), what));
            CheckKinds(scene, Report);
            CheckIds(scene, Report);
            CheckReach(scene, player, Report);
        }
        engine.Shutdown();
        return problems;
    }

    /// <summary>Every kind asked for in the level can be had there, directly or by way of a building or a deal.</summary>
    private static void CheckKinds(Scene scene, Action<Component, string> report)
    {
        var yielded = YieldedKinds(scene);
        const string sources = "nothing in this level yields it (no node, processing building, crate or deal whose input can be had)";
        foreach (var site in scene.FindAll<TakeDrop>(includeInactive: true))
        {
            for (var level = 0; level < site.LevelCount; level++)
            {
                var needs = site.NeedsOfLevel(level);
                for (var i = 0; i < needs.Count; i++)
                {
                    if (!yielded.Contains(needs[i].Drop))
                        report(site, $"{site.GetType().Name}.levels[{level}].NeedDrops[{i}].Drop asks for '{needs[i].Drop.Name}', but {sources}");
                }
            }
        }
        foreach (var tower in scene.FindAll<GunTower>(includeInactive: true))
        {
            if (!tower.IsPlayerTarget && tower.AmmoKind is { } ammo && !yielded.Contains(ammo))
                report(tower, $"GunTower.ammoDropInfo fires '{ammo.Name}', but {sources}");
        }
        foreach (var building in scene.FindAll<DropProcessingBuild>(includeInactive: true))
        {
            if (building.InputKind is { } input && !yielded.Contains(input))
                report(building, $"DropProcessingBuild.input takes '{input.Name}', but {sources}");
        }
    }

    /// <summary>The kinds the level yields: from its nodes and crates, then whatever buildings and deals make of those, until nothing more is added.</summary>
    private static HashSet<DropInfo> YieldedKinds(Scene scene)
    {
        var yielded = new HashSet<DropInfo>(ReferenceEqualityComparer.Instance);
        foreach (var node in scene.FindAll<Resource>(includeInactive: true))
            yielded.Add(node.Drop.Prototype.DropInfo);
        if (scene.FindFirst<AirdropPoint>(includeInactive: true) is not null &&
            scene.FindFirst<LevelController>(includeInactive: true) is { } level)
        {
            foreach (var kind in level.CrateKinds)
                yielded.Add(kind);
        }
        var buildings = scene.FindAll<DropProcessingBuild>(includeInactive: true);
        var deals = scene.FindAll<Shop.Shop>(includeInactive: true).SelectMany(s => s.Deals).ToList();
        bool added;
        do
        {
            added = false;
            foreach (var building in buildings)
            {
                if ((building.InputKind is null || yielded.Contains(building.InputKind)) && yielded.Add(building.Output))
                    added = true;
            }
            foreach (var deal in deals)
            {
                if (yielded.Contains(deal.Sell.Drop) && yielded.Add(deal.Buy.Drop))
                    added = true;
            }
        }
        while (added);
        return yielded;
    }

    /// <summary>Progress is saved under an object's id: two objects with one id would overwrite each other's.</summary>
    private static void CheckIds(Scene scene, Action<Component, string> report)
    {
        var seen = new Dictionary<string, Core.Idable>(StringComparer.Ordinal);
        foreach (var idable in scene.FindAll<Core.Idable>(includeInactive: true))
        {
            if (idable.Id.Length == 0)
                continue;
            if (seen.TryGetValue(idable.Id, out var first))
                report(idable, $"{idable.GetType().Name}.id '{idable.Id}' is also the id of {first.Transform.HierarchyPath()}; each keeps its progress under its own id");
            else
                seen[idable.Id] = idable;
        }
    }

    /// <summary>
    /// Opens every location, then walks the surface from the character's start, through every
    /// portal whose entrance it reaches, and asks whether each site's volume and the enemy base are
    /// within reach.
    /// </summary>
    private static void CheckReach(Scene scene, PlayerMoveController player, Action<Component, string> report)
    {
        foreach (var opener in scene.FindAll<OpenLocationTrigger>(includeInactive: true))
            opener.OpenForCheck();
        var navigation = scene.Navigation;
        navigation.Rebake();
        var corners = new List<Vector3>();

        Vector3? WayEnd(Vector3 from, Vector3 to) =>
            navigation.FindPath(from, to, corners) == PathStatus.Invalid || corners.Count == 0 ? null : corners[^1];

        var starts = new List<Vector3> { player.Transform.Position };
        var portals = scene.FindAll<Portal>(includeInactive: true).Where(p => p.Entrance is not null && p.Exit is not null).ToList();
        bool grew;
        do
        {
            grew = false;
            foreach (var portal in portals.ToList())
            {
                var door = portal.Entrance!;
                if (!starts.Any(s => WayEnd(s, door.WorldCenter) is { } end && Reaches(door, end, SiteSlack)))
                    continue;
                starts.Add(portal.Exit!.Position);
                portals.Remove(portal);
                grew = true;
            }
        }
        while (grew);

        foreach (var site in scene.FindAll<TakeDrop>(includeInactive: true))
        {
            var volume = site.DropTrigger;
            if (!starts.Any(s => WayEnd(s, volume.WorldCenter) is { } end && Reaches(volume, end, SiteSlack)))
                report(site, $"the character cannot walk into the {site.GetType().Name}'s dropTrigger from its start at {Place(starts[0])}, with every location open and through the portals");
        }
        foreach (var enemyBase in scene.FindAll<EnemyBase>(includeInactive: true))
        {
            var shape = enemyBase.SceneObject.Components.OfType<Collider>().FirstOrDefault(c => !c.IsTrigger);
            var centre = shape?.WorldCenter ?? enemyBase.Transform.Position;
            var reach = player.AttackDistance + (shape is null ? 0f : FlatReach.Outer(shape));
            if (!starts.Any(s => WayEnd(s, centre) is { } end && VectorMath.FlatDistance(end, centre) <= reach))
                report(enemyBase, $"the character cannot come within shooting distance ({player.AttackDistance:0.#}) of the enemy base from its start at {Place(starts[0])}");
        }
    }

    private static bool Reaches(Collider volume, Vector3 end, float slack)
    {
        if (volume is BoxCollider box)
        {
            var local = volume.Transform.InverseTransformPoint(end) - box.Center;
            var scale = volume.Transform.LossyScale;
            return MathF.Abs(local.X * scale.X) <= MathF.Abs(box.Size.X * scale.X) / 2f + slack
                && MathF.Abs(local.Z * scale.Z) <= MathF.Abs(box.Size.Z * scale.Z) / 2f + slack;
        }
        return VectorMath.FlatDistance(end, volume.WorldCenter) <= FlatReach.Outer(volume) + slack;
    }

    /// <summary>How far a shape reaches out from its centre over the ground, with its object's scale.</summary>
    private static string Place(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");
}

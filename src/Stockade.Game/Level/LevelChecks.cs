using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Reading;

namespace Stockade.Game.Level;

/// <summary>
/// What a level needs to be playable to its end, beyond what each authored value says by itself:
/// it holds exactly one level controller, HUD, character and enemy base (<see cref="LevelScenes"/>);
/// every kind a site, a tower or a building asks for can be had in that level (from a node, a
/// processing building, a crate or a deal, each fed in turn by kinds that can be had); no two
/// objects keep their progress under one id; and the sites and the enemy base can be reached on
/// foot from the character's start, once every location is open and through the portals. Each
/// level scene is loaded for it, on a save of its own that nothing writes to disk, and read through
/// the read model, hidden parts included, as far as the model shows what is checked.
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
            var level = new SceneLevel(scene);
            if (!isLevel || level.FindFirst<ILevelFlow>(alsoHidden: true) is null ||
                level.FindFirst<ICharacter>(alsoHidden: true) is not { } character)
                continue;
            void Report(IPart where, string what) => problems.Add(new ContentError(file, where.Path, what));
            CheckKinds(level, scene, Report);
            CheckIds(scene, Report);
            CheckReach(level, scene, character, Report);
        }
        engine.Shutdown();
        return problems;
    }

    /// <summary>Every kind asked for in the level can be had there, directly or by way of a building or a deal.</summary>
    private static void CheckKinds(ILevel level, Scene scene, Action<IPart, string> report)
    {
        var yielded = YieldedKinds(level, scene);
        const string sources = "nothing in this level yields it (no node, processing building, crate or deal whose input can be had)";
        foreach (var site in FindAll<ISite>(level))
        {
            for (var paid = 0; paid < site.Levels; paid++)
            {
                var needs = site.NeedsOfLevel(paid);
                for (var i = 0; i < needs.Count; i++)
                {
                    if (!yielded.Contains(needs[i].Kind))
                        report(site, $"{site.Kind}.levels[{paid}].NeedDrops[{i}].Drop asks for '{needs[i].Kind.Name}', but {sources}");
                }
            }
        }
        foreach (var tower in FindAll<IGunTower>(level))
        {
            if (!tower.FiresAtCharacter && tower.AmmoKind is { } ammo && !yielded.Contains(ammo))
                report(tower, $"GunTower.ammoDropInfo fires '{ammo.Name}', but {sources}");
        }
        foreach (var building in FindAll<IProcessingBuilding>(level))
        {
            if (building.InputKind is { } input && !yielded.Contains(input))
                report(building, $"DropProcessingBuild.input takes '{input.Name}', but {sources}");
        }
    }

    /// <summary>
    /// The kinds the level yields: from its nodes and crates, then whatever buildings and deals make
    /// of those, until nothing more is added. A deal counts as every shop building offers it, with
    /// or without the volume that opens its panel.
    /// </summary>
    private static HashSet<IDropKind> YieldedKinds(ILevel level, Scene scene)
    {
        var yielded = new HashSet<IDropKind>(ReferenceEqualityComparer.Instance);
        foreach (var node in FindAll<IResourceNode>(level))
            yielded.Add(node.Yield);
        if (level.FindFirst<ICrateSpot>(alsoHidden: true) is not null &&
            level.FindFirst<ILevelFlow>(alsoHidden: true) is { } flow)
        {
            foreach (var kind in flow.CrateKinds)
                yielded.Add(kind);
        }
        var buildings = FindAll<IProcessingBuilding>(level);
        var deals = scene.FindAll<Shop.Shop>(includeInactive: true).SelectMany(s => s.Deals).Cast<IDeal>().ToList();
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
                if (yielded.Contains(deal.Sell.Kind) && yielded.Add(deal.Buy.Kind))
                    added = true;
            }
        }
        while (added);
        return yielded;
    }

    /// <summary>Progress is saved under an object's id: two objects with one id would overwrite each other's.</summary>
    private static void CheckIds(Scene scene, Action<IPart, string> report)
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
    private static void CheckReach(ILevel level, Scene scene, ICharacter character, Action<IPart, string> report)
    {
        foreach (var opener in scene.FindAll<OpenLocationTrigger>(includeInactive: true))
            opener.OpenForCheck();
        scene.Navigation.Rebake();
        var corners = new List<Vector3>();

        Vector3? WayEnd(Vector3 from, Vector3 to) =>
            !level.Ways.FindWay(from, to, corners) || corners.Count == 0 ? null : corners[^1];

        var starts = new List<Vector3> { character.Position };

        // A volume is reached from a start whose way ends inside it, or within the slack of its sides.
        bool Reaches(IVolume volume) => starts.Any(s => WayEnd(s, volume.Centre) is { } end && volume.Contains(end, -SiteSlack));

        var portals = FindAll<IPortal>(level).Where(p => p.Entrance is not null && p.Exit is not null).ToList();
        bool grew;
        do
        {
            grew = false;
            foreach (var portal in portals.ToList())
            {
                if (!Reaches(portal.Entrance!))
                    continue;
                starts.Add(portal.Exit!.Value);
                portals.Remove(portal);
                grew = true;
            }
        }
        while (grew);

        foreach (var site in FindAll<ISite>(level))
        {
            if (!Reaches(site.DropVolume))
                report(site, $"the character cannot walk into the {site.Kind}'s dropTrigger from its start at {Place(starts[0])}, with every location open and through the portals");
        }
        // The base is reached within shooting distance of its body, the first solid shape on it.
        foreach (var enemyBase in scene.FindAll<EnemyBase>(includeInactive: true))
        {
            var body = ColliderVolume.OfAny(enemyBase.SceneObject.Components.OfType<Collider>().FirstOrDefault(c => !c.IsTrigger));
            var centre = body?.Centre ?? enemyBase.Transform.Position;
            var reach = character.AttackDistance + (body?.OuterReach ?? 0f);
            if (!starts.Any(s => WayEnd(s, centre) is { } end && VectorMath.FlatDistance(end, centre) <= reach))
                report(enemyBase, $"the character cannot come within shooting distance ({character.AttackDistance:0.#}) of the enemy base from its start at {Place(starts[0])}");
        }
    }

    /// <summary>Every part of kind <typeparamref name="T"/> in <paramref name="level"/>, hidden ones included.</summary>
    private static List<T> FindAll<T>(ILevel level) where T : class
    {
        var found = new List<T>();
        level.FindAll(found, alsoHidden: true);
        return found;
    }

    private static string Place(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");
}

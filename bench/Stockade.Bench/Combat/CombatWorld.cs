using System.Numerics;
using Stockade.Engine;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Core;
using Stockade.Game.Resources;
using Stockade.Reading;

namespace Stockade.Bench.Combat;

/// <summary>
/// The combat scene (bench/Stockade.Bench/Combat/content, copied beside the bench): the field, its
/// walls, the base and the character come from the scene file; the enemies, the towers and the
/// drops are made here, as spawn points and loot would make them, and the level is started.
/// <para>
/// The field can be grown (or shrunk) by a factor across: the ground, the walkable surface, the
/// walls and where everything stands spread out by it, heights and the things themselves as they
/// are, so that a crowd of four times the walkers and drops on a field twice as wide and deep
/// stands as densely as the first (the towers stay a hundred, spread over the way as before).
/// </para>
/// </summary>
public sealed class CombatWorld : IDisposable
{
    /// <summary>Where enemies start walking again: the west edge.</summary>
    private const float StartMinX = -62, StartMaxX = -52;

    private const float RouteHalfWidth = 30;

    /// <summary>An enemy this close to the base goes back to the start (the base is as big on any field).</summary>
    private const float BackToStartDistance = 6f;

    private readonly Random random = new(7);
    private readonly Vector3 basePosition;

    /// <summary>How many times the scene file's field the field is across.</summary>
    private readonly float across;

    private CombatWorld(GameEngine engine, int enemies, int towers, int drops, float field)
    {
        Engine = engine;
        across = field;
        var scene = Scene;
        Grow(scene, field);
        var content = engine.Content;
        var playerBase = scene.FindFirst<PlayerBase>()!;
        basePosition = playerBase.Transform.Position;

        // A grid of towers over the middle of the way, ten across and ten deep.
        var tower = content.GetTemplate<GunTower>("combat/gun-tower");
        var columns = (int)Math.Ceiling(Math.Sqrt(towers));
        for (var i = 0; i < towers; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var at = new Vector3(-34 + column * 8.4f + (row % 2) * 4.2f, 0, -27 + row * 6f) * field;
            Guns.Add(scene.Container.Create(tower, at, Quaternion.Identity));
        }

        // Drops in two bands beside the way, dropped from a little height with a random turn.
        var dropTemplates = new[] { content.GetTemplate<DropObject>("drops/wood"), content.GetTemplate<DropObject>("drops/stone") };
        for (var i = 0; i < drops; i++)
        {
            var side = i % 2 == 0 ? 1 : -1;
            var at = new Vector3(Next(-45, 45) * field, Next(0.2f, 0.6f), side * Next(35, 45) * field);
            DropObjects.Add(scene.Create(dropTemplates[i / 2 % 2], at, engine.Random.Rotation()));
        }

        // Enemies spread along the way, as if they had been coming for a while.
        var walker = content.GetTemplate<WalkableEnemy>("combat/walker");
        var hub = content.GetAsset<GameVaultManager>("core/hub");
        while (Walkers.Count < enemies)
        {
            var at = new Vector3(Next(StartMinX, 45), 0, Next(-RouteHalfWidth, RouteHalfWidth)) * field;
            if (!scene.Navigation.IsWalkable(at))
                continue;
            var enemy = scene.Container.Create(walker, at, Quaternion.Identity);
            enemy.SetTarget(playerBase);
            hub.SpawnNewEnemy();
            Walkers.Add(enemy);
        }

        hub.GameStart();
    }

    public GameEngine Engine { get; }

    public Scene Scene => Engine.ActiveScene!;

    public List<WalkableEnemy> Walkers { get; } = [];

    public List<GunTower> Guns { get; } = [];

    public List<DropObject> DropObjects { get; } = [];

    /// <summary>Enemies put back on the west edge so far.</summary>
    public int SentBack { get; private set; }

    /// <summary>How many drops lie on the field of this many walkers: twice as many.</summary>
    public static int DropsFor(int walkers) => 2 * walkers;

    /// <summary>The field across for this many walkers, so that they stand as densely as the scene file's 1,000 do.</summary>
    public static float FieldFor(int walkers) => MathF.Sqrt(walkers / (float)CombatRun.Enemies);

    /// <param name="field">The field's size across, as a factor of the scene file's 130 × 100 m.</param>
    public static CombatWorld Build(int enemies = CombatRun.Enemies, int towers = CombatRun.Towers, int drops = CombatRun.Drops,
        Platform? platform = null, float field = 1)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Combat", "content"));
        var engine = new GameEngine(content, seed: 1, log: new RecordingLog(), platform ?? Platform.InMemory(sound: new FrameSounds()));
        engine.LoadScene("Combat");
        return new CombatWorld(engine, enemies, towers, drops, field);
    }

    /// <summary>
    /// Spreads the loaded field out by <paramref name="by"/> across, before anything has asked the
    /// navigation (which bakes the surface at its first question).
    /// </summary>
    private static void Grow(Scene scene, float by)
    {
        if (by == 1)
            return;
        var across = new Vector3(by, 1, by);
        var surface = scene.FindFirst<NavigationSurface>()!;
        surface.Size *= across;
        var ground = scene.FindByPath("/Ground")!.GetComponent<BoxCollider>()!;
        ground.Size *= across;
        foreach (var wall in scene.FindByPath("/Walls")!.Transform.Children)
        {
            wall.Position *= across;
            var box = wall.SceneObject.GetComponent<BoxCollider>()!;
            box.Size *= across;
        }
        foreach (var path in new[] { "/Base", "/Player", "/Camera" })
        {
            var moved = scene.FindByPath(path)!.Transform;
            moved.Position *= across;
        }
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(1f / 60f);
            SendBackArrived();
            FeedTowers();
        }
    }

    /// <summary>Towers whose hoppers are half empty are filled up, as the character feeds them in play: they never run dry.</summary>
    public void FeedTowers()
    {
        foreach (var gun in Guns)
        {
            IGunTower read = gun;
            if (read.AmmoKind is not DropInfo kind || read.Ammo > read.AmmoCapacity / 2)
                continue;
            while (gun.NeedDropCount(kind) > 0)
                gun.AddToStore(kind);
        }
    }

    /// <summary>Enemies that reached the base start again from the west edge, so that the crowd keeps walking through the towers.</summary>
    public void SendBackArrived()
    {
        foreach (var enemy in Walkers)
        {
            if (Vector3.DistanceSquared(enemy.Transform.Position, basePosition) > BackToStartDistance * BackToStartDistance)
                continue;
            enemy.Agent.Warp(new Vector3(Next(StartMinX, StartMaxX), 0, Next(-RouteHalfWidth, RouteHalfWidth)) * across);
            SentBack++;
        }
    }

    private float Next(float min, float max) => min + (max - min) * random.NextSingle();

    public void Dispose() => Engine.Shutdown();
}

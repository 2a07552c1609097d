using System.Numerics;
using Stockade.Engine;
using Stockade.Engine.Mathematics;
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
/// </summary>
public sealed class CombatWorld : IDisposable
{
    /// <summary>Where enemies start walking again: the west edge.</summary>
    private const float StartMinX = -62, StartMaxX = -52;

    private const float RouteHalfWidth = 30;

    /// <summary>An enemy this close to the base goes back to the start.</summary>
    private const float BackToStartDistance = 6f;

    private readonly Random random = new(7);
    private readonly Vector3 basePosition;

    private CombatWorld(GameEngine engine, int enemies, int towers, int drops)
    {
        Engine = engine;
        var scene = Scene;
        var content = engine.Content;
        var playerBase = scene.FindFirst<PlayerBase>()!;
        basePosition = playerBase.Transform.Position;

        // A grid of towers over the middle of the way, ten across and ten deep.
        var tower = content.GetTemplate<GunTower>("combat/gun-tower");
        var across = (int)Math.Ceiling(Math.Sqrt(towers));
        for (var i = 0; i < towers; i++)
        {
            var column = i % across;
            var row = i / across;
            var at = new Vector3(-34 + column * 8.4f + (row % 2) * 4.2f, 0, -27 + row * 6f);
            Guns.Add(scene.Container.Create(tower, at, Quaternion.Identity));
        }

        // Drops in two bands beside the way, dropped from a little height with a random turn.
        var dropTemplates = new[] { content.GetTemplate<DropObject>("drops/wood"), content.GetTemplate<DropObject>("drops/stone") };
        for (var i = 0; i < drops; i++)
        {
            var side = i % 2 == 0 ? 1 : -1;
            var at = new Vector3(Next(-45, 45), Next(0.2f, 0.6f), side * Next(35, 45));
            DropObjects.Add(scene.Create(dropTemplates[i / 2 % 2], at, engine.Random.Rotation()));
        }

        // Enemies spread along the way, as if they had been coming for a while.
        var walker = content.GetTemplate<WalkableEnemy>("combat/walker");
        var hub = content.GetAsset<GameVaultManager>("core/hub");
        while (Walkers.Count < enemies)
        {
            var at = new Vector3(Next(StartMinX, 45), 0, Next(-RouteHalfWidth, RouteHalfWidth));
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

    public static CombatWorld Build(int enemies = CombatRun.Enemies, int towers = CombatRun.Towers, int drops = CombatRun.Drops, Platform? platform = null)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Combat", "content"));
        var engine = new GameEngine(content, seed: 1, log: new RecordingLog(), platform ?? Platform.InMemory(sound: new FrameSounds()));
        engine.LoadScene("Combat");
        return new CombatWorld(engine, enemies, towers, drops);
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
            enemy.Agent.Warp(new Vector3(Next(StartMinX, StartMaxX), 0, Next(-RouteHalfWidth, RouteHalfWidth)));
            SentBack++;
        }
    }

    private float Next(float min, float max) => min + (max - min) * random.NextSingle();

    public void Dispose() => Engine.Shutdown();
}

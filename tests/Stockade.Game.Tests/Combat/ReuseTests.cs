/*
 * Checks that reusing pooled objects changes nothing a player could observe. Fight plays one
 * scripted battle in a PlayerWorld and turns the scene into text through Describe on each fifth
 * frame; the first test runs it with reuse off and on, then compares the two lists sample by
 * sample. That comparison only holds while both runs take the same inputs at the same frame
 * numbers, so new input belongs in the frame loop. The second test loads the shipped content
 * instead and asks the scene directly whether a destroyed object is handed out again.
 */
using System.Globalization;
using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Game.Combat;
using Stockade.Game.Counters;
using Stockade.Game.Shots;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Combat;

public class ReuseTests
{
    /// <summary>
    /// The name serves both as the object's name and as the Tower id, so the two towers of a fight
    /// need different names. The doubled dollar sign lets single braces stand as JSON, while double
    /// braces insert values.
    /// </summary>
    private static string Tower(string name, int x) => $$"""
        { "name": "{{name}}", "layer": "Triggers", "position": [{{x}}, 0, 8],
          "components": {
            "GunTower": { "ammoCapacity": 100, "damage": 10, "attackRate": 0.2, "tower": ".", "bulletPrefab": "combat/tower-shot", "firePlace": "Head",
                          "enemyMask": ["Enemies"], "ammoDropInfo": "kinds/stone", "storeUIElement": "Counter" },
            "Tower": { "id": "{{name}}", "hp": 50, "radius": 8, "hpBar": "Bar", "canvasTransform": ".", "vaultManager": "core/hub", "towerHeads": ["Head"] },
            "BoxCollider": { "size": [3, 2, 3], "center": [0, 1, 0], "isTrigger": true } },
          "children": [ { "name": "Head", "position": [0, 2, 0] }, { "name": "Bar", "components": { "Slider": {} } },
                        { "name": "Counter", "components": { "StoreUIElement": { "dropCountText": "Text", "icon": "Icon" } },
                          "children": [ { "name": "Text", "components": { "TextLabel": {} } }, { "name": "Icon", "components": { "Image": {} } } ] } ] }
        """;

    private const string Surface = """
        { "name": "Surface", "components": { "NavigationSurface": { "size": [60, 10, 60], "walkableLayers": ["Ground"] } } }
        """;

    private const string Spark = """
        { "name": "Spark", "components": { "ParticleEffect": { "duration": 0.3, "burst": 5, "rate": 0, "lifetime": 0.25, "speed": 3, "capacity": 8 } } }
        """;

    /// <summary>
    /// Paths carry the templates/ folder and the .json ending, while references drop both:
    /// templates/effects/spark.json is asked for as effects/spark. The spark is wired into bullets,
    /// walkers and the character, so hits, shots and deaths all draw on the same template.
    /// </summary>
    private static readonly (string Path, string Json)[] Files =
    [
        ("templates/effects/spark.json", Spark),
        ("templates/combat/tower-shot.json", """
            { "name": "Tower Shot", "components": { "Bullet": { "moveSpeed": 9, "distanceToDamage": 0.3, "particlesOnDamagePrefab": "effects/spark" },
              "PrimitiveRenderer": { "shape": "Sphere", "material": { "color": "#ffee00" } } } }
            """),
        ("templates/walker.json", CombatFiles.Walker("\"damageParticlePrefab\": \"effects/spark\", \"fireParticlePrefab\": \"effects/spark\", \"deathParticlePrefab\": \"effects/spark\"")),
    ];

    /// <summary>
    /// Two towers, the character and a stream of walkers fighting for ten seconds, the character
    /// walking up to them half way: shots both ways, sparks, numbers, shakes and flashes by the
    /// hundred, and deaths. What the scene shows every tenth of a second, and the kills.
    /// </summary>
    private static (List<string> Seen, int Kills) Fight(bool reuse)
    {
        // The reuse flag is the only argument that differs between the two runs, so a differing
        // sample points at reuse. Recovery is set to 0, so lost health does not creep back between
        // samples.
        using var world = new PlayerWorld(
            Tower("West", -4) + ", " + Tower("East", 4) + ", " + Surface,
            playerFields: "\"hpRecoverySpeed\": 0, \"fireParticlePrefab\": \"effects/spark\", \"enemyDamagePrefab\": \"effects/spark\"",
            reuse: reuse, moreFiles: Files);
        var walker = world.Engine.Content.GetTemplate<WalkableEnemy>("walker");
        var seen = new List<string>();
        var kills = 0;
        world.Hub.OnKillEnemy += () => kills++;
        for (var frame = 0; frame < 500; frame++)
        {
            // The character walks for 80 frames, 200 to 279, because the input is set before the
            // step of the frame in which it changes.
            if (frame == 200)
                world.Hold(0, 1);
            if (frame == 280)
                world.Release();
            // Twenty walkers come in all, one per 25 frames, on alternating sides: frame 0 gives x
            // -3, frame 25 gives x 3, frame 50 gives x -3 again.
            if (frame % 25 == 0)
            {
                var enemy = world.Scene.Container.Create(walker, new Vector3(frame % 50 == 0 ? -3 : 3, 0, 18), Quaternion.Identity);
                enemy.Agent.SetDestination(new Vector3(0, 0, 1));
            }
            world.Step();
            // Sampling follows the step, at frames 0, 5 and so on to 495, which makes 100 samples
            // in either run whatever happens in the fight.
            if (frame % 5 == 0)
                seen.Add(Describe(world));
        }
        return (seen, kills);
    }

    /// <summary>
    /// Builds one line from exact values: R formatting keeps each float distinguishable, so even a
    /// tiny drift fails the comparison. Objects are listed in the order the scene finds them, which
    /// makes that order part of what must match.
    /// </summary>
    private static string Describe(PlayerWorld world)
    {
        var scene = world.Scene;
        string At(Transform t) => string.Create(CultureInfo.InvariantCulture, $"{t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R}");
        var walkers = scene.FindAll<WalkableEnemy>().Select(e =>
            string.Create(CultureInfo.InvariantCulture, $"{e.CurrentHp:R}@{At(e.Transform)} {e.Transform.Find("Model")!.LocalScale.X:R} {e.GetComponentInChildren<PrimitiveRenderer>()!.Material.Color}"));
        var towers = scene.FindAll<GunTower>().Select(g => $"{((IGunTower)g).Ammo} {g.Target?.Name}");
        var shots = scene.FindAll<Bullet>().Select(b => At(b.Transform));
        var numbers = scene.FindAll<DamageEffect>().Select(n =>
            string.Create(CultureInfo.InvariantCulture, $"{n.Text.Text} {At(n.Transform)} {n.Transform.LocalScale.X:R} {n.Text.Color.A:R}"));
        var sparks = scene.FindAll<ParticleEffect>().Select(p => $"{p.ParticleCount}");
        // Drawing a random number here advances the engine's generator, equally in both runs. If
        // reuse made some effect draw more or fewer numbers than a fresh one, the streams would
        // part and the sample would show it, even with the scene still looking alike.
        return string.Join(" | ", [
            string.Create(CultureInfo.InvariantCulture, $"player {world.Player.CurrentHp:R} {world.Engine.Random.Range(0f, 1f):R}"),
            .. walkers, .. towers, .. shots, .. numbers, .. sparks]);
    }

    [Fact]
    public void A_fight_plays_the_same_whether_shots_effects_numbers_and_shakes_are_reused_or_made_afresh()
    {
        var (afresh, killedAfresh) = Fight(reuse: false);
        var (reused, killedReused) = Fight(reuse: true);

        // It is a fight: units died, and the character was hit.
        Assert.Equal(killedAfresh, killedReused);
        // Two equal but empty fights would pass the comparison below, so at least three deaths are
        // demanded first.
        Assert.InRange(killedAfresh, 3, 100);
        // The trailing space matters: it ends the health figure, so only samples at exactly 100
        // health are passed over.
        Assert.Contains(afresh, s => !s.StartsWith("player 100 "));
        for (var i = 0; i < afresh.Count; i++)
            Assert.True(afresh[i] == reused[i], $"at sample {i}:\n{afresh[i]}\n{reused[i]}");
    }

    [Fact]
    public void Every_shipped_shot_effect_and_damage_number_comes_back_from_its_pool()
    {
        var engine = new GameEngine(GameContent.Load(GameFixture.ShippedContentDirectory), seed: 3, log: new RecordingLog());
        var scene = engine.LoadEmptyScene("Pools");
        // Picks templates by folder or by a Bullet or DamageEffect on the root, so newly shipped
        // ones join the test without being listed here. Sorting keeps the order of trials steady.
        var pooled = engine.Content.Templates
            .Where(t => t.Key.StartsWith("effects/", StringComparison.Ordinal) ||
                        t.Value.Root.GetComponent<Bullet>() is not null || t.Value.Root.GetComponent<DamageEffect>() is not null)
            .Select(t => t.Key).Order().ToList();
        var notReused = new List<string>();
        foreach (var path in pooled)
        {
            var template = engine.Content.GetTemplate<SceneObject>(path);
            var first = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
            // A frame runs between the destroy and the second request, so reuse is asked for in a
            // later frame, not in the one that destroyed the object.
            scene.Destroy(first);
            engine.RunFrame(0.1f);
            // Identity is the test: an equal but newly made object counts as not reused. Failing
            // paths are collected, so one run names them all.
            if (!ReferenceEquals(first, scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity)))
                notReused.Add(path);
        }

        // Guards against a filter that matches next to nothing, which would leave the empty list
        // below meaningless.
        Assert.True(pooled.Count >= 5, $"only {pooled.Count} templates were tried");
        Assert.Empty(notReused);
        Assert.Empty(((RecordingLog)engine.Log).Messages);
    }
}

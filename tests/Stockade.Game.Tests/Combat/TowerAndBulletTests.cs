/*
 * Covers how gun towers choose targets, spend ammunition and sound, and what their bullets do on
 * the way and on arrival. Tower tests place a GunTower and let world time drive it; bullet tests
 * leave the tower out, create a Bullet from its template and call SetTarget themselves, which
 * gives exact control of start, target and damage. Walkers begin with 30 health, so the health
 * left over tells how many hits landed. Templates named in Bullets reach a world only through the
 * World helper.
 */
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Counters;
using Stockade.Game.Shots;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Combat;

public class TowerAndBulletTests
{
    /// <summary>
    /// Extra fields are written without a leading comma, which is added here when there are some.
    /// Capacity is 3 and attackRate 0.5, so a tower with a target runs dry in under two seconds;
    /// tests that need the walker to outlive this pass a damage of 1.
    /// </summary>
    private static string GunTower(string fields = "", string bullet = "shot", float damage = 10) => $$"""
        { "name": "Gun", "layer": "Triggers", "position": [0, 0, 10],
          "components": {
            "GunTower": { "ammoCapacity": 3, "damage": {{damage}}, "attackRate": 0.5, "tower": ".", "bulletPrefab": "combat/{{bullet}}", "firePlace": "Head",
                          "enemyMask": ["Enemies"], "ammoDropInfo": "kinds/stone", "ammoInputVisualObject": "Hopper", "storeUIElement": "Counter"
                          {{(fields.Length > 0 ? ", " + fields : "")}} },
            "Tower": { "id": "gun", "hp": 50, "radius": 8, "hpBar": "Bar", "canvasTransform": ".", "vaultManager": "core/hub", "towerHeads": ["Head"] },
            "BoxCollider": { "size": [3, 2, 3], "center": [0, 1, 0], "isTrigger": true } },
          "children": [ { "name": "Head", "position": [0, 2, 0] }, { "name": "Bar", "components": { "Slider": {} } }, { "name": "Hopper" },
                        { "name": "Counter", "components": { "StoreUIElement": { "dropCountText": "Text", "icon": "Icon" } },
                          "children": [ { "name": "Text", "components": { "TextLabel": {} } }, { "name": "Icon", "components": { "Image": {} } } ] } ] }
        """;

    /// <summary>
    /// The lob's curve has keys at 1 and 1.01 with opposite signs, so the lift turns into a drop
    /// almost at once.
    /// </summary>
    private static readonly (string Path, string Json)[] Bullets =
    [
        ("templates/combat/area.json", """{ "name": "Area", "components": { "RangeBullet": { "moveSpeed": 30, "damageRange": 2, "damageLayer": ["Enemies"] } } }"""),
        ("templates/combat/lob.json", """{ "name": "Lob", "components": { "Bullet": { "moveSpeed": 5, "distanceToDamage": 0.3, "flyCurve": [[0, 0.05], [1, 0.05], [1.01, -0.05], [2, -0.05]] } } }"""),
        ("templates/combat/slowing.json", """{ "name": "Slowing", "components": { "SlowBullet": { "moveSpeed": 30, "slowTime": 2, "slowModifier": 0.5 } } }"""),
    ];

    /// <summary>
    /// An attackDistance of 0 keeps the character from shooting, so damage to walkers comes from
    /// the tower or bullet under test.
    /// </summary>
    private static PlayerWorld World(string objects) =>
        new(objects, playerPosition: "[0, 0, -20]", playerFields: "\"attackDistance\": 0, \"hpRecoverySpeed\": 0", moreFiles: Bullets);

    private static WalkableEnemy Walker(PlayerWorld world, Vector3 at) =>
        world.Scene.Container.Create(world.Engine.Content.GetTemplate<WalkableEnemy>("walker"), at, Quaternion.Identity);

    private const string Surface = """
        { "name": "Surface", "components": { "NavigationSurface": { "size": [60, 10, 60], "walkableLayers": ["Ground"] } } }
        """;

    [Fact]
    public void The_tower_fires_at_the_enemy_nearest_the_end_of_its_path_not_the_one_nearest_the_tower()
    {
        using var world = World($"{GunTower()}, {Surface}");
        world.Step();
        // The nearer one has far to walk; the other is almost where it is going.
        var near = Walker(world, new Vector3(1, 0, 9));
        var ahead = Walker(world, new Vector3(3, 0, 14));
        near.Agent.SetDestination(new Vector3(1, 0, -15));
        ahead.Agent.SetDestination(new Vector3(4.5f, 0, 14));

        world.Run(0.6f);

        Assert.Same(ahead, world.Scene.FindFirst<GunTower>()!.Target);
        Assert.Contains(world.Scene.FindAll<Bullet>(), b => b.Target == ahead);
    }

    [Fact]
    public void Without_ammunition_the_tower_aims_but_fires_nothing_until_it_is_fed_and_the_hopper_hides_when_it_is_full()
    {
        // Three hits of 1 leave the walker at 27 of its 30 health, so it is still there to aim at
        // once the ammunition is gone.
        using var world = World(GunTower(damage: 1));
        world.Step();
        var gun = world.Scene.FindFirst<GunTower>()!;
        var hopper = world.Scene.FindByPath("/Gun/Hopper")!;
        var walker = Walker(world, new Vector3(3, 0, 10));

        // Two seconds cover the three shots and leave time for the last bullet to land, so no
        // bullet in the scene means that none was fired empty.
        world.Run(2f);
        // Taken before the feeding below, since that changes the ammunition and the hopper.
        var afterThreeShots = (((IGunTower)gun).Ammo, hopper.ActiveSelf, world.Scene.FindByPath("/Gun/Counter/Text")!.GetComponent<Stockade.Engine.UI.TextLabel>()!.Text);
        var need = gun.NeedDropCount(world.Kind("stone"));
        var needOfWood = gun.NeedDropCount(world.Kind("wood"));
        var bulletsWithout = world.Scene.FindAll<Bullet>().Count;
        for (var i = 0; i < 3; i++)
            gun.AddToStore(world.Kind("stone"));

        Assert.Equal((0, true, "0/3"), afterThreeShots);
        Assert.Equal((3, 0, 0), (need, needOfWood, bulletsWithout));
        Assert.False(hopper.ActiveSelf);
        Assert.Same(walker, gun.Target);
    }

    [Fact]
    public void A_bullet_whose_target_dies_in_flight_vanishes_without_a_hit()
    {
        // No tower is needed; the bullet starts 15 units from its target, so one step leaves it in
        // flight when the walker dies.
        using var world = World("");
        world.Step();
        var first = Walker(world, new Vector3(0, 0, 15));
        var bullet = world.Scene.Create(world.Engine.Content.GetTemplate<Bullet>("combat/shot"), Vector3.Zero, Quaternion.Identity);
        bullet.SetTarget(first, 10);
        world.Step();

        first.Kill(false);
        world.Step();

        Assert.False(bullet.IsAlive());
        // Killing the walker does not lower its health, so a full 30 proves that the bullet's 10
        // was not dealt.
        Assert.Equal(30f, first.CurrentHp);
    }

    [Fact]
    public void A_lobbed_shot_draws_the_same_arc_at_any_frame_rate()
    {
        // The curve lifts 0.05 per sixtieth of a second for a second, then lowers it as much.
        float Highest(int framesPerSecond)
        {
            using var world = World("");
            world.Step();
            var target = Walker(world, new Vector3(0, 0, 15));
            var shot = world.Scene.Create(world.Engine.Content.GetTemplate<Bullet>("combat/lob"), Vector3.Zero, Quaternion.Identity);
            shot.SetTarget(target, 1);
            var highest = 0f;
            // At speed 5 the target 15 units off is about three seconds away, so the 1.5 second
            // window holds the whole rise and the turn without the shot arriving.
            for (var t = 0f; t < 1.5f && shot.IsAlive(); t += 1f / framesPerSecond)
            {
                world.Engine.RunFrame(1f / framesPerSecond);
                highest = MathF.Max(highest, shot.Transform.Position.Y);
            }
            return highest;
        }

        // On the curve alone the peak is near 60 x 0.05 = 3. Lift added once per frame regardless
        // of its length would give about 1.5 at 30 frames and 12 at 240, far outside the tolerance
        // of 0.1.
        var (slow, usual, fast) = (Highest(30), Highest(60), Highest(240));

        Assert.True(usual > 2f, $"the arc rose {usual} m");
        Assert.InRange(slow, usual - 0.1f, usual + 0.1f);
        Assert.InRange(fast, usual - 0.1f, usual + 0.1f);
    }

    [Fact]
    public void An_area_hit_hurts_every_enemy_near_it_once_and_the_one_it_hit_only_once()
    {
        using var world = World("");
        world.Step();
        // The area reaches 2 units: its neighbours are 1 and 1.2 away from the walker that is hit,
        // the last one 5 away.
        var hit = Walker(world, new Vector3(0, 0, 15));
        var beside = Walker(world, new Vector3(1, 0, 15));
        var behind = Walker(world, new Vector3(0, 0, 16.2f));
        var far = Walker(world, new Vector3(5, 0, 15));
        world.Step();
        var bullet = world.Scene.Create(world.Engine.Content.GetTemplate<Bullet>("combat/area"), new Vector3(0, 1, 10), Quaternion.Identity);
        bullet.SetTarget(hit, 7);

        world.Run(0.5f);

        // 30 less one hit of 7 is 23. The walker hit directly would stand at 16 if the area damage
        // were added to the direct hit.
        Assert.Equal([23f, 23f, 23f, 30f], new[] { hit, beside, behind, far }.Select(e => e.CurrentHp));
    }

    [Fact]
    public void A_slowing_hit_slows_the_walker_even_when_it_kills_it_and_a_hit_of_nothing_reads_slow()
    {
        using var world = World("");
        world.Step();
        var walker = Walker(world, new Vector3(0, 0, 15));
        world.Step();
        var bullet = world.Scene.Create(world.Engine.Content.GetTemplate<Bullet>("combat/slowing"), new Vector3(0, 1, 10), Quaternion.Identity);
        // Damage of 0 separates the slowing from the hurting: health stays at 30 and the number
        // shown reads slow instead of a figure.
        bullet.SetTarget(walker, 0);

        // The flight of 5 units at speed 30 takes about 0.17 seconds, so the check falls well
        // within the slowTime of 2.
        world.Run(0.3f);

        Assert.True(walker.IsSlowed);
        Assert.Equal(30f, walker.CurrentHp);
        Assert.Contains(world.Scene.FindAll<DamageEffect>(), e => e.Text.Text == "slow");
    }

    [Fact]
    public void An_enemy_tower_fires_at_the_character_only_while_it_is_in_reach_and_alive()
    {
        // Built without the World helper, because the character must stand 5 units from the tower,
        // inside its radius of 8. The recovery delay of 30 keeps it dead for the rest of the test.
        using var world = new PlayerWorld(GunTower("\"isPlayerTarget\": true"), playerPosition: "[0, 0, 5]",
            playerFields: "\"attackDistance\": 0, \"hpRecoverySpeed\": 0, \"playerRecoveryDelay\": 30");
        // Bullets vanish when they land, so the set gathers those present after each step;
        // counting once at the end would miss the earlier ones.
        var fired = new HashSet<Bullet>();
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += PlayerWorld.Frame)
            {
                world.Step();
                fired.UnionWith(world.Scene.FindAll<Bullet>());
            }
        }
        Run(1.2f);
        var whileAlive = fired.Count;
        world.Player.AddDamage(world.Player.CurrentHp);
        Run(2f);
        var whileDead = fired.Count - whileAlive;

        Assert.True(whileAlive >= 2);
        Assert.True(world.Player.IsDead);
        // One more bullet is tolerated after the death; steady fire would bring more.
        Assert.InRange(whileDead, 0, 1);
    }

    [Fact]
    public void Each_shot_of_a_tower_sounds_and_a_tower_out_of_ammunition_is_silent()
    {
        using var world = World(GunTower(damage: 1));
        world.Step();
        Walker(world, new Vector3(3, 0, 10));

        // At one shot per half second there is time for more than three, so it is the capacity of
        // 3 that limits the count.
        world.Run(4f);

        Assert.Equal(3, world.Sound.Played.Count(s => s == Stockade.Game.Sound.GameSounds.Shot));
    }
}

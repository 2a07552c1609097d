/*
 * Checks when the character shoots, what it aims at and how shooting and harvesting give way to
 * each other. Most tests place JSON objects around the character in a PlayerWorld, let time run
 * and read bullets, the animator's flags and the shown weapon. The target theory instead fills the
 * attack buffer by hand and asks for the closest target directly, so no physics search decides
 * what lies in the slots.
 */
using Stockade.Engine.Animation;
using Stockade.Engine.Physics;
using Stockade.Game.Combat;
using Stockade.Game.Player;
using Stockade.Game.Resources;
using Stockade.Game.Shots;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerAttackTests
{
    /// <summary>
    /// With damagable false the object keeps its collider and its layer but has no DamagableDummy,
    /// so a search by layer can find it although nothing on it can be hurt.
    /// </summary>
    private static string Enemy(string name, float x, float z, bool damagable = true, bool active = true) => $$"""
        { "name": "{{name}}", "layer": "Enemies", "active": {{(active ? "true" : "false")}}, "position": [{{x}}, 0.5, {{z}}],
          "components": { {{(damagable ? "\"DamagableDummy\": {}," : "")}} "SphereCollider": { "radius": 0.4 } } }
        """;

    private const string TreeAhead = """
        { "name": "Tree", "layer": "Resources", "position": [0, 0, 1.2],
          "components": { "Resource": { "drop": "drops/wood", "collider": ".", "bounceTransform": ".", "weaponType": "Axe",
                                        "resourceCount": 3, "collectedMesh": ["A", "B", "C"] },
                          "SphereCollider": { "radius": 0.4 } },
          "children": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] }
        """;

    [Fact]
    public void An_enemy_in_reach_is_shot_as_soon_as_the_attack_delay_has_passed_and_the_bullet_hurts_it_on_arrival()
    {
        using var world = new PlayerWorld(Enemy("Enemy", 0, 4));
        var enemy = world.Get<DamagableDummy>("/Enemy");

        world.Run(0.5f);
        // No bullet exists at 0.5 s and exactly one does a single step later, so the two readings
        // pin the delay down to one step. The target is read at once, while the bullet is still in
        // flight.
        var beforeDelay = world.Scene.FindAll<Bullet>().Count;
        world.Step();
        var aimedAt = world.Scene.FindAll<Bullet>().Select(b => b.Target).ToList();
        world.Run(0.3f);

        Assert.Equal(0, beforeDelay);
        Assert.Same(enemy, Assert.Single(aimedAt));
        Assert.Equal(10f, enemy.Taken);
        Assert.True(world.Get<Animator>("/Player/Model").GetBool("IsFire"));
        Assert.Contains(VibrationRequest.Single(10), world.Vibration.Requests);
    }

    [Fact]
    public void While_a_harvest_hit_is_under_way_the_character_does_not_shoot_and_afterwards_it_does()
    {
        // The enemy starts inactive, as otherwise the sword would win and no harvest would begin.
        // It is switched on only once a hit is known to be under way.
        using var world = new PlayerWorld($"{TreeAhead}, {Enemy("Enemy", 2, 3, active: false)}");
        var enemy = world.Scene.FindByPath("/Enemy")!;
        var hurt = enemy.GetComponent<DamagableDummy>()!;
        world.Run(0.52f);
        Assert.True(world.Player.IsHarvesting);

        enemy.SetActive(true);
        world.Step();
        var firingDuringHarvest = world.Get<Animator>("/Player/Model").GetBool("IsFire");
        var bulletsDuringHarvest = world.Scene.FindAll<Bullet>().Count;
        // Half a second is enough for the hit to end and for a first bullet to arrive, so damage
        // taken proves that the enemy was only put off, not forgotten.
        world.Run(0.5f);

        Assert.False(firingDuringHarvest);
        Assert.Equal(0, bulletsDuringHarvest);
        Assert.True(hurt.Taken > 0);
        Assert.Equal(PlayerWeaponType.Sword, world.Player.ShownWeapon);
    }

    [Fact]
    public void With_an_enemy_in_reach_and_a_node_in_front_the_sword_shows_and_the_node_keeps_its_units()
    {
        // Unlike in the test before, the enemy is there from the first step, so the harvest never
        // starts and the node still has all 3 units after two seconds.
        using var world = new PlayerWorld($"{TreeAhead}, {Enemy("Enemy", 3, 3)}");

        world.Run(2f);

        Assert.Equal(PlayerWeaponType.Sword, world.Player.ShownWeapon);
        Assert.Equal(3, world.Get<Resource>("/Tree").CurrentResourceCount);
    }

    /// <summary>Shapes put into the attack buffer's slots (by name, null for empty) and the one chosen.</summary>
    public static TheoryData<string, string?[], string?> Choices => new()
    {
        { "the nearest", ["Far", "Near"], "Near" },
        { "equal distances keep the lower slot", ["Left", "Right"], "Left" },
        { "a stale later slot nearer than what this step found", ["Far", "Near", "Stale"], "Stale" },
        { "a slot whose object is gone is passed over", ["Far", "Gone"], "Far" },
        { "a shape that cannot be hurt is passed over", ["Stray", "Far"], "Far" },
        { "nothing that can be hurt: no target", ["Stray", null], null },
        { "a dying unit is passed over", ["Far", "Near"], "Far" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_target_is_the_nearest_shape_that_can_be_hurt_in_all_ten_slots(string scenario, string?[] slots, string? chosen)
    {
        // Distances from the origin decide the rows: Stray 0.5, Gone and Stale 1, Near 2, Left and
        // Right 3, Far 5. The character starts 20 units away, clear of them all, while the
        // destruction below is carried out.
        using var world = new PlayerWorld(string.Join(", ",
            Enemy("Far", 0, 5), Enemy("Near", 0, 2), Enemy("Left", -3, 0), Enemy("Right", 3, 0), Enemy("Stale", 1, 0),
            Enemy("Gone", 0, 1), Enemy("Stray", 0, 0.5f, damagable: false)), playerPosition: "[0, 0, -20]");
        // Collected before the destruction, so the dictionary still hands out the collider of
        // "Gone" afterwards. Names must be unique here, because ToDictionary throws on a repeated
        // key.
        var colliders = world.Scene.FindAll<Collider>().Where(c => c.Name != "Ground" && c.Name != "Player").ToDictionary(c => c.Name);
        world.Scene.Destroy(colliders["Gone"].SceneObject);
        world.Step();
        var buffer = world.Player.AttackCheck;
        Array.Clear(buffer);
        // No step may run between this move and the question below, since a step could search
        // again and overwrite the slots. The buffer is the character's own array, so writing to it
        // changes what ClosestTarget sees.
        world.Player.Transform.Position = Vector3.Zero;
        for (var i = 0; i < slots.Length; i++)
            buffer[i] = slots[i] is { } name ? colliders[name] : null;
        // The setup hangs on the start of the scenario's name, so renaming that row would drop it.
        // The slots equal those of the first row, but with Near dying the answer changes from Near
        // to Far.
        if (scenario.StartsWith("a dying", StringComparison.Ordinal))
            colliders["Near"].GetComponent<DamagableDummy>()!.IsDead = true;

        Assert.True(chosen == world.Player.ClosestTarget()?.Name, scenario);
    }

    [Fact]
    public void A_shape_on_the_attack_layers_that_cannot_be_hurt_draws_no_shot()
    {
        using var world = new PlayerWorld(Enemy("Stray", 0, 3, damagable: false));

        world.Run(2f);

        Assert.Empty(world.Scene.FindAll<Bullet>());
        Assert.False(world.Get<Animator>("/Player/Model").GetBool("IsFire"));
    }

}

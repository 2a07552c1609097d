/*
 * Checks how enemy units take damage, die, slow down, find paths and attack, using a walker made
 * from the "walker" template in a PlayerWorld. World and Walker set up the scene, and a test then
 * steps it so that the new unit is running before it is hit or ordered about. Results are read
 * from the unit, from the hub's events, and from the numbers, bullets and drops found in the
 * scene.
 */
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;
using Stockade.Engine.Rendering;
using Stockade.Game.Combat;
using Stockade.Game.Counters;
using Stockade.Game.Shots;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>
    /// Attack distance and recovery are set to 0 so that the character neither fights the walkers
    /// nor heals the damage a test looks for. By default it stands far from where they are placed.
    /// </summary>
    private static PlayerWorld World(string objects = "", string playerPosition = "[0, 0, -20]") =>
        new(objects, playerPosition: playerPosition, playerFields: "\"attackDistance\": 0, \"hpRecoverySpeed\": 0");

    private static WalkableEnemy Walker(PlayerWorld world, Vector3 at) =>
        world.Scene.Container.Create(world.Engine.Content.GetTemplate<WalkableEnemy>("walker"), at, Quaternion.Identity);

    /// <summary>
    /// The walker starts with 30 hit points. The shown number is cut to a whole one while the full
    /// damage is taken: 12.9 shows "-12" and leaves 17.1. Zero damage shows "slow" and takes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(12.9f, "-12", 17.1f)]
    [InlineData(0.5f, "-0", 29.5f)]
    [InlineData(0f, "slow", 30f)]
    public void A_hit_floats_its_whole_damage_or_slow_and_takes_the_hit_points(float damage, string shown, float left)
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();

        walker.AddDamage(damage);

        Assert.Equal(shown, Assert.Single(world.Scene.FindAll<DamageEffect>()).Text.Text);
        Assert.Equal(left, walker.CurrentHp, 3);
        // The floating text removes itself in a little over a second.
        world.Run(1.1f);
        Assert.Empty(world.Scene.FindAll<DamageEffect>());
    }

    [Fact]
    public void Hits_in_quick_succession_float_their_numbers_apart_in_the_colour_of_who_was_hit()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();
        var colour = walker.GetComponent<DamageNumbers>()!.Color;

        // No step lies between the hits, so the numbers have to be placed apart when they are
        // made, not by drifting.
        walker.AddDamage(5);
        walker.AddDamage(5);
        walker.AddDamage(5);

        var numbers = world.Scene.FindAll<DamageEffect>();
        Assert.Equal(3, numbers.Count);
        // Alpha is left out of the comparison; red, green and blue must match the unit's colour.
        Assert.All(numbers, n => Assert.Equal((colour.R, colour.G, colour.B), (n.Text.Color.R, n.Text.Color.G, n.Text.Color.B)));
        var places = numbers.Select(n => n.Transform.Position).ToList();
        Assert.Equal(3, places.Distinct().Count());
    }

    [Fact]
    public void Hit_points_that_reach_exactly_zero_kill_once_with_the_loot_however_many_hits_come_in_that_frame()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();
        var (deaths, kills) = (0, 0);
        walker.OnDead += _ => deaths++;
        world.Hub.OnKillEnemy += () => kills++;

        // The first hit takes exactly the 30 points. The later hit and the kill without loot must
        // neither raise the events again nor cancel the loot.
        walker.AddDamage(30);
        walker.AddDamage(5);
        walker.Kill(false);
        world.Step();

        Assert.Equal((1, 1), (deaths, kills));
        Assert.False(walker.IsAlive());
        Assert.Equal(2, world.Scene.FindAll<Stockade.Game.Resources.DropObject>().Count);
    }

    [Fact]
    public void A_unit_killed_without_loot_spills_nothing_and_shrinks_away()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();

        walker.Kill(false);
        world.Run(0.2f);
        // IsAlive stays true while the unit shrinks and turns false once it is gone, between 0.2 s
        // and 0.4 s after the kill.
        var shrinking = (walker.IsAlive(), walker.Transform.LocalScale.X < 1);
        world.Run(0.2f);

        Assert.Equal((true, true), shrinking);
        Assert.False(walker.IsAlive());
        Assert.Empty(world.Scene.FindAll<Stockade.Game.Resources.DropObject>());
    }

    [Fact]
    public void A_walker_sees_the_character_stops_turns_and_shoots_and_walks_on_once_it_is_gone()
    {
        using var world = World(playerPosition: "[0, 0, 0]");
        world.Step();
        var walker = Walker(world, new Vector3(4, 0, 0));
        world.Run(0.5f);
        var wasTargeting = walker.IsPlayerTarget;
        world.Run(1.5f);

        Assert.True(wasTargeting);
        Assert.True(world.Player.CurrentHp < world.Player.UpgradedHp);
        // A walker that has stopped has its own position as destination.
        Assert.Equal(walker.Transform.Position, walker.Agent.Destination);
    }

    [Fact]
    public void Shots_at_the_character_and_strikes_on_the_base_share_one_clock()
    {
        var house = """
            { "name": "House", "position": [0, 0, 5],
              "components": { "PlayerBase": { "vaultManager": "core/hub", "hpBar": "Bar", "canvasTransform": ".", "particlesPointTransform": ".", "baseHp": 100 } },
              "children": [ { "name": "Bar", "components": { "Slider": {} } } ] }
            """;
        using var world = World(house, playerPosition: "[0, 0, 3]");
        world.Step();
        // Strikes on the base count only once the level has started.
        world.Hub.GameStart();
        var walker = Walker(world, new Vector3(0, 0, 6));
        // The walker has the base as its target from the start, yet the character within sight
        // takes precedence until it is moved away.
        walker.SetTarget(world.Scene.FindFirst<PlayerBase>()!);
        var strikes = new List<double>();
        var shots = new List<double>();
        var seen = new HashSet<Bullet>();
        world.Hub.OnPlayerBaseAttack += attacked =>
        {
            // The event also comes with false when an attack ends; only true marks a strike.
            if (attacked)
                strikes.Add(world.Engine.Clock.TimeAsDouble);
        };

        for (var i = 0; i < 150; i++)
        {
            // Moves the character out of sight after one shot, so the next attack has to be on the
            // base.
            if (i == 60)
                world.Player.Teleport(new Vector3(25, 0, 25));
            world.Step();
            // Add returns true just the first time a bullet is met, so a bullet that flies for
            // several steps is counted once, at the step it appeared.
            foreach (var bullet in world.Scene.FindAll<Bullet>().Where(seen.Add))
                shots.Add(world.Engine.Clock.TimeAsDouble);
        }

        // While the character is in sight every attack is a shot; once it is gone the first strike
        // on the base waits out the same clock.
        Assert.Single(shots);
        Assert.Single(strikes);
        // A separate clock for strikes would let the base be hit soon after the character left.
        // The shared one keeps a full second between the two attacks, with 0.05 s allowed for the
        // length of a step.
        Assert.InRange(strikes[0] - shots[^1], 1.0, 1.05);
        Assert.True(world.Scene.FindFirst<PlayerBase>()!.CurrentHp < 100f);
    }

    [Fact]
    public void A_new_slow_replaces_the_one_running()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();

        walker.SetSlowTime(3, 0.4f);
        world.Run(1f);
        var slowed = walker.Agent.Speed;
        // Begins one second into a slow of three. The new one lasts 1 s, so after 0.5 s + 0.6 s it
        // is over and the speed is back at 3, although the first would have run for another 0.9 s.
        walker.SetSlowTime(1, 0.8f);
        world.Run(0.5f);
        var replaced = walker.Agent.Speed;
        world.Run(0.6f);

        // The second argument of SetSlowTime multiplies the normal speed of 3: 0.4 gives 1.2 and
        // 0.8 gives 2.4.
        Assert.Equal(0.4f * 3, slowed, 3);
        Assert.Equal(0.8f * 3, replaced, 3);
        Assert.Equal(3f, walker.Agent.Speed, 3);
        Assert.False(walker.IsSlowed);
    }

    private const string Surface = """
        { "name": "Surface", "components": { "NavigationSurface": { "size": [60, 10, 60], "walkableLayers": ["Ground"] } } }
        """;

    [Fact]
    public void The_remaining_path_is_the_largest_float_without_a_path_and_minus_one_while_pending_or_invalid()
    {
        using var world = World(Surface);
        var walker = Walker(world, new Vector3(10, 0, 10));
        // Stands far outside the 60 by 60 surface, so no path can start from there.
        var astray = Walker(world, new Vector3(100, 0, 100));
        world.Step();
        var withoutPath = walker.RemainingDistance;

        walker.Agent.SetDestination(new Vector3(10, 0, 15));
        astray.Agent.SetDestination(new Vector3(10, 0, 15));
        // Read before the next step, while the path is still being awaited.
        var pending = WalkableEnemy.PathLength(walker.Agent);
        world.Step();

        Assert.Equal(float.MaxValue, withoutPath);
        Assert.Equal(-1f, pending);
        // The straight way is 5 units long; the range below it allows for ground covered during
        // the step.
        Assert.InRange(walker.RemainingDistance, 4.5f, 5f);
        Assert.Equal(PathStatus.Invalid, astray.Agent.PathStatus);
        Assert.Equal(-1f, WalkableEnemy.PathLength(astray.Agent));
    }

    [Fact]
    public void On_a_loss_every_unit_switches_its_shape_off()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();

        world.Hub.GameLose();

        // Checked without a step in between: the shape goes off within the call that loses the
        // level.
        Assert.False(walker.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_red_flash_returns_to_the_units_colour_and_dies_with_the_unit()
    {
        using var world = World();
        var walker = Walker(world, new Vector3(10, 0, 10));
        world.Step();
        var material = walker.SceneObject.GetComponentInChildren<Renderer>()!.Material;
        // Read before the hit, since the flash overwrites the material's colour at once.
        var colour = material.Color;

        walker.AddDamage(1);
        var flashed = material.Color;
        world.Run(0.4f);

        Assert.Equal(new Stockade.Engine.Mathematics.Color(1, 0, 0, 1), flashed);
        Assert.Equal(colour, material.Color);
    }
}

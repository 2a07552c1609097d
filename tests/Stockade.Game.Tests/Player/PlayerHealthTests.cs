/*
 * Checks the character's hit points: upgrades, death and return, the stop that is separate from
 * death, and slow healing. Damage is dealt by calling AddDamage directly, and its effects are read
 * either at once or after the world has run past the recovery time of about 3 s.
 */
using Stockade.Engine.Animation;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerHealthTests
{
    [Fact]
    public void Health_upgrades_raise_the_hit_points_the_character_starts_with_and_the_bar_hides_at_full_health()
    {
        var platform = Platform.InMemory();
        // The levels must be stored before the world is built on this platform. Two health levels
        // lift the 100 hit points of a character without upgrades to 140.
        platform.Preferences.SetInt("health_level", 2);
        platform.Preferences.SetInt("damage_level", 3);
        using var world = new PlayerWorld(platform: platform);
        world.Step();

        Assert.Equal((140f, 140f, 25f), (world.Player.CurrentHp, world.Player.UpgradedHp, world.Player.Damage));
        Assert.False(world.Scene.FindByPath("/Player/Canvas/Hp")!.ActiveSelf);
    }

    [Fact]
    public void Two_deadly_hits_in_one_frame_kill_once_and_the_character_comes_back_at_its_start_with_full_health()
    {
        using var world = new PlayerWorld(playerPosition: "[2, 0, 1]");
        var deaths = 0;
        world.Player.OnDead += _ => deaths++;
        world.Step();
        // Walks away from the start first, so that standing at (2, 0, 1) again can only come from
        // the return.
        world.Hold(1, 0);
        world.Run(0.5f);
        world.Release();

        world.Player.AddDamage(100);
        world.Player.AddDamage(30);
        // Read before any step, so death has to take effect within AddDamage itself.
        var dead = (world.Player.IsCanMove, world.Get<Animator>("/Player/Model").GetBool("IsDeath"), world.Get<Slider>("/Player/Canvas/Hp").Value);
        world.Run(3.1f);

        Assert.Equal(1, deaths);
        Assert.Equal((false, true, 0f), dead);
        Assert.True(world.Player.IsCanMove);
        Assert.Equal(100f, world.Player.CurrentHp);
        Assert.Equal(new Vector3(2, 0, 1), world.Player.Transform.Position);
        Assert.False(world.Get<Animator>("/Player/Model").GetBool("IsDeath"));
    }

    [Fact]
    public void Being_stopped_and_being_dead_are_apart_so_start_move_does_not_bring_a_dead_character_back()
    {
        using var world = new PlayerWorld();
        world.Step();

        world.Player.Stop();
        world.Player.AddDamage(100);
        // This lifts the stop but not death, so the character still cannot move. The second stop
        // then outlasts the recovery, and only the last StartMove frees it.
        world.Player.StartMove();
        var afterStartMove = world.Player.IsCanMove;
        world.Player.Stop();
        world.Run(3.1f);
        var recoveredWhileStopped = world.Player.IsCanMove;
        world.Player.StartMove();

        Assert.False(afterStartMove);
        Assert.False(recoveredWhileStopped);
        Assert.True(world.Player.IsCanMove);
    }

    [Fact]
    public void A_hurt_character_regains_hit_points_in_ticks_until_full()
    {
        using var world = new PlayerWorld();
        world.Run(2f);

        world.Player.AddDamage(12);
        // The first tick comes in the very next step: 100 - 12 + 5 = 93. Nothing is added during
        // the following 0.9 s, and the total ends at exactly 100 and does not run over.
        world.Step();
        var firstTick = world.Player.CurrentHp;
        world.Run(0.9f);
        var beforeSecond = world.Player.CurrentHp;
        world.Run(3f);

        Assert.Equal(93f, firstTick);
        Assert.Equal(93f, beforeSecond);
        Assert.Equal(100f, world.Player.CurrentHp);
        Assert.False(world.Scene.FindByPath("/Player/Canvas/Hp")!.ActiveSelf);
    }
}

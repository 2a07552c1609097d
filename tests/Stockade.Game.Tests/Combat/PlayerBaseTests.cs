/*
 * Checks the hit points of the player's base: how they are restored from saved preferences,
 * reduced by strikes, and saved again as a fraction of the upgraded maximum. Saved prepares the
 * preferences and Level builds a world on them, steps it once and returns it with its base. The
 * tests then start the level through the hub, since strikes before that are ignored, and read the
 * base, the camera noise and the stored values.
 */
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Combat;

public class PlayerBaseTests
{
    /// <summary>
    /// The maximum is 100 plus 20 for every upgrade level, and an attack ends 2 s after the strikes
    /// stop. The bar, the standing house and the ruin are children found by name.
    /// </summary>
    private const string House = """
        { "name": "House", "position": [0, 0, 10],
          "components": { "PlayerBase": { "vaultManager": "core/hub", "hpBar": "Bar", "canvasTransform": ".", "particlesPointTransform": ".",
                                          "baseHp": 100, "hpPerLevelUpgrade": 20, "delayBeforeEndAttack": 2, "shakeCameraAmplitude": 1.5,
                                          "aliveBaseObject": "Standing", "deadBaseObject": "Ruin" } },
          "children": [ { "name": "Bar", "components": { "Slider": {} } }, { "name": "Standing" }, { "name": "Ruin" } ] },
        { "name": "Rig", "components": { "CameraNoise": {} } }
        """;

    private static Platform Saved(float? fraction = null, int baseLevel = 0)
    {
        var platform = Platform.InMemory();
        // Without a fraction the key is left unset, which is a different case from a saved 0.
        if (fraction is { } f)
            platform.Preferences.SetFloat("player_base_hp", f);
        platform.Preferences.SetInt("base_level", baseLevel);
        return platform;
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (PlayerWorld World, PlayerBase Base) Level(Platform? platform = null)
    {
        var world = new PlayerWorld(House, playerPosition: "[0, 0, -20]", platform: platform);
        world.Step();
        return (world, world.Scene.FindFirst<PlayerBase>()!);
    }

    /// <summary>
    /// The saved value is a share, not points: 0.5 with two upgrades is half of 140, so 70. A
    /// missing, zero or negative share starts the base whole, and a whole base hides its bar.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 100f, false)]
    [InlineData(0.5f, 2, 70f, true)]
    [InlineData(0f, 0, 100f, false)]
    [InlineData(-3f, 1, 120f, false)]
    public void The_base_starts_with_its_saved_share_of_its_upgraded_hit_points_and_shows_its_bar_when_damaged(
        float? saved, int upgrades, float hp, bool barShown)
    {
        var (world, playerBase) = Level(Saved(saved, upgrades));
        using var _ = world;

        Assert.Equal(hp, playerBase.CurrentHp, 3);
        Assert.Equal(barShown, world.Scene.FindByPath("/House/Bar")!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_bought_before_the_start_counts_when_the_level_starts_and_keeps_the_saved_share()
    {
        var (world, playerBase) = Level(Saved(0.5f));
        using var _ = world;

        // Bought after the base has loaded with 50 of 100, so GameStart has to work out the
        // maximum again: 0.5 × 120 = 60.
        world.Platform.Preferences.SetInt("base_level", 1);
        world.Hub.GameStart();

        Assert.Equal((120f, 60f), (playerBase.UpgradedHp, playerBase.CurrentHp));
    }

    [Fact]
    public void Strikes_shake_the_camera_until_the_attack_is_over_and_count_only_while_the_level_is_played()
    {
        var (world, playerBase) = Level();
        using var _ = world;
        var noise = world.Scene.FindFirst<CameraNoise>()!;
        var attacks = new List<bool>();
        world.Hub.OnPlayerBaseAttack += attacks.Add;

        // Struck before the start, so nothing is lost; the two later strikes bring 100 down to 80.
        playerBase.AddDamage(10);
        var beforeStart = playerBase.CurrentHp;
        world.Hub.GameStart();
        playerBase.AddDamage(10);
        world.Run(0.5f);
        playerBase.AddDamage(10);
        var shaking = noise.AmplitudeGain;
        // Just past the 2 s delay counted from the second strike.
        world.Run(2.1f);

        Assert.Equal(100f, beforeStart);
        Assert.Equal(80f, playerBase.CurrentHp);
        Assert.Equal(1.5f, shaking);
        Assert.Equal(0f, noise.AmplitudeGain);
        // Two strikes half a second apart belong to one attack: one true at its start and one
        // false at its end.
        Assert.Equal([true, false], attacks);
    }

    [Fact]
    public void A_strike_of_exactly_what_is_left_loses_the_level_shows_the_ruin_and_the_next_attempt_starts_whole()
    {
        var (world, playerBase) = Level(Saved(0.3f));
        using var _ = world;
        world.Hub.GameStart();

        playerBase.AddDamage(30);
        // The first strike takes the 30 points left, 0.3 of 100; the second must leave them at
        // zero and not push them below.
        playerBase.AddDamage(30);
        var state = world.Hub.CurrentGameState;
        var shown = (world.Scene.FindByPath("/House/Ruin")!.ActiveSelf, world.Scene.FindByPath("/House/Standing")!.ActiveSelf);
        // Shutting down saves the share, so it must come before the preferences are read.
        world.Engine.Shutdown();

        Assert.Equal(GameVaultManager.GameState.Lose, state);
        Assert.Equal(0f, playerBase.CurrentHp);
        Assert.Equal((true, false), shown);
        // The fallback of 1 tells a stored 0 from a missing key.
        Assert.Equal(0f, world.Platform.Preferences.GetFloat("player_base_hp", 1f));
        // A new platform around the same preferences stands for the next attempt, where the stored
        // 0 means a whole base.
        var (next, whole) = Level(new Platform { Preferences = world.Platform.Preferences });
        using var __ = next;
        Assert.Equal(100f, whole.CurrentHp);
    }

    [Fact]
    public void Pausing_the_game_saves_the_share_of_hit_points_left()
    {
        var (world, playerBase) = Level();
        using var _ = world;
        world.Hub.GameStart();
        playerBase.AddDamage(25);

        // The share is written by the pause itself, without a step or a shutdown: 75 of 100 is
        // 0.75.
        world.Engine.NotifyApplicationPause(true);

        Assert.Equal(0.75f, world.Platform.Preferences.GetFloat("player_base_hp"), 4);
    }
}

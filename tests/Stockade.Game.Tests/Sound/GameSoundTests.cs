/*
 * Plays short scenes against a recording sound service and compares the effects it logged, in
 * order, with what happened in the game. PlayerWorld carries the harvest, combat, drop, building
 * and damage cases, and LevelFixture the wave, win and loss. Timing is tested by stepping the
 * world and reading the game state on either side of the step in which a sound appears. The log
 * keeps growing until it is cleared, so tests clear it or copy it with ToArray between phases.
 */
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Resources;
using Stockade.Game.Sound;
using Stockade.Game.Tests.Player;
using Stockade.Game.Tests.Support;
using static Stockade.Game.Tests.Construction.Sites;

namespace Stockade.Game.Tests.Sound;

public class GameSoundTests
{
    /// <summary>The player's house, out of the character's reach.</summary>
    private const string House = """
            { "name": "House", "position": [0, 0, 10],
              "components": { "PlayerBase": { "vaultManager": "core/hub", "hpBar": "Bar", "canvasTransform": ".", "particlesPointTransform": ".",
                                              "baseHp": 100, "aliveBaseObject": "Standing", "deadBaseObject": "Ruin" } },
              "children": [ { "name": "Bar", "components": { "Slider": {} } }, { "name": "Standing" }, { "name": "Ruin" } ] }
            """;

    /// <summary>
    /// Each case pairs the tool a node asks for with the effect its harvest must make; the node is
    /// otherwise the same.
    /// </summary>
    [Theory]
    [InlineData("Axe", GameSounds.Chop)]
    [InlineData("Pickaxe", GameSounds.BreakRock)]
    [InlineData("Sword", GameSounds.ChipCrystal)]
    public void A_harvest_hit_sounds_after_its_nodes_tool_in_the_step_the_unit_is_taken_not_when_the_swing_begins(string tool, string effect)
    {
        using var world = new PlayerWorld(PlayerHarvestTests.Node("Node", 0, 1.2f, weapon: tool), "\"collectDropRadius\": 0");
        var node = world.Get<Resource>("/Node");
        var unitsWhenHeard = new List<(int Before, int After)>();

        // Stops at the first step that makes a sound, or after 50 steps, in which case the empty
        // list fails the assertion.
        for (var i = 0; i < 50 && unitsWhenHeard.Count == 0; i++)
        {
            // Reading the count on both sides of a single step ties the sound to the unit. The
            // expected pair is 3 then 2; a sound at the start of the swing would give 3 and 3.
            var before = node.CurrentResourceCount;
            world.Step();
            if (world.Sound.Played.Count > 0)
                unitsWhenHeard.Add((before, node.CurrentResourceCount));
        }

        Assert.Equal([effect], world.Sound.Played);
        Assert.Equal([(3, 2)], unitsWhenHeard);
    }

    [Fact]
    public void The_characters_shots_their_hits_and_the_kill_each_sound_in_the_order_they_happen()
    {
        using var world = new PlayerWorld(playerFields: "\"collectDropRadius\": 0");
        world.Step();
        // The walker appears 4 in front of the origin, and the test gives no input: the character
        // has to open fire by itself.
        world.Scene.Container.Create(world.Engine.Content.GetTemplate<WalkableEnemy>("walker"), new Vector3(0, 0, 4), Quaternion.Identity);

        world.Run(3f);

        // Only these three effects are compared, so other sounds made during the three seconds do
        // not disturb the expected order.
        string[] fight = [GameSounds.Shot, GameSounds.Hit, GameSounds.EnemyDeath];
        // The walker must fall to the third hit, and its death must sound after that hit, not
        // before it.
        Assert.Equal(
            [GameSounds.Shot, GameSounds.Hit, GameSounds.Shot, GameSounds.Hit, GameSounds.Shot, GameSounds.Hit, GameSounds.EnemyDeath],
            world.Sound.Played.Where(fight.Contains));
    }

    [Fact]
    public void A_drop_sounds_when_it_arrives_in_the_store_not_when_it_is_drawn_in()
    {
        using var world = new PlayerWorld();
        world.Drop("wood", new Vector3(0, 0.2f, 2));
        var carriedWhenHeard = new List<int>();

        for (var i = 0; i < 150; i++)
        {
            // The log is not cleared here, so a new sound shows as a count higher than the one
            // before the step.
            var heard = world.Sound.Played.Count;
            world.Step();
            // The store must already hold the drop when the sound is heard, so the sum is 1. A
            // sound made as the drop starts to move would record 0.
            if (world.Sound.Played.Count > heard)
                carriedWhenHeard.Add(world.Player.Store.Values.Sum());
        }

        Assert.Equal([GameSounds.DropStored], world.Sound.Played);
        Assert.Equal([1], carriedWhenHeard);
    }

    [Fact]
    public void Each_drop_launched_in_a_hand_over_sounds_and_the_paid_level_sounds_once()
    {
        // Three wood pays the first level exactly. The second level needs five more, so it stays
        // unpaid and the building effect can sound just once.
        var hut = Site("Hut", "hut", [Needing("wood:3"), Needing("wood:5")], type: "Build", x: 3, fields: BuildFields, extraChildren: BuildChildren);
        using var world = new PlayerWorld(hut, moreFiles: ModelFiles);
        world.Step();
        for (var i = 0; i < 3; i++)
            world.Player.AddToStore(world.Kind("wood"));
        // Discards whatever sounded while the character was being stocked, so the log starts with
        // the hand-over.
        world.Sound.Clear();
        world.Hold(1, 0);
        // The hut is at x 3, so the walk ends once the character has reached it; the run below
        // leaves time for the three drops to be handed over.
        world.StepUntil(() => world.Player.Transform.Position.X >= 3);
        world.Release();

        world.Run(5f);

        Assert.Equal([GameSounds.HandOver, GameSounds.HandOver, GameSounds.HandOver, GameSounds.LevelBuilt], world.Sound.Played);
    }

    /// <summary>
    /// The first value only names the case in the failure message; the others are the scene objects
    /// and the expected effect. The location opener puts its target object first, with a trailing
    /// comma so that the site can follow it in the same JSON list. The plain site has a second
    /// level, which remains unpaid.
    /// </summary>
    public static TheoryData<string, string, string> PaidSites => new()
    {
        { "a building", Site("Site", "site", [Needing("wood:1")], type: "Build", fields: BuildFields, extraChildren: BuildChildren), GameSounds.LevelBuilt },
        { "a plain site", Site("Site", "site", [Needing("wood:1"), Needing("wood:1")]), GameSounds.LevelBuilt },
        { "a location opener", """{ "name": "Meadow", "position": [0, 0, 20] }, """ +
            Site("Site", "site", [Needing("wood:1")], type: "OpenLocationTrigger", fields: """ "locationTransform": "/Meadow" """), GameSounds.LocationOpened },
    };

    [Theory]
    [MemberData(nameof(PaidSites))]
    public void A_paid_level_sounds_as_what_it_gives_and_the_same_level_restored_at_the_next_start_is_silent(string kind, string objects, string effect)
    {
        // The character stands 10 away from the site, so the payment comes from the test's own
        // call.
        using var world = new PlayerWorld(objects, playerPosition: "[0, 0, -10]", moreFiles: ModelFiles);
        world.Step();

        world.Get<TakeDrop>("/Site").AddToStore(world.Kind("wood"));
        world.Run(0.5f);
        // Starts the same scene again on a platform that shares the first world's preferences,
        // which carry the paid level over, but has its own recorder. Sounds of the first run
        // therefore cannot hide one made while restoring.
        using var restarted = new PlayerWorld(objects, playerPosition: "[0, 0, -10]", moreFiles: ModelFiles,
            platform: new Platform { Preferences = world.Platform.Preferences, Sound = new RecordingSound() });
        restarted.Run(0.5f);

        // Uses Assert.True rather than Assert.Equal so that the message can name the case and list
        // what was heard.
        Assert.True(world.Sound.Played.SequenceEqual([effect]), $"{kind}: {string.Join(", ", world.Sound.Played)}");
        Assert.Empty(restarted.Sound.Played);
    }

    [Fact]
    public void A_wave_sounds_as_its_countdown_runs_out_and_the_win_and_the_loss_each_sound_once()
    {
        using var level = new LevelFixture();
        level.Run(LevelFixture.Frame);
        level.Hub.GameStart();
        // The countdown lasts five seconds: 4.8 stays just short of its end, and the further 0.3
        // brings the total to 5.1.
        level.Run(4.8f);
        var beforeTheEnd = level.Sound.Played.ToArray();

        level.Run(0.3f);
        var atTheEnd = level.Sound.Played.ToArray();
        level.Sound.Clear();
        level.Level.EnemyBaseDestroyed();
        var won = level.Sound.Played.ToArray();
        level.Sound.Clear();
        // The win ended the attempt, so a new one has to start before it can be lost.
        level.Hub.GameStart();
        level.Level.LosePlayerBase();

        Assert.Empty(beforeTheEnd);
        Assert.Equal([GameSounds.WaveStart], atTheEnd);
        Assert.Equal([GameSounds.Win], won);
        Assert.Equal([GameSounds.Lose], level.Sound.Played);
    }

    [Fact]
    public void A_strike_on_the_base_sounds_only_while_the_level_is_played()
    {
        // The character is 30 away from the house, so the strikes come from the direct calls
        // below.
        using var world = new PlayerWorld(House, playerPosition: "[0, 0, -20]");
        world.Step();
        var house = world.Scene.FindFirst<PlayerBase>()!;

        house.AddDamage(5);
        // Copies the log before the level starts. The strike before GameStart must leave it empty,
        // so the single entry at the end belongs to the second strike.
        var beforeStart = world.Sound.Played.ToArray();
        world.Hub.GameStart();
        house.AddDamage(5);

        Assert.Empty(beforeStart);
        Assert.Equal([GameSounds.BaseStruck], world.Sound.Played);
    }

    [Fact]
    public void The_character_hurt_and_the_house_struck_sound_apart()
    {
        using var world = new PlayerWorld(House, playerPosition: "[0, 0, -20]");
        world.Step();
        world.Hub.GameStart();

        world.Player.AddDamage(5);
        var hurt = world.Sound.Played.ToArray();
        // Without this the character's sound would still be in the log when the house is checked.
        world.Sound.Clear();
        world.Scene.FindFirst<PlayerBase>()!.AddDamage(5);

        Assert.Equal([GameSounds.CharacterHurt], hurt);
        Assert.Equal([GameSounds.BaseStruck], world.Sound.Played);
    }
}

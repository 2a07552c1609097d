/*
 * Exercises what happens when a level ends: the level controller pays, reports and clears the
 * attempt, while the hub announces the state and the save keeps the result. It also covers the
 * hub's handler order, drop lookup and loot spawning, the save's reset, and one content error. The
 * level tests share the fixture field, which xUnit creates afresh and disposes for each test case.
 * Where order matters, a test subscribes a journal before it triggers the end, so each entry
 * captures the save and the analytics as they stood while that handler ran.
 */
using Stockade.Engine.Services;
using Stockade.Game.Combat;
using Stockade.Game.Save;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public sealed class GameVaultManagerTests : IDisposable
{
    private readonly LevelFixture level = new();

    public void Dispose() => level.Dispose();

    private static readonly string[] AttemptKeys = ["player_store", "level_drop_objects", "level_buy_objects", "destroyed_enemy_bases"];

    /// <summary>
    /// Puts a recognisable value both in the lists an attempt clears and in the fields that must
    /// outlive it, such as Money and WinBattles, so that cleared and kept can be told apart.
    /// </summary>
    private void FillTheSave()
    {
        level.Save.LastLevel = 3;
        level.Save.Money = 100;
        level.Save.DamageLevel = 2;
        level.Save.PlayerStore = [new GameSave.StoreData { DropName = "Wood", Count = 4 }];
        level.Save.LevelDropObjects = [new GameSave.LevelDrops { Id = "mill" }];
        level.Save.BuildLevels = [new GameSave.BuildLevel { Id = "mill", Level = 1 }];
        level.Save.DestroyedEnemyBases = ["tower-1"];
        level.Save.WinBattles = ["level2"];
    }

    /// <summary>
    /// Reads the stored text rather than the save's properties, so a journal entry shows what was
    /// already written at that moment. A key never written shows as "absent", which differs from an
    /// emptied list.
    /// </summary>
    private string Lists() => string.Join(" ", AttemptKeys.Select(k => $"{k}={level.Platform.Preferences.GetString(k, "absent")}"));

    [Fact]
    public void A_win_pays_the_reward_then_announces_it_reports_the_finish_advances_the_level_clears_the_attempt_and_removes_the_walkers()
    {
        FillTheSave();
        level.StartFirstWave();
        var walker = level.Scene.Container.Create(level.Engine.Content.GetTemplate<WalkableEnemy>("walker"), Vector3.Zero, Quaternion.Identity);
        // The level has to know the walker for its end to remove it, which the run at the end of
        // the test checks.
        level.Level.Enlist(walker);
        var journal = new List<string>();
        level.Hub.OnChangeGameState += state =>
            journal.Add($"{state}: level {level.Save.LastLevel}, money {level.Save.Money}, analytics {level.Analytics.Events.Count}");
        level.Hub.OnKillEnemy += () => journal.Add($"kill: level {level.Save.LastLevel}, {Lists()}");
        var analyticsBefore = level.Analytics.Events.Count;

        level.Level.EnemyBaseDestroyed();

        // Money is already 100 + 50 at the win while the level is still 3 and nothing new is
        // reported. By the kill event the level is 4 and the lists are stored empty, so kill
        // handlers see the next level's save.
        Assert.Equal(
        [
            // The reward is in before the win is announced.
            $"Win: level 3, money 150, analytics {analyticsBefore}",
            "kill: level 4, player_store={\"Elements\":[]} level_drop_objects={\"Elements\":[]} level_buy_objects={\"Elements\":[]} destroyed_enemy_bases={\"Elements\":[]}",
        ], journal);
        // Both reports name level3, the level just won, although the save's count has moved to 4
        // by the time they are compared.
        Assert.Equal(
            [new ProgressionReported(ProgressionStatus.Complete, "level3"), new LevelFinishReported("level3", LevelResult.Win)],
            level.Analytics.Events.Skip(analyticsBefore));
        Assert.Equal((4, 150, 2), (level.Save.LastLevel, level.Save.Money, level.Save.DamageLevel));
        Assert.Equal(["level2"], level.Save.WinBattles);
        Assert.False(level.Flow.IsCountingDown);

        // Gives the walker time to disappear. Its removal must neither pay money nor complete a
        // wave.
        level.Run(1f);
        Assert.False(walker.IsAlive());
        Assert.Equal(150, level.Save.Money);
        Assert.Equal(0, level.CompletedWaves);
    }

    [Fact]
    public void A_win_with_a_fortune_at_the_end_of_what_money_holds_keeps_it_there_instead_of_wrapping_to_a_debt()
    {
        // The fixture's reward is 50, as the test above shows, so only 10 of it fits; plain int
        // addition would wrap to a negative sum.
        level.Save.Money = int.MaxValue - 10;
        level.StartFirstWave();

        level.Level.EnemyBaseDestroyed();

        Assert.Equal(int.MaxValue, level.Save.Money);
    }

    [Fact]
    public void A_loss_reports_the_failure_before_the_state_changes_pays_nothing_and_clears_the_attempt()
    {
        FillTheSave();
        level.Run(LevelFixture.Frame);
        // Starting without StartFirstWave leaves the countdown to the first wave running, which
        // the end of the test needs in order to show that a loss stops it.
        level.Hub.GameStart();
        var walker = level.Scene.Container.Create(level.Engine.Content.GetTemplate<WalkableEnemy>("walker"), Vector3.Zero, Quaternion.Identity);
        level.Level.Enlist(walker);
        var journal = new List<string>();
        // Prints the whole list of events, so the expected text also proves that nothing was
        // reported before the loss. The order is the reverse of a win, where the state changes
        // first.
        level.Hub.OnChangeGameState += state => journal.Add($"{state}: analytics {string.Join(", ", level.Analytics.Events)}");
        level.Hub.OnKillEnemy += () => journal.Add($"kill: {Lists()}");

        level.Level.LosePlayerBase();

        Assert.Equal(
        [
            "Lose: analytics ProgressionReported { Status = Fail, Progression = level3 }, " +
            "LevelFinishReported { LevelId = level3, Result = Lose }",
            "kill: player_store={\"Elements\":[]} level_drop_objects={\"Elements\":[]} level_buy_objects={\"Elements\":[]} destroyed_enemy_bases={\"Elements\":[]}",
        ], journal);
        Assert.False(level.Level.IsPlayerBaseAlive);
        Assert.Equal((3, 100), (level.Save.LastLevel, level.Save.Money));

        // The countdown that was running stops: no wave comes, and the shrinking walker ends no wave.
        level.Run(8f);
        Assert.False(walker.IsAlive());
        Assert.Empty(level.StartedWaves);
        Assert.Equal(0, level.CompletedWaves);
    }

    [Fact]
    public void Handlers_subscribed_at_the_moment_of_raising_are_called_in_order_even_if_they_unsubscribe_meanwhile()
    {
        var hub = level.Hub;
        var calls = new List<string>();
        // Declared ahead of First so that First can capture it, and kept in a variable because
        // unsubscribing a lambda needs the same delegate that was added.
        Action? second = null;
        void First()
        {
            calls.Add("first");
            hub.OnCompleteWave -= First;
            hub.OnCompleteWave -= second;
            hub.OnCompleteWave += Late;
        }
        void Late() => calls.Add("late");
        second = () => calls.Add("second");
        void Twice() => calls.Add("twice");
        hub.OnCompleteWave += First;
        hub.OnCompleteWave += second;
        hub.OnCompleteWave += Twice;
        hub.OnCompleteWave += Twice;

        hub.CompleteWave();
        hub.CompleteWave();

        // The first raising calls the four handlers it began with: first, second, twice, twice. By
        // then First has removed itself and second and added Late, so the next raising calls
        // twice, twice, late. A handler added two times is called two times.
        Assert.Equal(["first", "second", "twice", "twice", "twice", "twice", "late"], calls);
    }

    [Fact]
    public void Every_state_operation_sets_the_state_before_it_tells_the_handlers_whatever_the_state_was()
    {
        var seen = new List<string>();
        // Pairs the state passed in with the one the hub holds during the call; if the hub set it
        // afterwards, the right half would lag one step behind.
        level.Hub.OnChangeGameState += state => seen.Add($"{state}/{level.Hub.CurrentGameState}");

        level.Hub.GameWin();
        level.Hub.GameLose();
        level.Hub.GameInit();
        level.Hub.GameLose();

        Assert.Equal(["Win/Win", "Lose/Lose", "Init/Init", "Lose/Lose"], seen);
    }

    /// <summary>
    /// The match respects case and does not trim, and an unknown or empty name gives null instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("Wood", "drops/wood")]
    [InlineData("Stone", "drops/stone")]
    [InlineData("wood", null)]
    [InlineData("WOOD", null)]
    [InlineData("Wood ", null)]
    [InlineData("Gold", null)]
    [InlineData("", null)]
    public void A_drop_template_is_found_by_its_kinds_exact_name(string name, string? template) =>
        Assert.Equal(template, level.Hub.GetDropByName(name)?.Path);

    [Fact]
    public void A_drop_template_is_found_by_its_kind_and_a_kind_without_one_finds_none()
    {
        Assert.Equal("drops/stone", level.Hub.GetDropByInfo(level.Kind("stone"))?.Path);
        Assert.Null(level.Hub.GetDropByInfo(level.Kind("gold")));
    }

    /// <summary>
    /// Each row holds the scenario, the wood and stone counts, the spread, and the number of pieces
    /// expected. A negative count spawns nothing, just like zero.
    /// </summary>
    public static TheoryData<string, int[], float, int> LootCases => new()
    {
        { "three wood and two stone at one point", [3, 2], 0f, 5 },
        { "spread over a radius", [12, 0], 2f, 12 },
        { "counts of zero or less", [0, -3], 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(LootCases))]
    public void Loot_falls_within_its_spread_of_the_position_each_piece_turned_its_own_way(
        string scenario, int[] counts, float spread, int expected)
    {
        var at = new Vector3(2, 1, -3);
        // Gold has no template, so its five pieces must be skipped: the first case expects 3 + 2 =
        // 5 drops, not 10.
        DropCount[] loot =
        [
            new() { Drop = level.Kind("wood"), Count = counts[0] },
            new() { Drop = level.Kind("stone"), Count = counts[1] },
            new() { Drop = level.Kind("gold"), Count = 5 },
        ];

        level.Hub.SpawnLoot(level.Scene, loot, at, spread);

        var drops = level.Scene.FindAll<Drop>();
        Assert.True(expected == drops.Count, scenario);
        // Pieces come out in the order of the loot entries. Math.Max is needed because
        // Enumerable.Repeat throws on a negative count such as -3.
        Assert.Equal(Enumerable.Repeat("Wood", Math.Max(0, counts[0])).Concat(Enumerable.Repeat("Stone", Math.Max(0, counts[1]))),
            drops.Select(d => d.DropInfo.Name));
        Assert.All(drops, d =>
        {
            Assert.True(Vector3.Distance(d.Transform.Position, at) <= spread + 1e-5f, $"{scenario}: {d.Transform.Position}");
            // Never under the ground the position stands on.
            Assert.True(d.Transform.Position.Y >= at.Y, $"{scenario}: {d.Transform.Position}");
            Assert.Null(d.Transform.Parent);
        });
        // Pieces must differ in rotation even when they share one point; with no drops the check
        // holds as 0 = 0.
        Assert.Equal(drops.Count, drops.Select(d => d.Transform.Rotation).Distinct().Count());
        if (spread == 0)
            Assert.All(drops, d => Assert.Equal(at, d.Transform.Position));
    }

    [Fact]
    public void The_save_reset_empties_the_four_lists_of_an_attempt_and_keeps_everything_else()
    {
        FillTheSave();
        level.Save.PlayerBaseHp = 0.25f;

        level.Save.ResetPlayerSave();

        Assert.Empty(level.Save.PlayerStore);
        Assert.Empty(level.Save.LevelDropObjects);
        Assert.Empty(level.Save.BuildLevels);
        Assert.Empty(level.Save.DestroyedEnemyBases);
        Assert.Equal((3, 100, 2, 0.25f),
            (level.Save.LastLevel, level.Save.Money, level.Save.DamageLevel, level.Save.PlayerBaseHp));
        Assert.Equal(["level2"], level.Save.WinBattles);
    }

    [Fact]
    public void A_second_template_for_one_kind_is_a_content_error()
    {
        // Both templates name the same kind, so loading itself must fail. The message points at
        // index 1, the later entry counted from zero.
        var exception = Assert.Throws<ContentException>(() => GameFixture.Load(
            ("assets/wood.json", """{ "DropInfo": { "Name": "Wood" } }"""),
            ("assets/hub.json", """{ "GameVaultManager": { "allDrops": ["log", "plank"] } }"""),
            ("templates/log.json", """{ "name": "Log", "components": { "Drop": { "dropInfo": "wood" } } }"""),
            ("templates/plank.json", """{ "name": "Plank", "components": { "Drop": { "dropInfo": "wood" } } }""")));

        Assert.Contains("content/assets/hub.json: /GameVaultManager: GameVaultManager.allDrops[1] ('plank') is a second template for the kind 'Wood'",
            exception.Message);
    }
}

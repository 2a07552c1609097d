/*
 * Checks the campaign rules kept by GameSave and Campaign. Some tests play "Level 2" through
 * LevelFixture and end it by a win or a loss, others use GameSave directly over a PreferenceStore,
 * and the lock tests build a Campaign on a small generated level table. A replay has to begin
 * before the level is won, because that decides whether the win moves the level count, how much it
 * pays and which attempt it clears.
 */
using Stockade.Engine.Preferences;
using Stockade.Game.Level;
using Stockade.Game.Save;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Level;

/// <summary>
/// The campaign around the levels: a won level played again, the levels' best times in the save,
/// what a replay pays, and when a restart would lose something.
/// </summary>
public sealed class CampaignTests
{
    /// <summary>
    /// A fragment of JSON properties for the level's controller. The reward is odd on purpose of
    /// the halving check: 51 / 2 must come out as 25, rounded down.
    /// </summary>
    private const string Controller = """ "delayBetweenWaves": 5, "levelReward": 51 """;

    /// <summary>
    /// In the first row the count goes from 2 to 3 and the full 51 is paid. In the others level 2
    /// is replayed, so a count of 5 or of a million stays as it is and 25 is paid.
    /// </summary>
    [Theory]
    // campaign level count, level played again (0: the campaign's), level count after the win, money after it
    [InlineData(2, 0, 3, 51)]
    [InlineData(5, 2, 5, 25)]
    [InlineData(1_000_000, 2, 1_000_000, 25)]
    public void A_win_moves_the_level_count_on_only_in_the_campaign_and_a_level_played_again_pays_half_its_reward(
        int lastLevel, int replayed, int countAfter, int moneyAfter)
    {
        using var level = LevelFixture.Named("Level 2", Controller);
        level.Save.LastLevel = lastLevel;
        if (replayed > 0)
            level.Save.BeginReplay(replayed);
        level.StartFirstWave();

        level.Level.EnemyBaseDestroyed();

        Assert.Equal((countAfter, moneyAfter), (level.Save.LastLevel, level.Save.Money));
        // A win does not end the replay: PlayingLevel stays on the replayed level until EndReplay,
        // while in the campaign it follows the new count.
        Assert.Equal(replayed > 0 ? replayed : countAfter, level.Save.PlayingLevel);
        // Each row plays level 2, so a replay records its time just as a campaign win does.
        Assert.NotNull(level.Save.BestTime(2));
    }

    [Fact]
    public void A_level_played_again_keeps_its_attempt_apart_so_the_campaigns_attempt_is_there_when_the_player_goes_back()
    {
        using var level = LevelFixture.Named("Level 2", Controller);
        level.Save.LastLevel = 4;
        level.Save.PlayerStore = [new GameSave.StoreData { DropName = "Wood", Count = 7 }];
        level.Save.DestroyedEnemyBases = ["tower-1"];

        level.Save.BeginReplay(2);
        Assert.Empty(level.Save.PlayerStore);
        // Differs from the campaign's Wood, so anything leaking from the replay into the
        // campaign's attempt would show.
        level.Save.PlayerStore = [new GameSave.StoreData { DropName = "Stone", Count = 3 }];
        level.StartFirstWave();
        level.Level.EnemyBaseDestroyed();
        level.Save.EndReplay();

        // The win cleared only the replay's attempt; after EndReplay the same properties give the
        // campaign's values again.
        Assert.Equal([("Wood", 7)], level.Save.PlayerStore.Select(s => (s.DropName, s.Count)));
        Assert.Equal(["tower-1"], level.Save.DestroyedEnemyBases);
        var file = level.Platform.Preferences.GetString("player_store");
        Assert.DoesNotContain("Stone", file);
    }

    [Fact]
    public void Best_times_keep_the_fastest_win_of_each_level_and_read_back_from_the_file()
    {
        var directory = Directory.CreateTempSubdirectory("stockade-records-").FullName;
        var path = Path.Combine(directory, "save.json");
        var store = PreferenceStore.Open(path, new RecordingLog());
        var save = new GameSave(store);

        // RecordWin tells whether the time is a new best: 300 is the first for level 3, 320 is
        // slower, 95.5 is the first for level 1, and 250 beats 300.
        var news = new[] { save.RecordWin(3, 300f), save.RecordWin(3, 320f), save.RecordWin(1, 95.5f), save.RecordWin(3, 250f) };
        store.Flush();

        Assert.Equal([true, false, true, true], news);
        // A second store on the same path proves that the times come from the flushed file and not
        // from memory. They read back ordered by level, although level 3 was recorded first.
        var reopened = new GameSave(PreferenceStore.Open(path, new RecordingLog()));
        Assert.Equal([(1, 95.5f), (3, 250f)], reopened.LevelRecords.Select(r => (r.Level, r.BestSeconds)));
        Assert.Equal(250f, reopened.BestTime(3));
        Assert.Null(reopened.BestTime(2));
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Pairs the stored text with the records that survive, written as level:seconds. An entry is
    /// dropped alone when a field is missing or of the wrong type, when the level is 0, or when the
    /// time is negative or as huge as 1e30. Two entries for one level leave the faster, 60 rather
    /// than 90.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "not a list", "" },
        { """{"Elements":[{"Level":2,"BestSeconds":80},{"BestSeconds":60}]}""", "2:80" },
        { """{"Elements":[{"Level":2}]}""", "" },
        { """{"Elements":[{"Level":0,"BestSeconds":60},{"Level":3,"BestSeconds":-5}]}""", "" },
        { """{"Elements":[{"Level":2,"BestSeconds":"fast"},{"Level":4,"BestSeconds":70}]}""", "4:70" },
        { """{"Elements":[{"Level":2,"BestSeconds":90},{"Level":2,"BestSeconds":60}]}""", "2:60" },
        { """{"Elements":[{"Level":2,"BestSeconds":1e30}]}""", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_of_the_levels_won_is_left_out_with_one_warning_and_the_rest_is_read(string stored, string expected)
    {
        var log = new RecordingLog();
        var store = PreferenceStore.InMemory(log);
        store.SetString(GameSave.LevelRecordsKey, stored);
        var save = new GameSave(store);

        var read = string.Join(" ", save.LevelRecords.Select(r => $"{r.Level}:{r.BestSeconds}"));
        // Reading again, directly and through BestTime, must not repeat the warning; the single
        // message expected below covers all three reads.
        _ = save.LevelRecords;
        _ = save.BestTime(2);

        Assert.Equal(expected, read);
        var warning = Assert.Single(log.Messages);
        Assert.StartsWith("warning: the value under \"level_records\"", warning);
    }

    [Fact]
    public void A_save_without_the_records_reads_as_no_best_times_and_says_nothing()
    {
        var log = new RecordingLog();
        var save = new GameSave(PreferenceStore.InMemory(log));

        Assert.Empty(save.LevelRecords);
        Assert.Null(save.BestTime(1));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test; "loaded" has none, so that level only
    /// runs one frame. Won and lost expect false even though a wave had begun, because the outcome
    /// is settled.
    /// </summary>
    public static TheoryData<string, bool> Moments => new()
    {
        { "loaded", false },
        { "loaded with a saved attempt", true },
        { "started", false },
        { "a wave on", true },
        { "won", false },
        { "lost", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Restarting_would_lose_progress_only_once_the_level_holds_some_and_until_it_is_decided(string moment, bool loses)
    {
        using var level = LevelFixture.Named("Level 2", Controller);
        switch (moment)
        {
            case "loaded with a saved attempt":
                level.Save.BuildLevels = [new GameSave.BuildLevel { Id = "mill", Level = 1 }];
                break;
            case "started":
                level.Run(LevelFixture.Frame);
                level.Hub.GameStart();
                level.Run(1f);
                break;
            case "a wave on":
                level.StartFirstWave();
                break;
            case "won":
                level.StartFirstWave();
                level.Level.EnemyBaseDestroyed();
                break;
            case "lost":
                level.StartFirstWave();
                level.Level.LosePlayerBase();
                break;
        }
        level.Run(LevelFixture.Frame);

        Assert.Equal(loses, Campaign.HasProgressToLose(level.Scene));
    }

    /// <summary>
    /// A count of 5 lies beyond the three levels: all are won, and the current one is level 3, so a
    /// level can be won and current at once.
    /// </summary>
    [Theory]
    // the saved level count, then per level of a three-level table: W won, C current, L locked
    [InlineData(1, "C L L")]
    [InlineData(3, "W W C")]
    [InlineData(5, "W W WC")]
    public void The_levels_before_the_saved_count_are_won_and_those_after_the_campaigns_level_are_locked(int lastLevel, string expected)
    {
        using var level = LevelFixture.Named("Level 2", Controller);
        level.Save.LastLevel = lastLevel;
        var campaign = new Campaign(level.Save, Table(3, 1));

        var shown = string.Join(" ", campaign.Levels.Select(l => (l.IsWon ? "W" : "") + (l.IsCurrent ? "C" : "") + (l.IsUnlocked ? "" : "L")));

        Assert.Equal(expected, shown);
        // Index 2 is level 3, which names the level before it. The text is the same in each row,
        // even where level 3 is already unlocked.
        Assert.Equal("Win level 2 to unlock", campaign.Levels[2].UnlockedBy);
    }

    [Fact]
    public void A_locked_level_cannot_be_played_and_a_won_one_is_played_again_without_touching_the_level_count()
    {
        using var level = LevelFixture.Named("Level 2", Controller);
        level.Save.LastLevel = 2;
        var campaign = new Campaign(level.Save, Table(3, 1));

        // A refused level returns false and must not leave a replay begun, hence the null below.
        Assert.False(campaign.Play(3));
        Assert.Null(level.Save.ReplayedLevel);
        // Adds a record without moving the count of 2. The campaign was built earlier, so its
        // levels must reflect a record that arrives later.
        level.Save.RecordWin(3, 100f);

        // A level won out of order (a record from another save) is open to play again.
        Assert.True(campaign.Levels[2].IsUnlocked);
        Assert.Equal(2, level.Save.LastLevel);
    }

    /// <summary>
    /// Generates one empty scene per level, "Level 1" up to the total, beside the table. In the $$
    /// string only doubled braces insert values, so single braces stay plain JSON.
    /// </summary>
    private static LoadLevelManager Table(int total, int tutorial)
    {
        var content = GameFixture.Load([("assets/levels.json", $$"""{ "LoadLevelManager": { "totalLevels": {{total}}, "tutorialLevels": {{tutorial}} } }"""),
            .. Enumerable.Range(1, total).Select(n => ($"scenes/Level {n}.json", """{ "objects": [] }"""))]);
        return content.GetAsset<LoadLevelManager>("levels");
    }
}

/*
 * Pins down how GameSave turns its properties into preference values and back: the defaults, the
 * exact JSON text, the limits on numbers and the treatment of damaged records. Most cases run on
 * an in-memory platform; they put raw values in the preferences, read them through the save and
 * then look at the raw text and the log. Two tests use a real file in a temporary directory, to
 * check the copy of a damaged file and the number of writes. The test framework makes a new
 * instance of the class for each case, so stores and warnings do not mix.
 */
using Stockade.Engine.Preferences;
using Stockade.Game.Save;
using static Stockade.Game.Save.GameSave;

namespace Stockade.Game.Tests;

public sealed class GameSaveTests
{
    private readonly RecordingLog log = new();
    private readonly Platform platform;
    private readonly GameSave save;

    public GameSaveTests()
    {
        // The save is given only the preferences, so its warnings reach this log through them.
        // That is why the platform must be made with the log first.
        platform = Platform.InMemory(log: log);
        save = new GameSave(platform.Preferences);
    }

    /// <summary>
    /// Goes round GameSave to the raw text, so that a mistake made equally in reading and writing
    /// cannot hide.
    /// </summary>
    private string Stored(string key) => platform.Preferences.GetString(key);

    /// <summary>
    /// Values are held as object so that int, float and bool rows fit one table; lists are
    /// represented by their count. The lowest level is 1 where the other numbers start at 0, and
    /// the base's health starts full at 1.0.
    /// </summary>
    public static TheoryData<string, Func<GameSave, object>, object> Defaults => new()
    {
        { "last_level", s => s.LastLevel, 1 },
        { "money", s => s.Money, 0 },
        { "damage_level", s => s.DamageLevel, 0 },
        { "health_level", s => s.HealthLevel, 0 },
        { "base_level", s => s.BaseLevel, 0 },
        { "tutorial_complete", s => s.IsTutorialComplete, false },
        { "player_base_hp", s => s.PlayerBaseHp, 1.0f },
        { "last_processing_drop", s => s.LastProcessingDrop.Count, 0 },
        { "level_drop_objects", s => s.LevelDropObjects.Count, 0 },
        { "win_battles", s => s.WinBattles.Count, 0 },
        { "level_buy_objects", s => s.BuildLevels.Count, 0 },
        { "player_store", s => s.PlayerStore.Count, 0 },
        { "destroyed_enemy_bases", s => s.DestroyedEnemyBases.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_save_reads_the_defaults_and_reading_creates_no_key(string key, Func<GameSave, object> read, object expected)
    {
        Assert.Equal(expected, read(save));
        // Checked after the read: asking for a default must not store it, or a fresh save could no
        // longer be told from a used one.
        Assert.False(platform.Preferences.HasKey(key));
    }

    /// <summary>
    /// Each row sets one list and gives the exact text expected under its key. The text is the
    /// format of existing saves, so a renamed or reordered field shows up here. The row of ids also
    /// fixes how a quote inside an id is escaped.
    /// </summary>
    public static TheoryData<string, Action<GameSave>, string, string> ListTexts => new()
    {
        { "a carried kind", s => s.PlayerStore = [new StoreData { Count = 3, DropName = "Wood" }],
            "player_store", """{"Elements":[{"Count":3,"DropName":"Wood"}]}""" },
        { "delivered drops", s => s.LevelDropObjects = [new LevelDrops { Id = "house", Store = [new StoreData { Count = 2, DropName = "Stone" }] }],
            "level_drop_objects", """{"Elements":[{"Id":"house","Store":[{"Count":2,"DropName":"Stone"}]}]}""" },
        { "a reached level", s => s.BuildLevels = [new BuildLevel { Id = "gate", Level = 2 }],
            "level_buy_objects", """{"Elements":[{"Id":"gate","Level":2}]}""" },
        { "a processing building", s => s.LastProcessingDrop = [new LastProcessing { Id = "mill", Input = 4, Output = 1 }],
            "last_processing_drop", """{"Elements":[{"Id":"mill","Input":4,"Output":1}]}""" },
        { "ids", s => s.DestroyedEnemyBases = ["tower-1", "tower \"2\""],
            "destroyed_enemy_bases", """{"Elements":["tower-1","tower \"2\""]}""" },
        { "an empty list", s => s.WinBattles = [], "win_battles", """{"Elements":[]}""" },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void Lists_are_stored_as_compact_json_in_a_wrapper_with_fields_in_declaration_order(
        string scenario, Action<GameSave> write, string key, string expected)
    {
        write(save);

        // Compares whole strings, so spaces and field order count. The message names the row and
        // shows what was stored.
        Assert.True(expected == Stored(key), $"{scenario}: stored {Stored(key)}");
    }

    [Fact]
    public void A_list_read_back_equals_what_was_written_and_every_read_is_a_new_list()
    {
        save.LevelDropObjects = [new LevelDrops { Id = "house", Store = [new StoreData { Count = 2, DropName = "Stone" }] }];

        var first = save.LevelDropObjects;
        var second = save.LevelDropObjects;
        // Changes a nested record as well as the outer list, so a copy of the outer list alone
        // would not pass: the second list and a later read must both still say 2.
        first[0].Store[0].Count = 99;
        first.Clear();

        Assert.NotSame(first, second);
        var record = Assert.Single(second);
        Assert.Equal(("house", "Stone", 2), (record.Id, record.Store[0].DropName, record.Store[0].Count));
        Assert.Equal(2, save.LevelDropObjects[0].Store[0].Count);
    }

    /// <summary>
    /// The rows 2 and -1 show that the test is for equality with 1, not for being different from
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_tutorial_counts_as_complete_only_when_the_stored_int_is_exactly_1(int stored, bool expected)
    {
        platform.Preferences.SetInt("tutorial_complete", stored);

        Assert.Equal(expected, save.IsTutorialComplete);
    }

    /// <summary>Reads the list under each key and writes it back, as the game does when it changes one.</summary>
    private static readonly Dictionary<string, Action<GameSave>> ReadAndWriteBack = new()
    {
        ["player_store"] = s => s.PlayerStore = s.PlayerStore,
        ["level_drop_objects"] = s => s.LevelDropObjects = s.LevelDropObjects,
        ["level_buy_objects"] = s => s.BuildLevels = s.BuildLevels,
        ["last_processing_drop"] = s => s.LastProcessingDrop = s.LastProcessingDrop,
        ["win_battles"] = s => s.WinBattles = s.WinBattles,
        ["destroyed_enemy_bases"] = s => s.DestroyedEnemyBases = s.DestroyedEnemyBases,
    };

    public static TheoryData<string, string> UnparsableLists => new()
    {
        { "player_store", """{"Elements":[{"Count":"three"}]}""" },
        { "player_store", """{"Elements":[{"Count":1e10,"DropName":"Wood"}]}""" },
        { "player_store", """{"Elements":[{"Count":1.5,"DropName":"Wood"}]}""" },
        { "level_drop_objects", """{"Elements":[{"Id":"house","Store":{}}]}""" },
        { "level_buy_objects", """{"Elements":[""" + new string('[', 100) + new string(']', 100) + "]}" },
        { "win_battles", """{"Elements":["\ud800"]}""" },
        { "win_battles", """{"Elements":{}}""" },
        { "destroyed_enemy_bases", "not a list" },
        { "destroyed_enemy_bases", "" },
    };

    [Theory]
    [MemberData(nameof(UnparsableLists))]
    public void A_stored_list_that_does_not_parse_reads_as_an_empty_list_and_is_reported_once(string key, string text)
    {
        platform.Preferences.SetString(key, text);

        ReadAndWriteBack[key](save);
        // Puts the bad text back, because the write above replaced it with an empty list. The
        // second read meets the same damage, and the log must still hold one message.
        platform.Preferences.SetString(key, text);
        ReadAndWriteBack[key](save);

        Assert.Equal("""{"Elements":[]}""", Stored(key));
        Assert.Contains($"\"{key}\"", Assert.Single(log.Messages));
    }

    /// <summary>
    /// Each row gives the key, the stored text, the text after reading and writing back, and a part
    /// of the warning. A null or negative field drops its record, but a count above 100000 is cut
    /// to that number and the record stays. A missing "Store" reads as empty, while a null one
    /// drops the record. Inside a "Store" the bad entries go and the site's record stays. Paths in
    /// the warning use positions in the stored text, before anything is left out.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedRecords => new()
    {
        { "player_store", """{"Elements":[{"Count":3,"DropName":null},{"Count":1,"DropName":"Wood"}]}""",
            """{"Elements":[{"Count":1,"DropName":"Wood"}]}""", "/Elements/0/DropName: expects a value; it may not be null, found null" },
        { "player_store", """{"Elements":[{"Count":-3,"DropName":"Stone"},{"Count":0,"DropName":"Wood"}]}""",
            """{"Elements":[{"Count":0,"DropName":"Wood"}]}""", "/Elements/0/Count: must be at least 0, found -3" },
        { "player_store", """{"Elements":[null,{"Count":1,"DropName":"Wood"}]}""",
            """{"Elements":[{"Count":1,"DropName":"Wood"}]}""", "/Elements/0: expects a record, found null" },
        { "level_drop_objects", """{"Elements":[{"Id":null,"Store":[]},{"Id":"gate","Store":[]}]}""",
            """{"Elements":[{"Id":"gate","Store":[]}]}""", "/Elements/0/Id: expects a value; it may not be null, found null" },
        { "level_drop_objects", """{"Elements":[{"Id":"house","Store":null},{"Id":"gate"}]}""",
            """{"Elements":[{"Id":"gate","Store":[]}]}""", "/Elements/0/Store: expects a value; it may not be null, found null" },
        { "level_drop_objects",
            """{"Elements":[{"Id":"house","Store":[{"Count":-1,"DropName":"Stone"},{"Count":2,"DropName":null},null,{"Count":2,"DropName":"Wood"}]}]}""",
            """{"Elements":[{"Id":"house","Store":[{"Count":2,"DropName":"Wood"}]}]}""",
            "3 saved records cannot be used: /Elements/0/Store/0/Count: must be at least 0, found -1; /Elements/0/Store/1/DropName: expects a value; it may not be null, found null; /Elements/0/Store/2: expects a value; it may not be null, found null" },
        { "level_buy_objects", """{"Elements":[{"Id":null,"Level":2},{"Id":"gate","Level":1}]}""",
            """{"Elements":[{"Id":"gate","Level":1}]}""", "/Elements/0/Id: expects a value; it may not be null, found null" },
        { "level_buy_objects", """{"Elements":[{"Id":"gate","Level":-1},{"Id":"tower","Level":0}]}""",
            """{"Elements":[{"Id":"tower","Level":0}]}""", "/Elements/0/Level: must be at least 0, found -1" },
        { "last_processing_drop", """{"Elements":[{"Id":null,"Input":1,"Output":1}]}""",
            """{"Elements":[]}""", "/Elements/0/Id: expects a value; it may not be null, found null" },
        { "last_processing_drop", """{"Elements":[{"Id":"mill","Input":-1,"Output":0},{"Id":"oven","Input":0,"Output":-2},{"Id":"kiln","Input":0,"Output":0}]}""",
            """{"Elements":[{"Id":"kiln","Input":0,"Output":0}]}""", "2 saved records cannot be used: /Elements/0/Input: must be at least 0, found -1; /Elements/1/Output: must be at least 0, found -2" },
        { "player_store", """{"Elements":[{"Count":2147483647,"DropName":"Wood"}]}""",
            """{"Elements":[{"Count":100000,"DropName":"Wood"}]}""", "a count of 2147483647 for Wood, more than the 100000 a record holds (it counts 100000)" },
        { "level_drop_objects", """{"Elements":[{"Id":"house","Store":[{"Count":100001,"DropName":"Stone"}]}]}""",
            """{"Elements":[{"Id":"house","Store":[{"Count":100000,"DropName":"Stone"}]}]}""", "a count of 100001 for Stone, more than the 100000 a record holds (it counts 100000)" },
        { "last_processing_drop", """{"Elements":[{"Id":"mill","Input":3,"Output":100000000}]}""",
            """{"Elements":[{"Id":"mill","Input":3,"Output":100000}]}""", "3 in and 100000000 out for mill, more than the 100000 a record holds (it counts 3 and 100000)" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void Saved_records_the_game_cannot_use_are_left_out_with_one_warning_and_the_rest_is_kept(
        string key, string text, string kept, string problem)
    {
        platform.Preferences.SetString(key, text);

        // Reads and writes once, so the stored text becomes what the game kept. The same damage is
        // then stored and read a second time to show that the warning is not repeated.
        ReadAndWriteBack[key](save);
        platform.Preferences.SetString(key, text);
        ReadAndWriteBack[key](save);

        Assert.Equal(kept, Stored(key));
        // Several bad records in one list share a single warning, which begins with their number,
        // as in "2 saved records cannot be used".
        var warning = Assert.Single(log.Messages);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(problem, warning);
        Assert.Contains("the game leaves those records out", warning);
    }

    [Fact]
    public void Missing_ids_in_a_list_of_ids_are_skipped_without_a_warning()
    {
        platform.Preferences.SetString("win_battles", """{"Elements":["a",null,"b"]}""");

        // A null here is dropped silently, while a null among records, as in "player_store", is
        // reported.
        Assert.Equal(["a", "b"], save.WinBattles);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_file_with_damaged_records_is_copied_before_the_game_writes_the_list_again()
    {
        // A new name for each run keeps the test clear of files left by others, which the search
        // for exactly one copy depends on.
        var directory = Path.Combine(Path.GetTempPath(), "stockade-save", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(directory, "save.json");
        Directory.CreateDirectory(directory);
        // The list is a JSON string inside the JSON file, so its quotes are escaped. The search in
        // the copy below looks for the escaped form for the same reason.
        File.WriteAllText(path, """
            { "format": "stockade-preferences", "version": 1, "values": { "player_store": { "string":
              "{\"Elements\":[{\"Count\":-3,\"DropName\":\"Stone\"},{\"Count\":1,\"DropName\":\"Wood\"}]}" } } }
            """);
        try
        {
            var store = PreferenceStore.Open(path, log);
            var onDisk = new GameSave(store);
            // This read finds the record with -3 and leaves it out, so the list written back no
            // longer holds it. The copy is then the one place where the player's old text
            // survives.
            var carried = onDisk.PlayerStore;
            carried.Add(new StoreData { Count = 2, DropName = "Iron" });
            onDisk.PlayerStore = carried;
            // Waits for the file to be written before the directory is examined.
            store.Flush();

            var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
            Assert.Contains("""\"Count\":-3""", File.ReadAllText(copy));
            Assert.Contains("kept in " + copy, Assert.Single(log.Messages));
            // Opens the file again, so the check is on what reached the disk and not on what the
            // first store holds in memory.
            Assert.Equal("""{"Elements":[{"Count":1,"DropName":"Wood"},{"Count":2,"DropName":"Iron"}]}""",
                PreferenceStore.Open(path, log).GetString("player_store"));
        }
        finally
        {
            // Runs when an assertion fails as well, so no directory is left behind.
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void What_the_setters_change_reaches_the_file_in_one_write_when_the_frame_commits_it()
    {
        var directory = Path.Combine(Path.GetTempPath(), "stockade-save", Guid.NewGuid().ToString("N"));
        // The directory is not created here, so the store has to make it when it first writes.
        var path = Path.Combine(directory, "save.json");
        try
        {
            var store = PreferenceStore.Open(path, log);
            var written = new GameSave(store)
            {
                Money = 40,
                PlayerBaseHp = 0.5f,
                PlayerStore = [new StoreData { Count = 1, DropName = "Wood" }],
            };
            // Taken between the setters and the commit: the three changes so far exist in memory
            // only.
            var beforeCommit = File.Exists(path);

            store.Commit();
            // The file is looked at only after this call, so the committed write has finished by
            // then.
            store.Flush();

            Assert.False(beforeCommit);
            // Three properties were set, but they share one write. A file therefore holds them
            // together and not just some of them.
            Assert.Equal(1, store.FilesWritten);
            var onDisk = PreferenceStore.Open(path, log);
            Assert.Equal(40, onDisk.GetInt("money"));
            Assert.Equal(0.5f, onDisk.GetFloat("player_base_hp"));
            Assert.Equal("""{"Elements":[{"Count":1,"DropName":"Wood"}]}""", onDisk.GetString("player_store"));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives a key, the stored int, the property that reads it and the nearest allowed
    /// value. Numbers that are too low rise to the bottom of the range, which is 1 for "last_level"
    /// and 0 for the others; int.MaxValue falls to the limit that GameSave declares.
    /// </summary>
    public static TheoryData<string, int, Func<GameSave, int>, int> NumbersOutOfRange => new()
    {
        { "last_level", 0, s => s.LastLevel, 1 },
        { "last_level", -5, s => s.LastLevel, 1 },
        { "last_level", int.MaxValue, s => s.LastLevel, MaxLastLevel },
        { "money", -3, s => s.Money, 0 },
        { "base_level", -12, s => s.BaseLevel, 0 },
        { "base_level", -1000, s => s.BaseLevel, 0 },
        { "damage_level", int.MaxValue, s => s.DamageLevel, MaxUpgradeLevel },
        { "health_level", -1, s => s.HealthLevel, 0 },
    };

    [Theory]
    [MemberData(nameof(NumbersOutOfRange))]
    public void A_saved_number_outside_what_the_game_can_reach_reads_as_the_nearest_one_that_is_with_one_warning(
        string key, int stored, Func<GameSave, int> read, int expected)
    {
        platform.Preferences.SetInt(key, stored);

        // Reads twice without writing in between. Both reads must give the corrected number, and
        // the second must not add a warning.
        var first = read(save);
        var second = read(save);

        Assert.Equal((expected, expected), (first, second));
        var warning = Assert.Single(log.Messages);
        Assert.Contains($"\"{key}\"", warning);
        // The warning has to name the value used, so that a player or maintainer can see what the
        // game made of the stored number.
        Assert.Contains($"uses {expected} instead", warning);
    }
}

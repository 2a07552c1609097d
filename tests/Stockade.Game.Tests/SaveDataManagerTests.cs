/*
 * Checks the static save properties for their keys, defaults and stored text, mostly against
 * preferences held in memory. The constructor makes an in-memory platform current and Dispose ends
 * that scope; xunit builds a new instance for each test case, so each starts with an empty store.
 * The properties come in through the static using and act on the current platform, while the tests
 * look at the same store directly through its keys. One test makes a file-backed store current for
 * its own duration, to see that setters reach the disk.
 */
using Stockade.Engine.Preferences;
using static Stockade.Game.Core.SaveDataManager;

namespace Stockade.Game.Tests;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly RecordingLog log = new();
    private readonly Platform platform;
    private readonly IDisposable scope;

    /// <summary>
    /// The save properties take no platform argument, so the platform has to be current before a
    /// test touches one of them.
    /// </summary>
    public SaveDataManagerTests()
    {
        platform = Platform.InMemory(log: log);
        scope = Platform.Use(platform);
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Reads the raw text under a key, past the typed properties, so that a test sees the exact
    /// JSON.
    /// </summary>
    private string Stored(string key) => platform.Preferences.GetString(key);

    /// <summary>
    /// The reads are delegates because xunit evaluates this static data outside the test instance;
    /// reading LastLevel while the rows are built would not go to the platform the constructor sets
    /// up. Lists are reduced to their Count so that one equality check serves all rows.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Defaults => new()
    {
        { "last_level", () => LastLevel, 1 },
        { "money", () => Money, 0 },
        { "damage_level", () => DamageLevel, 0 },
        { "health_level", () => HealthLevel, 0 },
        { "base_level", () => BaseLevel, 0 },
        { "tutorial_complete", () => IsTutorialComplete, false },
        { "player_base_hp", () => PlayerBaseHp, 1.0f },
        { "last_processing_drop", () => LastProcessingDrop.Count, 0 },
        { "level_drop_objects", () => LevelDropObjects.Count, 0 },
        { "win_battles", () => WinBattles.Count, 0 },
        { "level_buy_objects", () => BuildLevels.Count, 0 },
        { "player_store", () => PlayerStore.Count, 0 },
        { "destroyed_enemy_bases", () => DestroyedEnemyBases.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_save_reads_the_defaults_and_reading_creates_no_key(string key, Func<object> read, object expected)
    {
        Assert.Equal(expected, read());
        // Has to follow the read: it shows that a getter falls back to its default without writing
        // that default to the store.
        Assert.False(platform.Preferences.HasKey(key));
    }

    public static TheoryData<string, Action, string, string> ListTexts => new()
    {
        { "a carried kind", () => PlayerStore = [new StoreData { Count = 3, DropName = "Wood" }],
            "player_store", """{"Elements":[{"Count":3,"DropName":"Wood"}]}""" },
        { "delivered drops", () => LevelDropObjects = [new LevelDrops { Id = "house", Store = [new StoreData { Count = 2, DropName = "Stone" }] }],
            "level_drop_objects", """{"Elements":[{"Id":"house","Store":[{"Count":2,"DropName":"Stone"}]}]}""" },
        { "a reached level", () => BuildLevels = [new BuildLevel { Id = "gate", Level = 2 }],
            "level_buy_objects", """{"Elements":[{"Id":"gate","Level":2}]}""" },
        { "a processing building", () => LastProcessingDrop = [new LastProcessing { Id = "mill", Input = 4, Output = 1 }],
            "last_processing_drop", """{"Elements":[{"Id":"mill","Input":4,"Output":1}]}""" },
        { "ids", () => DestroyedEnemyBases = ["tower-1", "tower \"2\""],
            "destroyed_enemy_bases", """{"Elements":["tower-1","tower \"2\""]}""" },
        { "an empty list", () => WinBattles = [], "win_battles", """{"Elements":[]}""" },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void Lists_are_stored_as_compact_json_in_a_wrapper_with_fields_in_declaration_order(
        string scenario, Action write, string key, string expected)
    {
        write();

        // The text is compared exactly, so a change in spacing, field order or quote escaping
        // fails. Assert.True is used because it can carry the scenario in its message.
        Assert.True(expected == Stored(key), $"{scenario}: stored {Stored(key)}");
    }

    [Fact]
    public void A_list_read_back_equals_what_was_written_and_every_read_is_a_new_list()
    {
        LevelDropObjects = [new LevelDrops { Id = "house", Store = [new StoreData { Count = 2, DropName = "Stone" }] }];

        var first = LevelDropObjects;
        var second = LevelDropObjects;
        // Changes the first list at both depths, a nested record and the list itself. The second
        // list and a later read must still show 2, so neither the records nor the stored state may
        // be shared between reads.
        first[0].Store[0].Count = 99;
        first.Clear();

        Assert.NotSame(first, second);
        var record = Assert.Single(second);
        Assert.Equal(("house", "Stone", 2), (record.Id, record.Store[0].DropName, record.Store[0].Count));
        Assert.Equal(2, LevelDropObjects[0].Store[0].Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_tutorial_counts_as_complete_only_when_the_stored_int_is_exactly_1(int stored, bool expected)
    {
        // Written through the store because the property is a bool and cannot express 2 or -1.
        platform.Preferences.SetInt("tutorial_complete", stored);

        Assert.Equal(expected, IsTutorialComplete);
    }

    [Fact]
    public void A_stored_list_that_does_not_parse_reads_as_an_empty_list_and_is_reported()
    {
        // The text is well-formed JSON but has a string where Count holds a number, so it fails on
        // conversion and not on syntax.
        platform.Preferences.SetString("player_store", "{\"Elements\":[{\"Count\":\"three\"}]}");

        Assert.Empty(PlayerStore);
        Assert.Contains(log.Messages, m => m.Contains("\"player_store\""));
    }

    [Fact]
    public void Every_setter_has_written_the_file_when_it_returns()
    {
        // The test never creates this folder itself; opening or writing the store must, or the
        // delete in the finally block throws.
        var directory = Path.Combine(Path.GetTempPath(), "stockade-save", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(directory, "save.json");
        try
        {
            using (Platform.Use(new Platform { Preferences = PreferenceStore.Open(path, log) }))
            {
                Money = 40;
                PlayerBaseHp = 0.5f;
                PlayerStore = [new StoreData { Count = 1, DropName = "Wood" }];

                // A second store is opened while the first is still in use, so the values can only
                // come from the file. A setter that put off its write until disposal would fail
                // here.
                var onDisk = PreferenceStore.Open(path, log);
                Assert.Equal(40, onDisk.GetInt("money"));
                Assert.Equal(0.5f, onDisk.GetFloat("player_base_hp"));
                Assert.Equal("""{"Elements":[{"Count":1,"DropName":"Wood"}]}""", onDisk.GetString("player_store"));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}

/*
 * Checks that saved preferences survive reopening, interrupted saves, damaged files and failed
 * writes. Each test sets values on a store, calls Flush to put them on disk, and opens a second
 * store on the same path to stand for the next start of the game. Flush writes a temporary file
 * and then moves it into place; the BeforeReplace hook runs between the two steps, which lets a
 * test break off there. Warnings and errors are read from the shared RecordingLog.
 */
using Stockade.Engine.Preferences;

namespace Stockade.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder.
    /// The folder is only named here; tests that write a file by hand create it first.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "stockade-prefs", Guid.NewGuid().ToString("N"));
    private readonly RecordingLog log = new();

    private string SavePath => Path.Combine(directory, "save.json");

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it is when a test never wrote
        // anything.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Each call builds a new store from what is on disk, so values not yet flushed by another
    /// store are not seen.
    /// </summary>
    private PreferenceStore Open() => PreferenceStore.Open(SavePath, log);

    [Fact]
    public void Values_written_and_flushed_are_there_when_the_store_is_opened_again()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.SetFloat("hp", 0.25f);
        // JSON has no number for NaN, so this value only survives if the store writes it in some
        // other form.
        store.SetFloat("broken", float.NaN);
        store.SetString("list", "{\"Elements\":[\"a\"]}");
        store.Flush();

        var reopened = Open();

        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(0.25f, reopened.GetFloat("hp"));
        Assert.True(float.IsNaN(reopened.GetFloat("broken")));
        Assert.Equal("{\"Elements\":[\"a\"]}", reopened.GetString("list"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_last_finished_save()
    {
        var store = Open();
        store.SetInt("money", 100);
        store.Flush();

        store.SetInt("money", 250);
        // Throws once the new content is in the temporary file but before it replaces the save.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);

        Assert.True(File.Exists(AtomicFile.TemporaryPath(SavePath)));
        // A finished save exists, so opening keeps its 100, drops the unfinished 250 and removes
        // the temporary file.
        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("money"));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(SavePath)));
    }

    /// <summary>
    /// The second case lacks its last two closing braces, the third has a list at its root, the
    /// fourth an unknown version and the last a repeated "values". The second also shows that
    /// nothing is salvaged: its money entry must not appear in the fresh store.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"format\": \"stockade-preferences\", \"version\": 1, \"values\": { \"money\": { \"int\": 5 }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"format\": \"stockade-preferences\", \"version\": 99, \"values\": {} }")]
    [InlineData("{ \"format\": \"stockade-preferences\", \"version\": 1, \"values\": {}, \"values\": {} }")]
    public void An_unreadable_save_file_is_kept_aside_and_the_game_starts_from_a_fresh_save(string content)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, content);

        var store = Open();

        Assert.False(store.HasKey("money"));
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-*"));
        // The file set aside must hold the player's content unchanged.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Messages, m => m.Contains(SavePath) && m.Contains("kept as"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_is_reported_once_and_the_file_is_copied_before_it_changes()
    {
        var store = Open();
        store.SetString("money", "lots");
        store.SetInt("level", 2);
        store.Flush();
        var reopened = Open();

        // Read twice on purpose: both reads give the default, but only one warning may be logged.
        Assert.Equal(7, reopened.GetInt("money", 7));
        Assert.Equal(7, reopened.GetInt("money", 7));
        Assert.Equal(2, reopened.GetInt("level"));

        var warning = Assert.Single(log.Messages);
        Assert.Contains("\"money\"", warning);
        // The copy exists although the reopened store was never flushed, so it is made before any
        // write could replace the old text.
        var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
        Assert.Contains("lots", File.ReadAllText(copy));
    }

    [Fact]
    public void An_entry_the_store_cannot_understand_is_written_back_unchanged()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, """
            { "format": "stockade-preferences", "version": 1,
              "values": { "odd": { "colour": "blue" }, "money": { "int": 5 } } }
            """);
        var store = Open();

        // Changes a different key, so the flush rewrites the file while "odd", whose kind the
        // store does not know, has to pass through intact.
        store.SetInt("money", 6);
        store.Flush();

        var text = File.ReadAllText(SavePath);
        Assert.Contains("\"colour\": \"blue\"", text);
        Assert.Equal(6, Open().GetInt("money"));
    }

    [Fact]
    public void Writing_over_an_entry_the_store_could_not_read_keeps_a_copy_of_the_file_first()
    {
        Directory.CreateDirectory(directory);
        // 1.5 is stored as an int but is not a whole number, so the entry cannot be read as one.
        File.WriteAllText(SavePath, """
            { "format": "stockade-preferences", "version": 1, "values": { "money": { "int": 1.5 } } }
            """);
        var store = Open();

        store.SetInt("money", 2);
        store.Flush();

        var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
        Assert.Contains("1.5", File.ReadAllText(copy));
        Assert.Equal(2, Open().GetInt("money"));
    }

    [Fact]
    public void A_first_save_cut_short_after_its_write_is_recovered_from_the_temporary_file()
    {
        var store = Open();
        store.SetInt("money", 5);
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);
        // With no finished save to fall back on, the temporary file holds the only copy; opening
        // must promote it to the save file, not delete it.
        Assert.False(File.Exists(SavePath));

        Assert.Equal(5, Open().GetInt("money"));
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_the_values_stay_for_the_next_flush()
    {
        Directory.CreateDirectory(directory);
        var blocked = Path.Combine(directory, "blocker");
        // An ordinary file stands where the save's folder should be, so the folder cannot be
        // created and the write has to fail.
        File.WriteAllText(blocked, "not a folder");
        var store = PreferenceStore.Open(Path.Combine(blocked, "save.json"), log);

        store.SetInt("money", 9);
        // The failure is logged and not thrown, and the value stays in memory.
        store.Flush();

        Assert.Contains(log.Messages, m => m.StartsWith("error: could not write the save file", StringComparison.Ordinal));
        Assert.Equal(9, store.GetInt("money"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_its_folder_is_made_on_the_first_write()
    {
        var store = Open();
        Assert.Empty(store.Keys);

        store.SetInt("a", 1);
        store.Flush();

        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// Its own type, because Assert.Throws accepts only the exact exception type; an unrelated
    /// failure inside Flush cannot pass for the simulated one.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}

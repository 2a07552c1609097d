/*
 * Exercises a preference store against real files: a test plants or flushes save.json in a
 * temporary folder of its own, then checks the file, the log and what a second store opened on the
 * same path reads back. Values set on a store stay in memory until Flush, or until Commit hands
 * them to a writer that WaitForWrites waits for. The BeforeReplace and AfterReplace hooks let a
 * test break a write just before the rename or see the bytes that went out. The stores opened
 * within a test share one log, so message counts add up across reopenings.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Stockade.Engine.Files;
using Stockade.Engine.Preferences;

namespace Stockade.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so a theory row never
/// sees the folder or the log messages of another row.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// This only names the folder. A test that plants a file must create the folder first; the
    /// others rely on the store to make it on the first write.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "stockade-prefs", Guid.NewGuid().ToString("N"));
    private readonly RecordingLog log = new();

    private string SavePath => Path.Combine(directory, "save.json");

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check. The delete is
        // recursive because tests leave copies, temporary files and planted folders behind.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// A second call stands for the next start of the game: the new store knows only what reached
    /// the disk, plus whatever the opening itself recovers.
    /// </summary>
    private PreferenceStore Open() => PreferenceStore.Open(SavePath, log);

    [Fact]
    public void Values_written_and_flushed_are_there_when_the_store_is_opened_again()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.SetFloat("hp", 0.25f);
        // JSON has no number for NaN, so this value takes the quoted form that infinities take as
        // well, and the round trip covers that path.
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

    /// <summary>
    /// Compares the whole file as exact text, so a change of indentation, escaping or key order
    /// fails here. Ordinal order puts "Broken" before "hp" because capital letters sort before
    /// small ones, although "list" was set first.
    /// </summary>
    [Fact]
    public void The_file_lists_the_keys_in_ordinal_order_indented_with_every_kind_of_value_and_text_escaped()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, """{ "format": "stockade-preferences", "version": 1, "values": { "odd": { "colour": [1, "é"] } } }""");
        var store = Open();
        store.SetString("list", "{\"Elements\":[\"a+b <c> é\"]}");
        store.SetFloat("hp", 0.1f);
        store.SetFloat("Broken", float.NegativeInfinity);
        store.SetInt("level", -3);
        store.Flush();
        // The second flush must replace -3 with 4 in place; a leftover of the first save would
        // break the exact comparison below.
        store.SetInt("level", 4);
        store.Flush();

        var nl = Environment.NewLine;
        Assert.Equal(string.Join(nl,
            "{",
            "  \"format\": \"stockade-preferences\",",
            "  \"version\": 1,",
            "  \"values\": {",
            "    \"Broken\": {",
            "      \"float\": \"-Infinity\"",
            "    },",
            "    \"hp\": {",
            "      \"float\": 0.1",
            "    },",
            "    \"level\": {",
            "      \"int\": 4",
            "    },",
            "    \"list\": {",
            "      \"string\": \"{\\u0022Elements\\u0022:[\\u0022a\\u002Bb \\u003Cc\\u003E \\u00E9\\u0022]}\"",
            "    },",
            "    \"odd\": {",
            "      \"colour\": [",
            "        1,",
            "        \"\\u00E9\"",
            "      ]",
            "    }",
            "  }",
            "}"), File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_last_finished_save()
    {
        var store = Open();
        store.SetInt("money", 100);
        store.Flush();

        store.SetInt("money", 250);
        // The hook runs once the temporary file is written but before it takes the place of
        // save.json, and its exception leaves through Flush as if the process had stopped there.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Flush);

        Assert.True(File.Exists(AtomicFile.TemporaryPath(SavePath)));
        var reopened = Open();
        // A finished save wins over a leftover temporary file: 250 is dropped, 100 is read, and
        // opening removes the leftover. With no save present the temporary file is used instead,
        // as the test of a first save cut short shows.
        Assert.Equal(100, reopened.GetInt("money"));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(SavePath)));
    }

    /// <summary>
    /// The object is left open after a comma, so whatever is appended must supply the values and
    /// the closing brace.
    /// </summary>
    private const string Head = """{ "format": "stockade-preferences", "version": 1, """;

    /// <summary>
    /// One mark in front of a save is accepted, while two make the file unreadable; tests below
    /// hold both rules.
    /// </summary>
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Raw bytes between two pieces of text.</summary>
    private static byte[] Around(string before, byte[] raw, string after) => [.. Utf8(before), .. raw, .. Utf8(after)];

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "an empty file", [] },
        { "a file cut short", Utf8(Head + """ "values": { "money": { "int": 5 }""") },
        { "not an object", Utf8("[1, 2, 3]") },
        { "a newer version", Utf8("""{ "format": "stockade-preferences", "version": 99, "values": {} }""") },
        { "two values objects", Utf8(Head + """ "values": {}, "values": {} }""") },
        { "an escaped half of a UTF-16 pair in a key", Utf8(Head + """ "values": { "\ud800": { "int": 5 } } }""") },
        { "an escaped half of a UTF-16 pair in the format",
            Utf8("""{ "format": "stockade-preferences\ud800", "version": 1, "values": {} }""") },
        { "an escaped half of a UTF-16 pair in a string value", Utf8(Head + """ "values": { "name": { "string": "a\udc00" } } }""") },
        { "an escaped half of a UTF-16 pair inside an entry the store does not understand",
            Utf8(Head + """ "values": { "odd": { "colour": ["\ud800"] } } }""") },
        { "an escaped half of a UTF-16 pair in a key beside the values", Utf8(Head + """ "\ud800": 1, "values": {} }""") },
        { "bytes that are not UTF-8 in a key", Around(Head + """ "values": { "mon""", [0xFF], """ey": { "int": 5 } } }""") },
        { "bytes that are not UTF-8 in the format",
            Around("""{ "format": "stockade-preferences""", [0xC3], "\", \"version\": 1, \"values\": {} }") },
        { "half of a UTF-16 pair encoded as UTF-8 in a string value",
            Around(Head + """ "values": { "name": { "string": "a""", [0xED, 0xA0, 0x80], "\" } } }") },
        { "a key twice in the values", Utf8(Head + """ "values": { "money": { "int": 1 }, "money": { "int": 2 } } }""") },
        { "a key twice, once escaped", Utf8(Head + """ "values": { "money": { "int": 1 }, "\u006doney": { "int": 2 } } }""") },
        { "a kind twice in one entry", Utf8(Head + """ "values": { "money": { "int": 1, "int": 2 } } }""") },
        { "nesting deeper than the reader follows",
            Utf8(Head + """ "values": { "odd": """ + new string('[', 100) + new string(']', 100) + " } }") },
        { "two byte-order marks", [.. ByteOrderMark, .. ByteOrderMark, .. Utf8(Head + """ "values": {} }""")] },
        { "a byte-order mark before a broken file", [.. ByteOrderMark, .. Utf8("{")] },
    };

    /// <summary>
    /// The damaged file must be moved, not copied: the save path is free afterwards, and the file
    /// kept aside holds the same bytes. The only warning has to give both paths in full, so a
    /// player can find the old save.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_save_file_is_kept_aside_and_the_game_starts_from_a_fresh_save(string scenario, byte[] content)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllBytes(SavePath, content);

        var store = Open();

        // Assert.True is used because it takes a message, so a failure names the scenario instead
        // of only showing a byte array.
        Assert.True(!store.Keys.Any(), scenario);
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(log.Messages);
        Assert.Contains(SavePath, warning);
        Assert.Contains("kept as " + aside, warning);
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_kept_aside_without_being_read_and_the_game_saves_again()
    {
        Directory.CreateDirectory(directory);
        // SetLength stretches the file to one byte past the limit without the test having to write
        // any content.
        using (var stream = File.Create(SavePath))
            stream.SetLength(SaveEntry.MaxBytes + 1);

        var store = Open();
        store.SetInt("money", 5);
        store.Flush();

        var aside = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-*"));
        Assert.Equal(SaveEntry.MaxBytes + 1, new FileInfo(aside).Length);
        // The message speaks of the length, which tells this refusal apart from one by the parser.
        Assert.Contains("bytes long", Assert.Single(log.Messages));
        Assert.Equal(5, Open().GetInt("money"));
    }

    [Fact]
    public void A_save_that_begins_with_a_byte_order_mark_reads_as_usual()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllBytes(SavePath, [.. ByteOrderMark, .. Utf8(Head + """ "values": { "money": { "int": 5 } } }""")]);

        var store = Open();

        Assert.Equal(5, store.GetInt("money"));
        Assert.Empty(log.Messages);
        // Nothing but the save may lie in the folder: no copy kept aside, since the mark is no
        // damage, and no temporary file.
        Assert.Equal([SavePath], Directory.GetFiles(directory));
    }

    /// <summary>
    /// The second column picks the getter. Unlike the unreadable files, these rows spoil one entry
    /// only. 1e39 exceeds the largest float, about 3.4e38, and 2147483648 is one more than
    /// int.MaxValue. An int must be written plainly, so 1e2 is refused although it equals 100. A
    /// quoted float may only be one of the special names in exact case, so "0.5" and "infinity"
    /// fail. An entry with two kinds fits neither.
    /// </summary>
    public static TheoryData<string, string> EntriesThatDoNotFit => new()
    {
        { """{ "float": 1e39 }""", "float" },
        { """{ "float": -1e39 }""", "float" },
        { """{ "float": 1e400 }""", "float" },
        { """{ "float": "1e39" }""", "float" },
        { """{ "float": "infinity" }""", "float" },
        { """{ "float": "0.5" }""", "float" },
        { """{ "int": 1.5 }""", "int" },
        { """{ "int": 2147483648 }""", "int" },
        { """{ "int": 1e2 }""", "int" },
        { """{ "int": "5" }""", "int" },
        { """{ "int": [1] }""", "int" },
        { """{ "int": 1, "float": 2 }""", "int" },
        { """{ "string": 5 }""", "string" },
        { """{ "string": null }""", "string" },
        { "{}", "int" },
        { "5", "int" },
        { "null", "string" },
    };

    [Theory]
    [MemberData(nameof(EntriesThatDoNotFit))]
    public void An_entry_that_does_not_fit_its_kind_reads_as_the_default_and_is_written_back_unchanged(string entry, string kind)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, Head + """ "values": { "odd": """ + entry + " } }");
        var store = Open();

        // The arms have no common type, so each result is boxed as its own type. Without the
        // string arm the int would silently widen to float and the comparison below would fail.
        object read = kind switch
        {
            "int" => store.GetInt("odd", 7),
            "float" => store.GetFloat("odd", 7f),
            _ => store.GetString("odd", "seven"),
        };
        // Changing another key forces the file to be written again, which is what puts the odd
        // entry at risk.
        store.SetInt("money", 1);
        store.Flush();

        Assert.Equal(kind switch { "int" => 7, "float" => 7f, _ => "seven" }, read);
        Assert.Contains("\"odd\"", Assert.Single(log.Messages));
        // This opens another store after the log was checked, so that its messages cannot disturb
        // the count above.
        var kept = Open()["odd"];
        Assert.Equal(PreferenceKind.Unreadable, kept?.Kind);
        // An unreadable entry exposes its JSON text through String. JsonNode.Parse returns a null
        // reference for the JSON text null, so that row needs the fallback.
        Assert.Equal(JsonNode.Parse(entry)?.ToJsonString() ?? "null", kept?.String);
    }

    /// <summary>
    /// These rows mark the accepting side of the same limits. A whole number is a valid float, and
    /// 1e-50 is too small for a float and quietly becomes 0, whereas a value too large is refused.
    /// </summary>
    public static TheoryData<string, object> EntriesThatFit => new()
    {
        { """{ "float": 5 }""", 5f },
        { """{ "float": -0.25 }""", -0.25f },
        { """{ "float": 3.4028235e38 }""", float.MaxValue },
        { """{ "float": 1e-50 }""", 0f },
        { """{ "float": "NaN" }""", float.NaN },
        { """{ "float": "-Infinity" }""", float.NegativeInfinity },
        { """{ "int": -2147483648 }""", int.MinValue },
        { """{ "string": "\ud83d\ude00 and \u00e9" }""", "\U0001F600 and \u00e9" },
        { """{ "string": "" }""", "" },
    };

    [Theory]
    [MemberData(nameof(EntriesThatFit))]
    public void An_entry_that_fits_its_kind_reads_as_stored_whole_UTF_16_pairs_included(string entry, object expected)
    {
        Directory.CreateDirectory(directory);
        // The second key is a complete escaped UTF-16 pair, the counterpart of the halves that
        // make a file unreadable. It is looked up below by the character itself.
        File.WriteAllText(SavePath, Head + """ "values": { "value": """ + entry + """, "\ud83d\ude00": { "int": 1 } } }""");

        var store = Open();

        object read = expected switch
        {
            int => store.GetInt("value"),
            float => store.GetFloat("value"),
            _ => store.GetString("value"),
        };
        Assert.Equal(expected, read);
        Assert.Equal(1, store.GetInt("\U0001F600"));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// The second store never flushes, so the copy found at the end was made by the read itself.
    /// Asking twice yields the default twice but one message and one copy, and the healthy "level"
    /// beside it still reads.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_is_reported_once_and_the_file_is_copied_before_it_changes()
    {
        var store = Open();
        store.SetString("money", "lots");
        store.SetInt("level", 2);
        store.Flush();
        var reopened = Open();

        Assert.Equal(7, reopened.GetInt("money", 7));
        Assert.Equal(7, reopened.GetInt("money", 7));
        Assert.Equal(2, reopened.GetInt("level"));

        var warning = Assert.Single(log.Messages);
        Assert.Contains("\"money\"", warning);
        var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
        Assert.Contains("lots", File.ReadAllText(copy));
    }

    [Fact]
    public void A_damaged_value_the_game_never_rewrites_is_copied_once_however_the_rest_of_the_save_changes()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, Head + """ "values": { "last_level": { "string": "2" }, "money": { "int": 5 } } }""");
        // Entries named like copies that are no files must be passed over, never opened.
        Directory.CreateDirectory(SavePath + ".unreadable-value-folder");
        // Opening a named pipe for reading blocks until a writer appears, so a store that tried to
        // compare its content would hang here.
        if (OperatingSystem.IsLinux())
            Assert.Equal(0, mkfifo(SavePath + ".unreadable-value-pipe", 0x1A4));

        // GetFiles leaves out the planted folder but still lists the pipe, so the kind is checked
        // as well.
        string[] Copies() => Directory.GetFiles(directory, "save.json.unreadable-value-*")
            .Where(f => FileEntry.Inspect(f).Kind == FileEntryKind.RegularFile).ToArray();
        // Plays one start of the game and returns the single message it added. The log already
        // holds those of earlier starts, so they are skipped by count.
        string Start()
        {
            var before = log.Messages.Count;
            Assert.Equal(1, Open().GetInt("last_level", 1));
            return Assert.Single(log.Messages.Skip(before));
        }

        var first = Start();
        var copy = Assert.Single(Copies());
        var second = Start();
        Assert.Equal([copy], Copies());
        Assert.Contains("kept in " + copy, first);
        Assert.Contains("kept in " + copy, second);

        // Saving "money" changes the file but not the damaged value. No new copy may appear, so
        // the store has to compare the damaged value and not the whole file; otherwise each
        // changed save would add a copy.
        var store = Open();
        store.SetInt("money", 6);
        store.Flush();
        Assert.Contains("kept in " + copy, Start());
        Assert.Equal([copy], Copies());

        // Another damaged value under the same key is worth a copy of its own.
        File.WriteAllText(SavePath, Head + """ "values": { "last_level": { "string": "3" }, "money": { "int": 6 } } }""");
        Start();
        Assert.Equal(2, Copies().Length);
        // A copy is a whole save file, so the damaged value is found under its usual path inside
        // it.
        var changed = JsonNode.Parse(File.ReadAllText(Copies().Single(c => c != copy)))!;
        Assert.Equal("3", (string)changed["values"]!["last_level"]!["string"]!);
    }

    /// <summary>
    /// The two entries are damaged in different ways: "a" holds a good string but is asked for as
    /// an int, and "b" holds a number no int can take. Each gets its own message, and both messages
    /// point to the same copy.
    /// </summary>
    [Fact]
    public void Every_damaged_value_of_a_run_names_the_one_copy_kept_for_them()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, Head + """ "values": { "a": { "string": "x" }, "b": { "int": 1.5 } } }""");
        var store = Open();

        store.GetInt("a");
        store.GetInt("b");

        var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
        Assert.Equal(2, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.Contains("kept in " + copy, m));
    }

    /// <summary>Entries that are no regular file: a folder, a named pipe, and a link to the null device.</summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "save.json", "folder" },
        { "save.json", "pipe" },
        { "save.json", "device" },
        { "save.json.tmp", "folder" },
        { "save.json.tmp", "pipe" },
        { "save.json.tmp", "device" },
    };

    /// <summary>
    /// Returns false where the platform cannot make the entry. The caller then returns early, so
    /// outside Linux the pipe and device rows pass without checking anything.
    /// </summary>
    private static bool Make(string path, string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "pipe" when OperatingSystem.IsLinux():
                Assert.Equal(0, mkfifo(path, 0x1A4));
                return true;
            case "device" when OperatingSystem.IsLinux():
                // Writing to the null device succeeds and discards the data, so a store that
                // followed this link would report a save that does not exist.
                File.CreateSymbolicLink(path, "/dev/null");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Every name in the folder with what it is, to show that nothing was moved, made or replaced.</summary>
    private string[] Listing() => Directory.EnumerateFileSystemEntries(directory)
        .Select(e => $"{Path.GetFileName(e)} {FileEntry.Inspect(e).Kind} {new FileInfo(e).LinkTarget}")
        .Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_save_path_or_temporary_file_that_is_no_file_is_refused_and_left_untouched(string name, string kind)
    {
        Directory.CreateDirectory(directory);
        // For the temporary file rows a good save lies beside the bad entry, which shows that
        // opening is refused even when the save could be read.
        if (name != "save.json")
            File.WriteAllText(SavePath, Head + """ "values": { "money": { "int": 5 } } }""");
        var at = Path.Combine(directory, name);
        if (!Make(at, kind))
            return;
        var before = Listing();
        // When the save path itself is the odd entry it is not read here, since reading a pipe
        // would block the test.
        var saved = name == "save.json" ? null : File.ReadAllBytes(SavePath);

        // Opening fails with an exception instead of starting an empty store, and the log stays
        // empty, so the exception is the only report.
        var refusal = Assert.Throws<PreferenceStoreException>(Open);

        Assert.Contains(at, refusal.Message);
        Assert.EndsWith(kind == "folder" ? "is a folder, not a file" : "is a device or a pipe, not a file", refusal.Message);
        Assert.Equal(before, Listing());
        if (saved is not null)
            Assert.Equal(saved, File.ReadAllBytes(SavePath));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_save_path_or_temporary_file_that_became_no_file_after_opening_is_not_written_through(string name, string kind)
    {
        var store = Open();
        store.SetInt("money", 5);
        store.Flush();
        // The flush left a save that must make way for the odd entry. In the rows for the
        // temporary file there is nothing to remove, and File.Delete accepts a missing file.
        File.Delete(Path.Combine(directory, name));
        if (!Make(Path.Combine(directory, name), kind))
            return;
        var before = Listing();

        store.SetInt("money", 6);
        // Unlike opening, a flush that meets such an entry does not throw: it logs one error, and
        // the new value stays readable in memory.
        store.Flush();

        Assert.Equal(before, Listing());
        var error = Assert.Single(log.Messages);
        Assert.StartsWith("error: could not write the save file", error);
        Assert.Contains(kind == "folder" ? "is a folder, not a file" : "is a device or a pipe, not a file", error);
        Assert.Equal(6, store.GetInt("money"));
    }

    /// <summary>
    /// Flushing a change to "money" rewrites the file, and the unknown entry has to go through that
    /// rewrite.
    /// </summary>
    [Fact]
    public void An_entry_the_store_cannot_understand_is_written_back_unchanged()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SavePath, """
            { "format": "stockade-preferences", "version": 1,
              "values": { "odd": { "colour": "blue" }, "money": { "int": 5 } } }
            """);
        var store = Open();

        store.SetInt("money", 6);
        store.Flush();

        var text = File.ReadAllText(SavePath);
        Assert.Contains("\"colour\": \"blue\"", text);
        Assert.Equal(6, Open().GetInt("money"));
    }

    /// <summary>
    /// The entry is overwritten without ever being read, so no getter had a chance to report it.
    /// Without the copy, the 1.5 would be lost for good with the flush.
    /// </summary>
    [Fact]
    public void Writing_over_an_entry_the_store_could_not_read_keeps_a_copy_of_the_file_first()
    {
        Directory.CreateDirectory(directory);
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
        Assert.False(File.Exists(SavePath));

        Assert.Equal(5, Open().GetInt("money"));
        // The store reopened above wrote no value, so it was the opening that turned the temporary
        // file into the save.
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_the_values_stay_for_the_next_flush()
    {
        Directory.CreateDirectory(directory);
        var blocked = Path.Combine(directory, "blocker");
        // An ordinary file where the save's folder should be makes it impossible to create that
        // folder. Opening must still succeed, and only the write may fail.
        File.WriteAllText(blocked, "not a folder");
        var store = PreferenceStore.Open(Path.Combine(blocked, "save.json"), log);

        store.SetInt("money", 9);
        store.Flush();

        Assert.Contains(log.Messages, m => m.StartsWith("error: could not write the save file", StringComparison.Ordinal));
        Assert.Equal(9, store.GetInt("money"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_its_folder_is_made_on_the_first_write()
    {
        // Neither the folder nor the file exists yet, and opening treats that as an empty store.
        var store = Open();
        Assert.Empty(store.Keys);

        store.SetInt("a", 1);
        store.Flush();

        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_commit_hands_every_change_since_the_last_one_to_one_write_and_a_commit_without_changes_writes_nothing()
    {
        var store = Open();
        var written = new List<string>();
        // The list is locked because a committed write runs off the test's thread, and the hook is
        // called from there.
        store.AfterReplace = bytes => { lock (written) written.Add(Encoding.UTF8.GetString(bytes)); };

        store.SetInt("money", 5);
        store.SetString("list", "{\"Elements\":[]}");
        store.SetInt("money", 6);
        // Sampled before the commit to show that setting values alone does not touch the disk.
        var beforeCommit = File.Exists(SavePath);
        store.Commit();
        store.WaitForWrites();
        // With nothing changed since the last write, neither this commit nor the flush may write
        // again. The one write holds 6 for "money"; the 5 set earlier never goes out.
        store.Commit();
        store.Flush();

        Assert.False(beforeCommit);
        var only = Assert.Single(written);
        Assert.Contains("\"int\": 6", only);
        Assert.Contains("\"list\"", only);
        Assert.Equal(1, store.FilesWritten);
        Assert.Equal(6, Open().GetInt("money"));
    }

    [Fact]
    public void A_write_that_fails_off_the_games_thread_is_said_once_and_the_values_go_out_again_when_the_disk_takes_them()
    {
        Directory.CreateDirectory(directory);
        var store = Open();
        store.SetInt("money", 1);
        store.Flush();
        File.Delete(SavePath);
        // A folder at the save path makes the following writes fail until it is removed.
        Directory.CreateDirectory(SavePath);

        // Five frames set 2 to 6 and fail five times, yet only one error may be logged, or a full
        // disk would flood the log frame after frame.
        for (var frame = 0; frame < 5; frame++)
        {
            store.SetInt("money", 2 + frame);
            store.Commit();
            store.WaitForWrites();
        }
        // Read while writes still fail, because a successful write clears it.
        var unsaved = store.UnsavedProblem;
        Directory.Delete(SavePath);
        // Nothing was set since the last failure, so this commit works only if failed values still
        // count as unsaved. The file then holds 6, from the last frame.
        store.Commit();
        store.Flush();

        var error = Assert.Single(log.Messages, m => m.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("is a folder, not a file", error);
        Assert.Contains("is a folder, not a file", unsaved);
        Assert.Null(store.UnsavedProblem);
        Assert.Contains(log.Messages, m => m.Contains("is written again", StringComparison.Ordinal));
        Assert.Equal(6, Open().GetInt("money"));
    }

    [Fact]
    public void A_failure_of_the_writer_that_is_not_the_disks_comes_out_on_the_games_thread()
    {
        var store = Open();
        store.SetInt("money", 5);
        store.BeforeReplace = () => throw new SimulatedCrash();

        store.Commit();
        // The writer's exception does not surface here. It is held until the next Commit, which
        // throws it on the calling thread.
        store.WaitForWrites();

        Assert.Throws<SimulatedCrash>(store.Commit);
    }

    /// <summary>
    /// Derives directly from Exception so that it is not taken for a disk error, which the store
    /// logs and survives; this one has to come out to the caller.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Makes a named pipe, for which .NET has no method of its own, and returns 0 on success.
    /// Callers check for Linux first. The mode they pass, 0x1A4, is octal 644, since C# has no
    /// octal literals.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/*
 * Checks how SettingsStore reads, mends, keeps and writes the settings file, working on real files
 * in a play folder. Tests put a file at SettingsPath or let a first store write one, open a store
 * on it, and then look at its Current settings, the messages in the log and the files left beside
 * the settings. A second store opened on the same path shows what is really on disk, so it has to
 * be opened after the change under test. Two outcomes are kept apart: a file with some bad values
 * is copied and still used, while a file that cannot be read as a whole is renamed aside. xUnit
 * builds a new instance for each test case, so no two cases share a folder or a log.
 */
using System.Text;
using Raylib_cs;
using Stockade.Engine.Content;
using Stockade.Engine.Preferences;
using Stockade.Settings;

namespace Stockade.Host.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly PlayFolder folder = new();
    private readonly RecordingLog log = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => SettingsFile.BesideSave(folder.SavePath);

    /// <summary>
    /// Finds the copies kept beside the settings by the start of their names. The pattern for
    /// "unreadable" also matches names that begin with "unreadable-value", so asking for
    /// "unreadable" counts both kinds of copy, while "unreadable-value" counts only the copies made
    /// for bad values.
    /// </summary>
    private string[] Beside(string suffix) => Directory.GetFiles(folder.Root, $"settings.json.{suffix}-*");

    // Every setting away from its default, so that a value read back as the default shows.
    private static readonly GameSettings Changed = new()
    {
        MasterVolume = 0.3f,
        EffectsVolume = 0.6f,
        MusicVolume = 0.4f,
        Fullscreen = true,
        InterfaceScale = 1.2f,
        FrameRate = FrameRateChoice.Capped(144),
        ShowFrameRate = !GameSettings.Defaults.ShowFrameRate,
        Window = new WindowPlacement(1920, 1080, -40, 25),
        Keys = KeyBindings.Defaults.Bind(KeyAction.GameSpeed, KeyboardKey.G, out _)!,
        Gamepad = PadBindings.Defaults.Bind(KeyAction.Pause, GamepadButton.RightFaceLeft, out _)!,
    };

    /// <summary>A settings file with every value away from its default, and <paramref name="replace"/> in place of some.</summary>
    private void WriteSettings(params (string Key, string Json)[] replace)
    {
        // Values are raw JSON text, so a string carries its own quotes and a case can put in a
        // value of the wrong type.
        var values = new Dictionary<string, string>
        {
            ["masterVolume"] = "0.3",
            ["effectsVolume"] = "0.6",
            ["musicVolume"] = "0.4",
            ["fullscreen"] = "true",
            ["frameRate"] = "\"vsync\"",
            ["window"] = """{ "width": 1024, "height": 768 }""",
            ["keys"] = """{ "gameSpeed": "G" }""",
            ["gamepad"] = """{ "pause": "X", "gameSpeed": "LeftBumper" }""",
        };
        // The indexer replaces a key that is there and adds one that is not. The misspelt
        // "masterVolum" is therefore written next to a good "masterVolume", which is why that case
        // still expects 0.3.
        foreach (var (key, json) in replace)
            values[key] = json;
        // With two dollar signs only doubled braces are filled in, and single ones are plain JSON.
        // The comment and the comma before the last brace are not strict JSON; they stand for
        // edits made by hand, which the store has to accept.
        File.WriteAllText(SettingsPath, $$"""
            { "format": "stockade-settings", "version": 1, // kept by hand
              {{string.Join(",\n  ", values.Select(v => $"\"{v.Key}\": {v.Value}"))}}, }
            """);
    }

    [Fact]
    public void Settings_written_are_read_back_as_they_were_and_no_temporary_file_is_left()
    {
        var store = SettingsStore.Open(SettingsPath, log);

        store.Change(Changed);
        // A new store has only the file to go by, so the comparison below covers both the writing
        // and the reading of each setting.
        var reopened = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(Changed, reopened.Current);
        Assert.Null(reopened.Notice);
        Assert.Empty(log.Messages);
        Assert.False(File.Exists(AtomicFile.TemporaryPath(SettingsPath)));
    }

    /// <summary>
    /// The two ends are where rounding shows. As a double, 0.8f is about 0.800000012 and 1.2f about
    /// 1.200000048, so a range check that mixes float and double could refuse a size the panel
    /// itself offers.
    /// </summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.2f)]
    public void An_interface_size_the_panel_offers_at_either_end_is_read_back_without_a_notice(float scale)
    {
        // Ties the test data to the panel: if the steps change, the test fails here instead of
        // going on to check a size nobody can choose.
        Assert.Contains(scale, GameSettings.InterfaceScaleSteps);
        SettingsStore.Open(SettingsPath, log).Change(GameSettings.Defaults with { InterfaceScale = scale });

        var reopened = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(scale, reopened.Current.InterfaceScale);
        Assert.Null(reopened.Notice);
        Assert.Empty(Beside("unreadable-value"));
    }

    [Fact]
    public void Without_a_file_the_defaults_are_used_and_nothing_is_written_until_a_change()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        var writtenAtOnce = File.Exists(SettingsPath);
        // Passing the current settings back is a change to equal values, which must not create the
        // file. Both checks for the file are taken between the steps because the real change below
        // does create it.
        store.Change(store.Current);
        var writtenWithoutAChange = File.Exists(SettingsPath);

        store.Change(store.Current with { MasterVolume = 0.5f });

        Assert.Equal((false, false), (writtenAtOnce, writtenWithoutAChange));
        Assert.Equal(GameSettings.Defaults with { MasterVolume = 0.5f }, SettingsStore.Open(SettingsPath, log).Current);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_is_read_as_it_would_be_without_one()
    {
        WriteSettings();
        var without = SettingsStore.Open(SettingsPath, log).Current;
        // The argument is read to its end before WriteAllBytes opens the file, so reading and
        // writing the same path in one statement works. The three bytes in front are the UTF-8
        // byte order mark.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(SettingsPath)]);

        var store = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(without, store.Current);
        // The default is 0.8, so this shows that the file was read. Without it the test would also
        // pass if both openings had fallen back to the defaults.
        Assert.Equal(0.3f, store.Current.MasterVolume);
        Assert.Null(store.Notice);
        Assert.Empty(log.Messages);
        Assert.Empty(Beside("unreadable"));
    }

    /// <summary>
    /// Each row puts one setting into the file from WriteSettings. A bad single value loses only
    /// itself, but a clash resets the whole group, as it does not tell which binding was meant. A
    /// clash can also be with a default: "gameSpeed": "W" meets Move up, which the file does not
    /// mention but which has W by default. In the last row the unknown key spoils nothing, so the
    /// value read back is the file's 0.3 and not a default.
    /// </summary>
    public static TheoryData<string, string, string, string, object> BadValueCases => new()
    {
        // the setting, its bad JSON, what the notice says of it, the value that takes its default (see Value), the default
        { "masterVolume", "7", "/masterVolume: must be from 0 to 1, found 7", "master", 0.8f },
        { "musicVolume", "-0.5", "/musicVolume: must be from 0 to 1, found -0.5", "music", 0.7f },
        { "musicVolume", "\"loud\"", "/musicVolume: expects a number, found \"loud\"", "music", 0.7f },
        { "fullscreen", "\"yes\"", "/fullscreen: expects true or false, found \"yes\"", "fullscreen", false },
        { "frameRate", "5", "/frameRate: expects \"auto\", \"vsync\", \"unlimited\" or frames a second from 15 to 1000, found 5",
            "frame rate", "Automatic" },
        { "interfaceScale", "3", "/interfaceScale: must be from 0.8 to 1.2, found 3", "interface", 1f },
        { "window", """{ "width": 100, "height": 768 }""", "/window/width: must be from 640 to 16384, found 100",
            "window", "1280 x 768" },
        { "keys", """{ "gameSpeed": "Banana" }""", "/keys/gameSpeed: expects the name of a key such as \"W\", \"Space\" or \"F11\", found \"Banana\"",
            "game speed key", "Space" },
        { "keys", """{ "gameSpeed": "Escape" }""", "/keys/gameSpeed: Esc works the menus and cannot be bound",
            "game speed key", "Space" },
        { "keys", """{ "moveUp": "F12", "screenshot": "F10" }""", "/keys/moveUp: F12 cannot be held down to move",
            "move up key", "W" },
        { "keys", """{ "gameSpeed": "W" }""", "/keys: W is bound to both Move up and Game speed, so every key takes its default",
            "game speed key", "Space" },
        { "gamepad", """{ "pause": "Banana" }""",
            "/gamepad/pause: expects the name of a gamepad button such as \"Start\", \"Y\" or \"LeftBumper\", found \"Banana\"",
            "pause button", "Start" },
        { "gamepad", """{ "gameSpeed": "A" }""", "/gamepad/gameSpeed: A works the menus and cannot be bound", "game speed button", "Y" },
        { "gamepad", """{ "pause": "LeftBumper", "gameSpeed": "LeftBumper" }""",
            "/gamepad: Left bumper is bound to both Pause and Game speed, so every button takes its default", "pause button", "Start" },
        { "gamepad", """{ "pause": "X", "screenshot": "X" }""",
            "/gamepad: X is bound to both Pause and Screenshot, so every button takes its default", "game speed button", "Y" },
        { "masterVolum", "1", "/masterVolum: unknown key 'masterVolum' (did you mean 'masterVolume'?)", "master", 0.3f },
    };

    [Theory]
    [MemberData(nameof(BadValueCases))]
    public void A_value_that_cannot_be_used_takes_its_default_with_one_notice_naming_it_and_the_file_as_it_was_is_kept(
        string key, string json, string problem, string value, object expected)
    {
        WriteSettings((key, json));
        // Taken before the store opens the file, because the change below rewrites it and the copy
        // has to match the bytes from before that.
        var original = File.ReadAllBytes(SettingsPath);

        var store = SettingsStore.Open(SettingsPath, log);
        // Flipping a setting makes sure the new settings differ from the current ones, as equal
        // settings would not be written.
        store.Change(store.Current with { ShowFrameRate = !store.Current.ShowFrameRate });
        // Opening the rewritten file must not add a second copy. It gets a log of its own, so that
        // the single message expected below can only come from the first opening.
        SettingsStore.Open(SettingsPath, new RecordingLog());

        Assert.Equal(expected, Value(store.Current, value));
        var warning = Assert.Single(log.Messages);
        Assert.Contains($"the settings file {SettingsPath} has values the game cannot use, which take their defaults: {problem}", warning);
        var copy = Assert.Single(Beside("unreadable-value"));
        Assert.Contains($"kept as {copy}", warning);
        Assert.Equal(original, File.ReadAllBytes(copy));
        // The rest of the file is still used.
        Assert.Equal(key == "effectsVolume" ? 1f : 0.6f, store.Current.EffectsVolume);
    }

    /// <summary>
    /// The arms have different types, so each is boxed as its own and the cases must give the same
    /// type, such as 0.8f and not 0.8. The last arm serves "move up key" but also takes any name
    /// not listed, so a new name in the cases needs an arm of its own.
    /// </summary>
    private static object Value(GameSettings settings, string name) => name switch
    {
        "master" => settings.MasterVolume,
        "music" => settings.MusicVolume,
        "fullscreen" => settings.Fullscreen,
        "frame rate" => settings.FrameRate.Title,
        "interface" => settings.InterfaceScale,
        "window" => $"{settings.Window.Width} x {settings.Window.Height}",
        "game speed key" => KeyNames.Display(settings.Keys[KeyAction.GameSpeed]),
        "pause button" => ButtonNames.Display(settings.Gamepad[KeyAction.Pause]),
        "game speed button" => ButtonNames.Display(settings.Gamepad[KeyAction.GameSpeed]),
        _ => KeyNames.Display(settings.Keys[KeyAction.MoveUp]),
    };

    [Theory]
    [InlineData("")]
    [InlineData(""", "gamepad": { "pause": "X" }""")]
    public void Gamepad_buttons_left_out_of_the_file_take_their_defaults_without_a_notice(string gamepad)
    {
        // The text is put in straight after the version number, so a row that adds a member brings
        // its own leading comma.
        File.WriteAllText(SettingsPath, $$"""{ "format": "stockade-settings", "version": 1{{gamepad}} }""");

        var store = SettingsStore.Open(SettingsPath, log);

        var buttons = store.Current.Gamepad;
        // Only Pause depends on the row: X in the file is RightFaceLeft, and its default is
        // MiddleRight. Screenshot and game speed are in neither row and must keep their defaults
        // even when the file has a "gamepad" object.
        Assert.Equal((gamepad == "" ? GamepadButton.MiddleRight : GamepadButton.RightFaceLeft, GamepadButton.MiddleLeft, GamepadButton.RightFaceUp),
            (buttons[KeyAction.Pause], buttons[KeyAction.Screenshot], buttons[KeyAction.GameSpeed]));
        Assert.Null(store.Notice);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_value_the_game_never_rewrites_is_copied_once_not_at_every_start()
    {
        WriteSettings(("masterVolume", "7"));

        SettingsStore.Open(SettingsPath, log);
        // Nothing was changed in between, so the bad value is still in the file. The second start
        // warns again, giving two messages, but has to find that a copy is already there.
        SettingsStore.Open(SettingsPath, log);

        Assert.Single(Beside("unreadable-value"));
        Assert.Equal(2, log.Messages.Count);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// These are faults of the whole file, given as bytes because one of them is not text at all.
    /// The expected numbers follow from the data: 2 &lt;&lt; 20 spaces and two braces make 2097154
    /// bytes, and 68 bytes stand before the 0xFF, which UTF-8 never uses, so its offset counted
    /// from zero is 68. Keys are counted from one: after "format" and "version" the broken key is
    /// number 3, and it is given by number because its name cannot be shown.
    /// </summary>
    public static TheoryData<byte[], string> UnreadableCases => new()
    {
        { Utf8("{ \"format\": \"stockade-settings\", "), "it is not JSON" },
        { Utf8("[1, 2]"), "it is not a JSON object" },
        { Utf8("""{ "format": "stockade-preferences", "version": 1 }"""), "it has no \"format\": \"stockade-settings\"" },
        { Utf8("""{ "format": "stockade-settings", "version": 2 }"""), "its \"version\" is not 1" },
        { Utf8("""{ "format": "stockade-settings", "version": "1" }"""), "its \"version\" is not 1" },
        { Utf8("{" + new string(' ', 2 << 20) + "}"), "it is 2097154 bytes long, far more than settings hold" },
        // Half of a UTF-16 pair, escaped, is valid JSON but no text: reading it throws.
        { Utf8("""{ "format": "stockade-settings", "version": 1, "frameRate": "\ud800" }"""),
            $"/frameRate: a string {JsonText.InvalidTextProblem}" },
        { Utf8("""{ "format": "stockade-settings", "version": 1, "keys": { "\udc00": "G" } }"""),
            $"/keys: key number 1 of this object {JsonText.InvalidTextProblem}" },
        { Utf8("""{ "format": "stockade-settings", "version": 1, "\ud800x": 1 }"""),
            $"key number 3 of this object {JsonText.InvalidTextProblem}" },
        { [.. Utf8("""{ "format": "stockade-settings", "version": 1, "keys": { "pause": "P"""), 0xFF, .. Utf8("\" } }")],
            "it is not UTF-8 text: the byte at offset 68 cannot be read" },
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void An_unreadable_file_is_renamed_aside_and_the_defaults_are_used_with_one_notice(byte[] bytes, string problem)
    {
        File.WriteAllBytes(SettingsPath, bytes);

        var store = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(GameSettings.Defaults, store.Current);
        // The wide pattern also rules out a copy made for bad values, so the file was set aside
        // once and in one way only.
        var aside = Assert.Single(Beside("unreadable"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The file is moved and not copied, so the path stays empty until the next change writes
        // to it.
        Assert.False(File.Exists(SettingsPath));
        var warning = Assert.Single(log.Messages);
        Assert.StartsWith($"warning: the settings file {SettingsPath} cannot be read ({problem}", warning);
        Assert.EndsWith($"the game uses the default settings. The unreadable file is kept as {aside}.", warning);
        // Setting the file aside must leave the store able to write: this change creates a new
        // file in the old place.
        store.Change(Changed);
        Assert.Equal(Changed, SettingsStore.Open(SettingsPath, log).Current);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_left_as_it_is_and_the_settings_are_used_without_being_written()
    {
        Directory.CreateDirectory(SettingsPath);

        var store = SettingsStore.Open(SettingsPath, log);
        store.Change(Changed);

        Assert.Equal(Changed, store.Current);
        Assert.True(Directory.Exists(SettingsPath));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(SettingsPath)));
        // One message covers both the opening and the change: the store warns when it finds the
        // folder and does not complain again when it cannot write.
        Assert.Contains("is a folder, a device or a pipe, not a file", Assert.Single(log.Messages));
    }

    [Fact]
    public void A_crash_between_writing_the_new_settings_and_putting_them_in_place_leaves_the_last_ones_written()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        store.Change(Changed);
        // Set only after the first change, so that Changed is already on disk when the next write
        // breaks off. The store has to catch the exception itself, since Change is called below
        // with nothing around it.
        store.BeforeReplace = () => throw new IOException("the power went");

        store.Change(GameSettings.Defaults);

        // A separate log keeps messages from this opening out of the count below, which is about
        // the failed write alone.
        Assert.Equal(Changed, SettingsStore.Open(SettingsPath, new RecordingLog()).Current);
        Assert.Contains("could not write the settings", Assert.Single(log.Messages));
    }
}

/*
 * Exercises the command line as a user meets it: exit code, standard output and standard error.
 * Run calls the program's entry point inside the test process with string writers in place of the
 * console, so no child process is started here. Bad options and broken content must end with code
 * 2, nothing on the output and the reason among the errors. Tests that need a save or an editable
 * copy of the content put it in a temporary folder that belongs to the test instance.
 */
namespace Stockade.Host.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder. xUnit creates a new instance for each test case,
    /// so the fresh GUID keeps cases that run side by side apart.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "stockade-cli", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Many cases never write anything, and deleting a folder that does not exist would throw.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Returns the two streams separately, so a test can show that a message went to the right one.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each row gives the start of the expected message, then the arguments. Numeric limits are
    /// probed just outside: 3.9 fps would make a frame of about 0.256 s, over the 0.25 s allowed.
    /// The value 1e39 is beyond the range of a float and is answered as no positive number, not as
    /// over the day limit. A word starting with two dashes is not taken as a value, so --prefs
    /// followed by --headless lacks one, while -1 is read and then refused by its range.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast' (see --help)", "--fast")]
    [InlineData("unexpected argument 'level1' (see --help)", "level1")]
    [InlineData("--fps expects a positive number, got 'abc'", "--headless", "--seconds", "1", "--fps", "abc")]
    [InlineData("--fps expects a positive number, got '0'", "--headless", "--seconds", "1", "--fps", "0")]
    [InlineData("--fps must be at least 4, got '3.9': a frame advances the game by at most 0.25 s", "--headless", "--seconds", "1", "--fps", "3.9")]
    [InlineData("--fps is at most 1000 frames a second, got '1001'", "--headless", "--seconds", "1", "--fps", "1001")]
    [InlineData("--seconds is at most 86400 (a day of game time), got '86401'", "--headless", "--seconds", "86401")]
    [InlineData("--seconds expects a positive number, got '1e39'", "--headless", "--seconds", "1e39")]
    [InlineData("--seconds needs a value", "--headless", "--seconds")]
    [InlineData("--seed expects a whole number, got '1.5'", "--seed", "1.5")]
    [InlineData("--prefs needs a value", "--prefs", "--headless")]
    [InlineData("--headless needs --seconds or --autoplay", "--headless")]
    [InlineData("--levels needs --autoplay", "--headless", "--seconds", "1", "--levels", "2")]
    [InlineData("--levels expects a number of levels from 1 to 1000, got '0'", "--autoplay", "--levels", "0")]
    [InlineData("--levels expects a number of levels from 1 to 1000, got '+3'", "--autoplay", "--levels", "+3")]
    [InlineData("--autoplay and --input both steer the character", "--autoplay", "--input", "play.json")]
    [InlineData("--autoplay-delay needs --autoplay", "--headless", "--seconds", "1", "--autoplay-delay", "60")]
    [InlineData("--autoplay-delay expects seconds from 0 to 600, got '601'", "--autoplay", "--autoplay-delay", "601")]
    [InlineData("--autoplay-delay expects seconds from 0 to 600, got '-1'", "--autoplay", "--autoplay-delay", "-1")]
    [InlineData("--screenshot needs a window", "--headless", "--seconds", "1", "--screenshot", "a.png")]
    [InlineData("--record 'run.json' is not a .stkr name", "--headless", "--seconds", "1", "--record", "run.json")]
    [InlineData("--replay plays what the recording holds; it takes no --input, --autoplay or --record", "--replay", "a.stkr", "--autoplay")]
    [InlineData("--replay plays what the recording holds; it takes no --input, --autoplay or --record", "--replay", "a.stkr", "--record", "b.stkr")]
    [InlineData("--replay plays with the recording's own seed; leave out --seed", "--headless", "--replay", "a.stkr", "--seed", "1")]
    [InlineData("--screenshot 'shot.jpg' is not a .png name; the window saves PNG images", "--seconds", "1", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot 'shot' is not a .png name", "--seconds", "1", "--screenshot", "shot")]
    [InlineData("--input needs a value", "--headless", "--seconds", "1", "--input")]
    [InlineData("--dump-state needs a value", "--dump-state", "--headless")]
    [InlineData("--audio-out 'run.mp3' is not a .wav name; the sound is written as a WAV file", "--audio-out", "run.mp3")]
    [InlineData("--audio-out needs a value", "--headless", "--seconds", "1", "--audio-out")]
    [InlineData("--dump-state names the folder '.'", "--dump-state", ".")]
    [InlineData("--dump-state 'run/save.json' would overwrite the save", "--prefs", "run/save.json", "--dump-state", "run/save.json")]
    [InlineData("--dump-state 'run/analytics.jsonl' would overwrite the analytics record", "--prefs", "run/save.json", "--dump-state", "run/analytics.jsonl")]
    [InlineData("--dump-state 'play.json' would overwrite the input script", "--input", "play.json", "--dump-state", "play.json")]
    [InlineData("--seeds needs --balance-report", "--autoplay", "--seeds", "3")]
    [InlineData("--jobs needs --balance-report", "--autoplay", "--jobs", "3")]
    [InlineData("--seeds expects a number of seeds from 1 to 1000, got '0'", "--balance-report", "out", "--seeds", "0")]
    [InlineData("--seeds expects a number of seeds from 1 to 1000, got '1001'", "--balance-report", "out", "--seeds", "1001")]
    [InlineData("--jobs expects a number of runs at once from 1 to 256, got '-2'", "--balance-report", "out", "--jobs", "-2")]
    [InlineData("--balance-report needs a value", "--balance-report", "--seeds", "2")]
    [InlineData("--balance-report plays its own runs, each headless on a fresh save of its own; it takes no --autoplay", "--balance-report", "out", "--autoplay")]
    [InlineData("--balance-report plays its own runs, each headless on a fresh save of its own; it takes no --seed", "--balance-report", "out", "--seed", "4")]
    [InlineData("--balance-report plays its own runs, each headless on a fresh save of its own; it takes no --prefs", "--balance-report", "out", "--prefs", "s.json")]
    [InlineData("--balance-report plays its own runs, each headless on a fresh save of its own; it takes no --trace-out", "--balance-report", "out", "--trace-out", "t.jsonl")]
    [InlineData("--balance-report plays its own runs, each headless on a fresh save of its own; it takes no --seconds", "--headless", "--balance-report", "out", "--seconds", "9")]
    [InlineData("--levels needs --autoplay or --balance-report", "--headless", "--seconds", "1", "--levels", "2")]
    [InlineData("--trace-out samples a run as it is played; a playback takes none", "--replay", "a.stkr", "--trace-out", "t.jsonl")]
    public void A_bad_option_prints_one_line_naming_it_and_exits_2(string message, params string[] args)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The final line break is trimmed first, as splitting would otherwise yield an empty
        // second entry. Single then fails on a second line of errors, such as a stack trace.
        var line = Assert.Single(errors.TrimEnd().Split(Environment.NewLine));
        // Only the start is compared, so a row may leave off the end of a long message, as the one
        // for 'shot' does.
        Assert.StartsWith($"stockade: {message}", line);
    }

    /// <summary>
    /// One second is too short to win a level, so the run reaches its limit with 0 of 1 won. That
    /// counts as a normal end and not as a failure, hence code 0.
    /// </summary>
    [Theory]
    [InlineData("autoplay: the run ended at its time limit after 0 of 1 levels won; the save is at level 1",
        "--autoplay", "--headless", "--seconds", "1")]
    public void A_run_stopped_by_the_limit_it_was_given_says_what_it_reached_and_exits_0(string line, params string[] args)
    {
        // The save path is added here because an attribute can hold only constants, and this
        // folder has a new name for each case. No save exists there yet, which is why the run
        // stands at level 1.
        var (code, output, errors) = Run([.. args, "--prefs", Path.Combine(directory, "save.json")]);

        Assert.Equal((0, ""), (code, errors));
        // The output is split so that one whole line has to match, not just a part of one.
        Assert.Contains(line, output.Split(Environment.NewLine));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        // The list is kept by hand: a new option is checked only once it is added here.
        foreach (var option in new[] { "--headless", "--seconds", "--fps", "--seed", "--prefs", "--content", "--check-content", "--screenshot", "--input", "--dump-state", "--audio-out", "--autoplay", "--levels", "--autoplay-delay", "--record", "--replay", "--trace-out", "--balance-report", "--seeds", "--jobs", "--version" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Version_prints_the_version_the_build_stamped_and_runs_nothing()
    {
        // Read from the assembly itself, so the comparison follows whatever version the build was
        // given.
        var stamped = typeof(Program).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;

        // The save path is passed only so that the missing file at the end can show that no game
        // was run.
        var (code, output, errors) = Run("--version", "--prefs", Path.Combine(directory, "save.json"));

        Assert.Equal((0, ""), (code, errors));
        Assert.Equal($"Stockade {stamped}", output.TrimEnd());
        // Ties the stamp to the current release number, so this prefix has to change along with
        // it.
        Assert.StartsWith("0.1.0", stamped);
        Assert.False(File.Exists(Path.Combine(directory, "save.json")));
    }

    [Fact]
    public void A_headless_run_plays_the_saved_level_and_says_what_it_ran()
    {
        var (code, output, errors) = Run("--headless", "--seconds", "10", "--seed", "5", "--prefs", Path.Combine(directory, "save.json"));

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // At the default 60 fps, 10 s make 600 frames, and without a save the run begins at level
        // 1. What follows the semicolon is left unchecked.
        Assert.StartsWith("headless run: scene 'Level 1', 600 frames, 10.00 s of game time at 60 fps, seed 5;", output);
    }

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var (code, output, _) = Run("--check-content");

        Assert.Equal(0, code);
        Assert.StartsWith("content is fine:", output);
    }

    [Fact]
    public void A_level_set_in_a_land_the_game_has_no_music_for_fails_the_check_naming_the_file_and_the_field()
    {
        CopyShippedContent();
        var scene = Path.Combine(directory, "scenes", "Level 3.json");
        // The new value is still a string in valid JSON, so only the check against the allowed
        // names can refuse it. If the shipped text changed and Replace found nothing, the check
        // would pass and the exit code assertion would fail.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"look\": \"Marsh\"", "\"look\": \"Swamp\""));

        var (code, output, errors) = Run("--check-content", "--content", directory);

        Assert.Equal((2, ""), (code, output));
        // The 21 is the object's index in the scene's list, so adding or removing an object before
        // it in the shipped level means changing this path.
        Assert.Contains($"{directory}/scenes/Level 3.json: /objects/21/components/LevelController/look: " +
                        "LevelController.look expects one of Meadow, Marsh, Frost, Islands, Dunes, Ash, found \"Swamp\"", errors);
        Assert.Contains("The content has 1 error", errors);
    }

    [Fact]
    public void Broken_content_exits_2_with_every_problem_named_by_file_and_json_path()
    {
        CopyShippedContent();
        var scene = Path.Combine(directory, "scenes", "Level 1.json");
        // Two files are broken in different ways, a value of the wrong type and a misspelt field.
        // Both must be reported by the same run, which shows that loading goes on past the first
        // problem.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"position\": [-6, 0, 2]", "\"position\": \"left\""));
        File.WriteAllText(Path.Combine(directory, "assets", "drops", "wood.json"), """{ "DropInfo": { "Nam": "Wood" } }""");

        // An ordinary run is asked for here, not --check-content. The empty output shows that it
        // stopped without reporting a played run.
        var (code, output, errors) = Run("--headless", "--seconds", "1", "--content", directory);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains($"{directory}/scenes/Level 1.json: /objects/5/position: position expects [x, y, z], found \"left\"", errors);
        Assert.Contains($"{directory}/assets/drops/wood.json: /DropInfo/Nam: DropInfo has no authored field 'Nam' (did you mean 'Name'?)", errors);
    }

    /// <summary>
    /// Copies into this instance's own folder, so the edits never touch the shipped files.
    /// </summary>
    private void CopyShippedContent() => PlayFolder.CopyShippedContent(directory);
}

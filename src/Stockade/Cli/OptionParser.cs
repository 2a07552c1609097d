/*
 * Turns the command line into an Options value, or into one line of text saying what is wrong with
 * it. Parse reads the arguments from left to right, and an option that takes a value passes the
 * next argument to a converter, which checks that value on its own and throws OptionException if
 * it does not fit. Parse catches the exception and hands its message out as the error. Once the
 * arguments are read, a chain of checks looks at how the options go together. Nothing is kept
 * between calls and no file is touched: a path is judged by its text alone.
 */
using System.Globalization;
using Stockade.Autoplay;

namespace Stockade.Cli;

/// <summary>Reads the command line; a wrong option or value becomes one line naming it.</summary>
internal static class OptionParser
{
    /// <summary>
    /// The limits are typed into this text by hand: 86400 seconds, 4 to 1000 frames, 1000 levels
    /// and seeds, 256 jobs, 600 seconds of delay. The parser takes its own from MaxSeconds, MinFps,
    /// MaxFps, MaxLevels, MaxSeeds, MaxJobs and AutoplayPace.MostFirstMoveAfter, so a change to one
    /// of those has to be repeated here, and a new option needs an entry here as well as an arm in
    /// Parse. The indentation of the closing quotes is cut from the start of the lines, so the two
    /// must move together.
    /// </summary>
    public const string Help = """
        Stockade: build a base, hold it against the waves, destroy the enemy base.

        Usage: Stockade [options]

          --headless          run without a window, as fast as possible (needs --seconds or
                              --autoplay)
          --seconds S         stop after S seconds of game time (at most 86400, a day)
          --fps F             frames per second in a headless run, 4 to 1000 (default 60), each as
                              long as a window's at that rate (twice the game time at double
                              speed); the last frame is what remains of S
          --seed N            fix every random draw of the game (default: a new seed each run)
          --prefs PATH        keep the save in PATH instead of the user's data folder
          --content DIR       load the authored content from DIR instead of the shipped copy
          --check-content     load and check all content, report every problem, and exit
          --screenshot PATH   with a window: save the last frame drawn as a PNG (a .png name) when the
                              run ends
          --input SCRIPT      play the JSON input script SCRIPT: joystick moves, releases and
                              clicks on controls at given seconds of game time
          --dump-state PATH   when the run ends, write a JSON summary of the game's state to PATH
          --audio-out PATH    when the run ends, write the sound the run played to PATH as a WAV file
                              (a .wav name): the music and surroundings, and each effect at the
                              game time it was played; with or without a window
          --autoplay          let the game play itself from the level the save points at, through
                              the joystick and the controls, buying upgrades between levels; it
                              prints a line per level played and stops after --levels wins (or at
                              --seconds, saying how far it got)
          --levels N          with --autoplay: win N levels in a row, 1 to 1000 (default 1); with
                              --balance-report: play only the campaign's first N levels
          --autoplay-delay S  with --autoplay: play as a slower newcomer would, standing still for
                              S seconds of game time (0 to 600) after each level's start, then
                              taking a second over each decision and each click; with
                              --balance-report: the slower player's S (default 20)
          --trace-out FILE    write a sample of the game each second of game time to FILE, one
                              JSON line each: the time, the level's state, the house's hit points
                              and full hit points, the drops carried and those delivered to sites,
                              the wave and the raiders alive
          --balance-report DIR
                              play every level of the campaign with the autoplayer over --seeds
                              seeds, as it plays and as a slower player, each run the game's own
                              headless autoplay on a fresh save in a child process, as many at
                              once as the machine has cores, and write the report to
                              DIR/index.html (the runs' results in DIR/runs)
          --seeds N           with --balance-report: play each level with seeds 1 to N, 1 to 1000
                              (default 10)
          --jobs N            with --balance-report: runs at once, 1 to 256 (default: one per core)
          --record FILE       record what drives the run (its seed, content, save and every frame's
                              input, with a checksum of the state each second) to FILE (a .stkr
                              name) when it ends; a window run records to replays/ beside the save
                              by default
          --replay FILE       play the recording FILE back (in a window: P pauses, 1 to 4 set x1 to
                              x8, Esc stops; with --headless as fast as possible) on a copy of the
                              save it started from, comparing its checksums; the first that
                              differs ends the playback with a line saying where (exit code 4)
          --watch             for level authors: watch the content folder (--content DIR) and, when
                              a file changes or F5 is pressed, check the content again and rebuild
                              the running level from it in place, the character and what it
                              carries kept; problems are shown and the last good content goes on.
                              Plays on a copy of the save; F6 flies a free camera, F7 shows the
                              walkable ground, the triggers and the raiders' paths
          --watch-own-save    with --watch: play on the save itself instead of a copy
          --version           print the game's version and exit
          -h, --help          show this help

        In a window the player's settings (sound, fullscreen, interface size, frame rate, the
        window's size and place, the keys and the gamepad's buttons) are kept in settings.json
        beside the save.

        Exit codes: 0 done (also an autoplay run that --seconds stopped before its levels were won),
        1 failed while running (a crash report goes to stockade-error.log beside the save) or its
        progress could not be written to the save, 2 bad
        option, bad content, bad input script or a recording that cannot be played, 3 the
        autoplayer could not win a level (lost it three times, or took more than half an hour of
        game time), 4 a playback parted from its recording. A balance report exits 0 once its
        page is written, whatever its runs did: a run that lost or crashed is on the page.
        """;

    /// <summary>The options, or null with <paramref name="error"/> naming the problem.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Null stands for no problem: the checks after the loop write to it only when they find
        // one, and the return at the end goes by it.
        error = null;
        // Starts from the defaults, and an option replaces its own property in a copy. One given
        // twice therefore keeps its last value: --seed 1 --seed 2 leaves 2.
        var options = new Options();
        // Value moves this index too, so an option and its value are passed in one round.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Called only in the arms of options that take a value. A switch expression evaluates
            // just the arm it picks, so a plain flag such as --headless leaves the next argument
            // alone.
            string Value()
            {
                // Two dashes in front mark the next option, so --seconds --fps 30 is reported as
                // --seconds lacking its value and not as a bad number. A single dash passes, which
                // is what lets --seed -5 through. An empty argument passes as well and is turned
                // down by the converters.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                // Leaves the index on the value taken, and the loop's own step then goes past it:
                // for --seconds 5 --fps 30 it moves from 0 to 1 here, then to 2, where --fps
                // stands.
                return args[++i];
            }

            // Only OptionException becomes an error line; any other exception goes on to the
            // caller.
            try
            {
                // Names are matched whole and by case, so --Seed and --seed=5 are both unknown
                // options. --levels and --seeds set a second property, LevelsGiven or SeedsGiven,
                // because the checks below must tell a number the player typed from the default;
                // --jobs, --seed and --autoplay-delay need none, as null already means not given.
                // When a converter throws, the assignment does not happen.
                options = arg switch
                {
                    "-h" or "--help" => options with { Help = true },
                    "--version" => options with { Version = true },
                    "--headless" => options with { Headless = true },
                    "--check-content" => options with { CheckContent = true },
                    "--seconds" => options with { Seconds = Seconds(arg, Value()) },
                    "--fps" => options with { Fps = FrameRate(arg, Value()) },
                    "--seed" => options with { Seed = WholeNumber(arg, Value()) },
                    "--prefs" => options with { PreferencesPath = Path(arg, Value()) },
                    "--content" => options with { ContentDirectory = Path(arg, Value()) },
                    "--screenshot" => options with { ScreenshotPath = PngPath(arg, Value()) },
                    "--input" => options with { InputScriptPath = Path(arg, Value()) },
                    "--dump-state" => options with { DumpStatePath = Path(arg, Value()) },
                    "--audio-out" => options with { AudioOutPath = WavPath(arg, Value()) },
                    "--autoplay" => options with { Autoplay = true },
                    "--levels" => options with { Levels = Count(arg, Value(), MaxLevels, "levels"), LevelsGiven = true },
                    "--autoplay-delay" => options with { AutoplayDelay = Delay(arg, Value()) },
                    "--record" => options with { RecordPath = ReplayPath(arg, Value()) },
                    "--watch" => options with { Watch = true },
                    "--watch-own-save" => options with { WatchOwnSave = true },
                    "--replay" => options with { ReplayPath = Path(arg, Value()) },
                    "--trace-out" => options with { TracePath = Path(arg, Value()) },
                    "--balance-report" => options with { BalanceReportDirectory = Path(arg, Value()) },
                    "--seeds" => options with { Seeds = Count(arg, Value(), MaxSeeds, "seeds"), SeedsGiven = true },
                    "--jobs" => options with { Jobs = Count(arg, Value(), MaxJobs, "runs at once") },
                    _ => throw new OptionException(arg.StartsWith('-')
                        ? $"unknown option '{arg}' (see --help)"
                        : $"unexpected argument '{arg}' (see --help)"),
                };
            }
            catch (OptionException e)
            {
                // The first bad argument ends the reading, and --help earlier on the line does not
                // excuse it: --help --seconds x is still an error.
                error = e.Message;
                return null;
            }
        }

        // These checks wait until the whole line is read, so the order of the options does not
        // matter. Only the first that matches speaks, which makes their order the order of
        // importance. A balance report is looked at first, and the later rules on --levels,
        // --autoplay-delay and --headless then leave it out by asking for a null
        // BalanceReportDirectory. An expression like (InputScriptPath ?? RecordPath) is not null
        // holds when either is given. Help, Version and CheckContent lift only the --headless
        // rule, since they are asked for without a run: --help --seeds 3 is still refused.
        if (options.BalanceReportDirectory is not null && BalanceReportClash(options) is { } clash)
            error = $"--balance-report plays its own runs, each headless on a fresh save of its own; it takes no {clash} " +
                    "(only --seeds, --levels, --autoplay-delay, --jobs, --content and --fps)";
        else if (options is { SeedsGiven: true, BalanceReportDirectory: null })
            error = "--seeds needs --balance-report: a run of the game has one seed, --seed";
        else if (options is { Jobs: not null, BalanceReportDirectory: null })
            error = "--jobs needs --balance-report: a run of the game is one process";
        else if (options.ReplayPath is not null && (options.InputScriptPath ?? options.RecordPath) is not null || options is { ReplayPath: not null, Autoplay: true })
            error = "--replay plays what the recording holds; it takes no --input, --autoplay or --record";
        else if (options is { Watch: true } && (options.ReplayPath ?? options.RecordPath) is not null)
            error = "--watch rebuilds the level as its files change, which no recording could play again; leave out --record and --replay";
        else if (options is { WatchOwnSave: true, Watch: false })
            error = "--watch-own-save needs --watch";
        else if (options is { ReplayPath: not null, TracePath: not null })
            error = "--trace-out samples a run as it is played; a playback takes none (trace the run itself)";
        else if (options is { ReplayPath: not null, Seed: not null })
            error = "--replay plays with the recording's own seed; leave out --seed";
        else if (options is { Headless: true, Seconds: null, Autoplay: false, ReplayPath: null, BalanceReportDirectory: null, Help: false, Version: false, CheckContent: false })
            error = "--headless needs --seconds or --autoplay: a run without a window has no other way to end";
        else if (options is { LevelsGiven: true, Autoplay: false, BalanceReportDirectory: null })
            error = "--levels needs --autoplay or --balance-report: only the autoplayer goes on from level to level by itself";
        else if (options is { AutoplayDelay: not null, Autoplay: false, BalanceReportDirectory: null })
            error = "--autoplay-delay needs --autoplay or --balance-report: it sets how slowly the autoplayer plays";
        else if (options is { Autoplay: true, InputScriptPath: not null })
            error = "--autoplay and --input both steer the character; give one of them";
        else if (options is { Headless: true, ScreenshotPath: not null })
            error = "--screenshot needs a window; leave out --headless";
        // Options that fail a check are not handed out, so the result is null exactly when the
        // error is set.
        return error is null ? options : null;
    }

    /// <summary>
    /// A day of game time. The game keeps time in a float, whose steps at a day are still under
    /// 8 ms, half a frame at the default rate; much further on, timers and frames blur together.
    /// </summary>
    public const float MaxSeconds = 24 * 60 * 60;

    /// <summary>
    /// A millisecond a frame: twenty frames to one physics step already, and nothing the game does
    /// changes faster; more frames would only make a run longer to wait for.
    /// </summary>
    public const float MaxFps = 1000;

    /// <summary>
    /// The engine's clock advances at most <see cref="Clock.DefaultMaxFrameLength"/> in one frame (so that a
    /// stalled frame does not run hundreds of physics steps); with longer frames a headless run of
    /// seconds × fps frames would end short of --seconds.
    /// </summary>
    public const float MinFps = 1 / Clock.DefaultMaxFrameLength;

    /// <summary>
    /// The limit itself is allowed. The comparison is made after rounding to a float, whose steps
    /// near 86400 are about 0.008, so 86400.001 becomes 86400 and passes while 86401 is refused.
    /// </summary>
    private static float Seconds(string option, string text)
    {
        // Zero, negative and non-finite numbers have already been thrown out here, so only the
        // upper end is left to check.
        var seconds = PositiveNumber(option, text);
        return seconds <= MaxSeconds
            ? seconds
            : throw new OptionException(string.Create(CultureInfo.InvariantCulture,
                $"{option} is at most {MaxSeconds} (a day of game time), got '{text}'"));
    }

    /// <summary>
    /// Both ends of the range are allowed, and so are fractions such as 29.97.
    /// </summary>
    private static float FrameRate(string option, string text)
    {
        var fps = PositiveNumber(option, text);
        // With the 4 the help names, a frame counts for at most 0.25 s. At 2 frames a second, 10 s
        // would be 20 frames of 0.5 s, of which only half would count, and the run would end after
        // 5 s of game time.
        if (fps < MinFps)
        {
            // The lower limit is turned back into the longest frame, 1 / 4 = 0.25 s. The invariant
            // culture writes it with a point, the way the option itself is read, whatever the
            // machine's language.
            throw new OptionException(string.Create(CultureInfo.InvariantCulture,
                $"{option} must be at least {MinFps}, got '{text}': a frame advances the game by at most " +
                $"{1 / MinFps} s, so fewer frames a second would run less game time than --seconds asks"));
        }
        return fps <= MaxFps
            ? fps
            : throw new OptionException(string.Create(CultureInfo.InvariantCulture,
                $"{option} is at most {MaxFps} frames a second, got '{text}'"));
    }

    /// <summary>Screenshots are PNG images; the image writer goes by the name's ending and fails on others.</summary>
    private static string PngPath(string option, string text)
    {
        var path = Path(option, text);
        // Spelled out in full because Path alone means this class's own method. Only the last
        // ending counts, in any case: shot.PNG passes, while shot and shot.png.bak do not. The
        // name is returned as typed.
        return System.IO.Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new OptionException($"{option} '{path}' is not a .png name; the window saves PNG images");
    }

    /// <summary>A recording is named for what it is, so that --replay and whoever finds it know it.</summary>
    private static string ReplayPath(string option, string text)
    {
        // Used for --record alone; --replay goes through Path and accepts a file of any name.
        var path = Path(option, text);
        return System.IO.Path.GetExtension(path).Equals(".stkr", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new OptionException($"{option} '{path}' is not a .stkr name; a run is recorded as a .stkr file");
    }

    /// <summary>The recording is a WAV file; another name would only mislead whatever opens it.</summary>
    private static string WavPath(string option, string text)
    {
        var path = Path(option, text);
        // The ending is compared without regard to case, so run.WAV passes, and a name with no
        // ending is refused instead of being given one.
        return System.IO.Path.GetExtension(path).Equals(".wav", StringComparison.OrdinalIgnoreCase)
            ? path
            : throw new OptionException($"{option} '{path}' is not a .wav name; the sound is written as a WAV file");
    }

    /// <summary>
    /// Takes a decimal point, a sign and an exponent, so 1e3 is 1000, but no comma: 1,5 is refused
    /// on every machine. The finite check is needed because NaN, Infinity and numbers too large for
    /// a float, such as 1e39, parse without failing. A number too small for a float, such as 1e-50,
    /// becomes 0 and is refused.
    /// </summary>
    private static float PositiveNumber(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) &&
        float.IsFinite(value) && value > 0
            ? value
            : throw new OptionException($"{option} expects a positive number, got '{text}'");

    /// <summary>
    /// Unlike PositiveNumber, this allows 0. A delay of 0 still counts as given, so it needs
    /// --autoplay or --balance-report like any other.
    /// </summary>
    private static double Delay(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) &&
        double.IsFinite(value) && value is >= 0 and <= AutoplayPace.MostFirstMoveAfter
            ? value
            : throw new OptionException(string.Create(CultureInfo.InvariantCulture,
                $"{option} expects seconds from 0 to {AutoplayPace.MostFirstMoveAfter}, got '{text}'"));

    /// <summary>The most levels one autoplay run may be asked to win.</summary>
    public const int MaxLevels = 1000;

    /// <summary>The most seeds a balance report plays each level with: already hours of runs on a small machine.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>The most runs a balance report starts at once; more only crowd the machine's cores.</summary>
    public const int MaxJobs = 256;

    /// <summary>
    /// Takes digits only: +3, 2.5 and a number with spaces around it fail to parse. A number too
    /// large for an int fails the same way, so it gets the same message as one out of range. The
    /// last parameter serves only the wording of that message.
    /// </summary>
    private static int Count(string option, string text, int most, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1 && value <= most
            ? value
            : throw new OptionException($"{option} expects a number of {what} from 1 to {most}, got '{text}'");

    /// <summary>
    /// The first option given beside --balance-report that its runs would not honour: each child
    /// run is a headless autoplay with a save, a seed and outputs of the report's choosing.
    /// </summary>
    private static string? BalanceReportClash(Options options) => options switch
    {
        { Autoplay: true } => "--autoplay",
        { InputScriptPath: not null } => "--input",
        { ReplayPath: not null } => "--replay",
        { RecordPath: not null } => "--record",
        { DumpStatePath: not null } => "--dump-state",
        { TracePath: not null } => "--trace-out",
        { AudioOutPath: not null } => "--audio-out",
        { ScreenshotPath: not null } => "--screenshot",
        { Seconds: not null } => "--seconds",
        { Seed: not null } => "--seed",
        { PreferencesPath: not null } => "--prefs",
        { Watch: true } => "--watch",
        { CheckContent: true } => "--check-content",
        _ => null,
    };

    /// <summary>
    /// A sign is allowed, so seeds may be negative, and 0 is a seed like any other because not
    /// given is null. Beyond the range of an int, as with 2147483648, the text is refused.
    /// </summary>
    private static int WholeNumber(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new OptionException($"{option} expects a whole number, got '{text}'");

    /// <summary>
    /// Refuses only an empty or blank text, such as a quoted empty argument. Whether the path
    /// exists or can be written is not looked at, and it is returned untrimmed and unresolved.
    /// </summary>
    private static string Path(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new OptionException($"{option} expects a path") : text;

    /// <summary>
    /// Carries a finished sentence for the player, as Parse passes the message on unchanged. It
    /// must be thrown inside the loop's try: the type is private, so no caller could catch it by
    /// name.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}

using System.Globalization;

namespace Stockade.Cli;

/// <summary>Reads the command line; a wrong option or value becomes one line naming it.</summary>
internal static class OptionParser
{
    public const string Help = """
        Stockade: build a base, hold it against the waves, destroy the enemy base.

        Usage: Stockade [options]

          --headless          run without a window, as fast as possible (needs --seconds)
          --seconds S         stop after S seconds of game time
          --fps F             frames per second of game time in a headless run (default 60)
          --seed N            fix every random draw of the game (default: a new seed each run)
          --prefs PATH        keep the save in PATH instead of the user's data folder
          --content DIR       load the authored content from DIR instead of the shipped copy
          --check-content     load and check all content, report every problem, and exit
          --screenshot PATH   with a window: save the last frame drawn as a PNG when the run ends
          -h, --help          show this help

        Exit codes: 0 done, 1 failed while running, 2 bad option or bad content.
        """;

    /// <summary>The options, or null with <paramref name="error"/> naming the problem.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                return args[++i];
            }

            try
            {
                options = arg switch
                {
                    "-h" or "--help" => options with { Help = true },
                    "--headless" => options with { Headless = true },
                    "--check-content" => options with { CheckContent = true },
                    "--seconds" => options with { Seconds = PositiveNumber(arg, Value()) },
                    "--fps" => options with { Fps = PositiveNumber(arg, Value()) },
                    "--seed" => options with { Seed = WholeNumber(arg, Value()) },
                    "--prefs" => options with { PreferencesPath = Path(arg, Value()) },
                    "--content" => options with { ContentDirectory = Path(arg, Value()) },
                    "--screenshot" => options with { ScreenshotPath = Path(arg, Value()) },
                    _ => throw new OptionException(arg.StartsWith('-')
                        ? $"unknown option '{arg}' (see --help)"
                        : $"unexpected argument '{arg}' (see --help)"),
                };
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        if (options is { Headless: true, Seconds: null, Help: false, CheckContent: false })
            error = "--headless needs --seconds: a run without a window has no other way to end";
        else if (options is { Headless: true, ScreenshotPath: not null })
            error = "--screenshot needs a window; leave out --headless";
        return error is null ? options : null;
    }

    private static float PositiveNumber(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) &&
        float.IsFinite(value) && value > 0
            ? value
            : throw new OptionException($"{option} expects a positive number, got '{text}'");

    private static int WholeNumber(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new OptionException($"{option} expects a whole number, got '{text}'");

    private static string Path(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new OptionException($"{option} expects a path") : text;

    private sealed class OptionException(string message) : Exception(message);
}

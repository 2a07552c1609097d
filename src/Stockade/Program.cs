/*
 * Turns a command line into one run of the game and a process exit code. The internal overload
 * answers the options that need no content, refuses unusable files, then calls the private
 * overload inside a guard that turns an escaping exception into a crash report. The private
 * overload loads the content and picks one job: balance report, replay, content check, or play
 * with or without a window. Code 2 means the arguments, content, recording or script were
 * rejected, and 1 means a failure during the run; a refused file or a finished job supplies its
 * own code.
 */
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Hosting.Authoring;
using Stockade.Hosting.Balance;
using Stockade.Hosting.Replays;
using Stockade.Hosting.Reports;
using Stockade.Hosting.Runs;
using Stockade.Hosting.Scripted;

namespace Stockade;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game as the command line asks; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        Run(args, output, errors, GameContent.Types);

    /// <summary>
    /// Runs the game with content made of <paramref name="types"/> (the game's, and tests' own).
    /// Whatever fails while the game runs ends in one line naming it and where its details were
    /// written, and exit code 1; the save stays as it was last written.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, TypeRegistry types)
    {
        // Null options mean the arguments were rejected, and the problem text then says why.
        var options = OptionParser.Parse(args, out var problem);
        if (options is null)
        {
            errors.WriteLine($"stockade: {problem}");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(OptionParser.Help);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Stockade {AppVersion.Text}");
            return 0;
        }

        var save = options.PreferencesPath ?? SaveLocation.DefaultPreferencesFile();
        // Checked before the log and the watch folder exist, so a refusal leaves nothing to clean
        // up.
        if (RunFiles.Check(options, save) is { } refusal)
        {
            errors.WriteLine($"stockade: {refusal.Message}");
            return refusal.ExitCode;
        }
        // Declared outside the try because the catch reads its collected lines for the crash
        // report.
        var log = new LogTail(new WriterLog(errors));
        // The returned options replace the parsed ones for the run; the folder is kept for the
        // finally.
        options = WatchSave.Prepare(options, save, out var watchFolder);
        try
        {
            return Run(options, output, errors, types, log);
        }
        catch (Exception e)
        {
            // A null report means that writing it failed too; the message then gives that reason
            // instead of a path.
            var report = FailureLog.Write(e, args, SaveLocation.Resolve(save), log.Lines, out var why);
            errors.WriteLine($"stockade: error: {FailureLog.Summary(e)}; " +
                             (report is null ? $"the crash report could not be written ({why})" : $"the crash report is in {report}"));
            return 1;
        }
        finally
        {
            // Reached after a normal return and after the catch, so the crash report is already
            // written when the folder goes.
            PassingFolder.Remove(watchFolder);
        }
    }

    private static int Run(Options options, TextWriter output, TextWriter errors, TypeRegistry types, ILog log)
    {
        ContentLibrary content;
        try
        {
            // Content mistakes and unreadable files are answered here with code 2; other
            // exceptions go up to the caller's crash report.
            content = GameSession.LoadContent(options, types);
        }
        catch (ContentException e)
        {
            errors.WriteLine($"stockade: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"stockade: the content in '{options.ContentDirectory ?? GameSession.ShippedContentDirectory}' " +
                             $"cannot be read: {e.Message}");
            return 2;
        }

        // Tested first, so it wins over a replay, a check or play when several are set.
        if (options.BalanceReportDirectory is not null)
            return BalanceReport.Run(options, content, output, log);

        // With a content check also asked for, the replay is passed over and control falls through
        // to the check.
        if (options.ReplayPath is not null && !options.CheckContent)
        {
            if (ReplayRunner.Load(options, out var unplayable) is not { } recording)
            {
                errors.WriteLine($"stockade: {unplayable}");
                return 2;
            }
            return ReplayRunner.Run(options, content, recording, output, log);
        }

        PlayHarness harness;
        try
        {
            // Loaded before the check branch, so a content check also rejects a bad input script.
            harness = PlayHarness.Load(options, output, log);
        }
        catch (InputScriptException e)
        {
            errors.WriteLine($"stockade: {e.Message}");
            return 2;
        }
        if (options.CheckContent)
        {
            // The levels are also played through in thought: what each needs can be had and reached.
            var levelProblems = LevelChecks.Check(content, options.ContentDirectory ?? "content");
            if (levelProblems.Count > 0)
            {
                // The exception is built only to format the list of problems as one message; it is
                // never thrown.
                errors.WriteLine($"stockade: {new ContentException(levelProblems).Message}");
                return 2;
            }
            output.WriteLine($"content is fine: {content.Scenes.Count} scenes, {content.Templates.Count} templates, " +
                             $"{content.Assets.Count} data assets");
            if (harness.Player is { } player)
                output.WriteLine($"input script is fine: {player.Script.Actions.Count} actions");
            return 0;
        }

        return options.Headless
            ? HeadlessRunner.Run(options, content, output, log, harness)
            : WindowRunner.Run(options, content, output, log, harness);
    }

    /// <summary>Messages for the player go to the error stream, keeping the output stream for results.</summary>
    private sealed class WriterLog(TextWriter writer) : ILog
    {
        public void Info(string message) => writer.WriteLine(message);
        public void Warning(string message) => writer.WriteLine("stockade: warning: " + message);
        public void Error(string message) => writer.WriteLine("stockade: error: " + message);
    }
}

using System.Diagnostics;
using System.Globalization;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Runs;

namespace Stockade.Hosting.Replays;

/// <summary>
/// Plays a recording back (<c>--replay</c>): on a copy of the save it started from, in a folder of
/// its own that goes when the playback ends, with its seed and its refresh rate, so the player's
/// own save is never touched. Headless it plays as fast as the machine goes; in a window
/// <see cref="ReplayWindow"/> shows it. At each checksum the state is compared; the first that
/// differs ends the playback with one line saying where (exit code <see cref="PartedExitCode"/>).
/// </summary>
internal static class ReplayRunner
{
    public const int PartedExitCode = 4;

    /// <summary>Reads the recording the options name; a problem is one line for the player.</summary>
    public static ReplayFile? Load(Options options, out string? problem)
    {
        problem = null;
        try
        {
            return ReplayFile.Read(options.ReplayPath!);
        }
        catch (ReplayException e)
        {
            problem = $"the recording {options.ReplayPath} cannot be played: {e.Message}";
            return null;
        }
    }

    /// <exception cref="RunFailedException">The game failed while playing it back.</exception>
    public static int Run(Options options, ContentLibrary content, ReplayFile file, TextWriter output, ILog log)
    {
        WarnAboutOrigin(options, file, log);
        var folder = PassingFolder.Create("stockade-replay-");
        try
        {
            var save = Path.Combine(folder, "save.json");
            if (file.Header.Save.Length > 0)
                File.WriteAllBytes(save, file.Header.Save);
            var played = options with { PreferencesPath = save, Seed = file.Header.Seed };
            return options.Headless
                ? RunHeadless(played, content, file, output, log)
                : ReplayWindow.Run(played, content, file, output, log);
        }
        finally
        {
            PassingFolder.Remove(folder);
        }
    }

    private static int RunHeadless(Options options, ContentLibrary content, ReplayFile file, TextWriter output, ILog log)
    {
        var stopwatch = Stopwatch.StartNew();
        ReplayPlayer? player = null;
        var code = GameSession.Play(options, content, log, file.Header.RefreshRate, vibration: null, session =>
        {
            var engine = session.Engine;
            player = new ReplayPlayer(file, engine, (command, level) => HostMenus.TakeStep(engine, command, level));
            while (!player.IsDone)
            {
                engine.RunFrame(player.BeforeFrame());
                player.AfterFrame();
            }
            return PlayHarness.Load(options, output, log).Finish(session, output, log, atTimeLimit: false);
        });
        return Report(player!, code, stopwatch.Elapsed, output, log);
    }

    /// <summary>Says how the playback went; the exit code.</summary>
    public static int Report(ReplayPlayer player, int code, TimeSpan took, TextWriter output, ILog log)
    {
        if (player.MissedClick is { } missed)
            log.Warning($"the playback missed a click: {missed}");
        if (player.Parted is { } parted)
        {
            output.WriteLine($"replay: parted from the recording {parted}");
            return code == 0 ? PartedExitCode : code;
        }
        var seconds = took.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: played {player.Frame} of {player.File.Frames} frames ({player.File.Time:0.00} s of game time), " +
            $"{player.CheckpointsMatched} checksum{(player.CheckpointsMatched == 1 ? "" : "s")} equal; took {seconds:0.00} s ({(seconds > 0 ? player.Frame / seconds : 0):0} frames/s)"));
        return code;
    }

    private static void WarnAboutOrigin(Options options, ReplayFile file, ILog log)
    {
        if (file.Header.GameVersion != AppVersion.Text)
            log.Warning($"the recording was made by version {file.Header.GameVersion} of the game (this is {AppVersion.Text}); it plays, and says where it parts");
        else if (!file.Header.ContentHash.AsSpan().SequenceEqual(ReplayHeader.HashContent(options.ContentDirectory ?? GameSession.ShippedContentDirectory)))
            log.Warning("the recording was made with other content than this run's; it plays, and says where it parts");
    }
}

using System.Globalization;
using Stockade.Cli;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Runs;

namespace Stockade.Hosting.Replays;

/// <summary>
/// A run's recording from its start to its end, where the options want one: at <c>--record</c>'s
/// path, or, for a window run, in the "replays" folder beside the save under the run's start time,
/// the newest <see cref="KeptRuns"/> kept. A window's own recording that cannot be written is only
/// a warning; one asked for with --record fails the run.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    /// <summary>How many of a window's own recordings stay beside the save.</summary>
    public const int KeptRuns = 5;

    public const string FolderName = "replays";

    private readonly RunRecorder recorder;
    private readonly bool asked;

    private RunRecording(RunRecorder recorder, string path, bool asked)
    {
        this.recorder = recorder;
        Path = path;
        this.asked = asked;
    }

    /// <summary>Where the recording goes.</summary>
    public string Path { get; }

    /// <summary>The recording the options want for <paramref name="session"/>, started now; null for none.</summary>
    public static RunRecording? Start(Options options, GameSession session, bool window)
    {
        // A run that rebuilds its level from changed files could not be played again from a recording.
        var path = options.RecordPath ?? (window && options.ReplayPath is null && !options.Watch ? DefaultPath(session) : null);
        if (path is null)
            return null;
        var header = new ReplayHeader(AppVersion.Text,
            ReplayHeader.HashContent(options.ContentDirectory ?? GameSession.ShippedContentDirectory),
            session.Seed, session.RefreshRate, session.StartingSave);
        return new RunRecording(new RunRecorder(session.Engine, header), path, options.RecordPath is not null);
    }

    /// <summary>The menus' campaign steps go into the recording, and their Keep replay keeps it.</summary>
    public void Hear(HostMenus menus)
    {
        menus.Stepping += recorder.Command;
        menus.ReplayKeeper = Keep;
    }

    /// <summary>
    /// Keeps the run so far as a whole recording named <paramref name="name"/> in the replays folder
    /// (a name taken already gets a number added); says where it went, or why it could not.
    /// </summary>
    public string Keep(string name)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var cleaned = KeepReplayDialog.Clean(name);
        if (cleaned.Length == 0)
            cleaned = "replay";
        var path = System.IO.Path.Combine(folder, cleaned + ReplayFormat.Extension);
        for (var n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(folder, $"{cleaned}-{n}{ReplayFormat.Extension}");
        try
        {
            recorder.WriteCopy(path);
            return $"Replay kept in {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The replay could not be kept: {e.Message}";
        }
    }

    public void BeforeFrame(float length) => recorder.BeforeFrame(length);

    public void AfterFrame() => recorder.AfterFrame();

    /// <summary>Writes the recording when the run ends; false when one asked for could not be written (said).</summary>
    public bool Finish(TextWriter output, ILog log)
    {
        try
        {
            recorder.Write(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (asked)
            {
                log.Error($"could not write the recording to {Path}: {e.Message}");
                return false;
            }
            log.Warning($"this run's recording could not be kept in {Path}: {e.Message}");
            return true;
        }
        if (asked)
            output.WriteLine($"recording written to {System.IO.Path.GetFullPath(Path)} ({recorder.Frames} frames)");
        else
            PruneOlder();
        return true;
    }

    /// <summary>
    /// After a failure: the recording up to the frame that failed, named on the failure so that the
    /// crash report names it.
    /// </summary>
    public void AfterFailure(Exception failure, ILog log)
    {
        try
        {
            recorder.Write(Path);
            failure.Data[Reports.FailureLog.RecordingKey] = System.IO.Path.GetFullPath(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the recording of this run could not be written to {Path}: {e.Message}");
        }
    }

    public void Dispose() => recorder.Dispose();

    private static string DefaultPath(GameSession session)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(session.Platform.Preferences.Path!))!;
        var name = "run-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ReplayFormat.Extension;
        return System.IO.Path.Combine(folder, FolderName, name);
    }

    /// <summary>Only the newest of the window's own recordings stay; the ones the player named are never touched.</summary>
    private void PruneOlder()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            foreach (var old in Directory.GetFiles(folder, "run-*" + ReplayFormat.Extension).Order(StringComparer.Ordinal).Reverse().Skip(KeptRuns))
                File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old recording that cannot go is no reason to say anything: it only takes room.
        }
    }
}

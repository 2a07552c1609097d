using Stockade.Cli;
using Stockade.Game.Core;

namespace Stockade.Hosting;

/// <summary>
/// What a run plays and records for end-to-end checks, the same with or without a window: the
/// input script (<c>--input</c>), applied before each frame, and the state dump
/// (<c>--dump-state</c>), written when the run ends. A host calls <see cref="BeforeFrame"/> right
/// before every <see cref="GameEngine.RunFrame"/> and <see cref="Finish"/> once after its last
/// frame, while the session is still open.
/// </summary>
internal sealed class PlayHarness
{
    private readonly string? dumpPath;

    private PlayHarness(InputScriptPlayer? player, string? dumpPath)
    {
        Player = player;
        this.dumpPath = dumpPath;
    }

    /// <summary>A run with neither a script nor a dump.</summary>
    public static PlayHarness None { get; } = new(null, null);

    /// <summary>The script being played; null without one.</summary>
    public InputScriptPlayer? Player { get; }

    /// <summary>Reads the script the options name (before anything runs, so a bad one stops nothing half done).</summary>
    /// <exception cref="InputScriptException">The script cannot be read or has mistakes.</exception>
    public static PlayHarness Load(Options options, ILog log) =>
        options.InputScriptPath is null && options.DumpStatePath is null
            ? None
            : new PlayHarness(
                options.InputScriptPath is { } path ? new InputScriptPlayer(InputScript.Load(path), log) : null,
                options.DumpStatePath);

    /// <summary>Applies the script's actions that are due by the start of the frame about to run.</summary>
    public void BeforeFrame(GameEngine engine) => Player?.BeforeFrame(engine);

    /// <summary>
    /// Ends the scripted part of the run: says which actions the run never reached and writes the
    /// dump of the state after the last frame. False when the dump could not be written (reported).
    /// </summary>
    public bool Finish(GameSession session, TextWriter output, ILog log)
    {
        Player?.ReportUnplayed(session.Engine.Clock.TimeAsDouble);
        if (dumpPath is null)
            return true;
        try
        {
            StateDump.Write(dumpPath, GameStateReport.Read(session.Engine), session.Engine, session.Seed, Player);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the state dump to {dumpPath}: {e.Message}");
            return false;
        }
        output.WriteLine($"state written to {Path.GetFullPath(dumpPath)}");
        return true;
    }
}

using Stockade.Autoplay;
using Stockade.Cli;
using Stockade.Game.Reader;
using Stockade.Hosting.Reports;
using Stockade.Hosting.Scripted;

namespace Stockade.Hosting.Runs;

/// <summary>
/// What a run plays and records for end-to-end checks, the same with or without a window: the
/// input script (<c>--input</c>) or the autoplayer (<c>--autoplay</c>), applied before each frame,
/// the trace (<c>--trace-out</c>), sampled before each frame, and the state dump
/// (<c>--dump-state</c>), written when the run ends. A host calls <see cref="BeforeFrame"/> right
/// before every <see cref="GameEngine.RunFrame"/> and <see cref="Finish"/> once after its last
/// frame, while the session is still open.
/// </summary>
internal sealed class PlayHarness
{
    private readonly string? dumpPath;
    private readonly AutoplaySeat? seat;
    private readonly RunTrace? trace;
    private (GameEngine Engine, GameReader Reader)? traced;

    private PlayHarness(InputScriptPlayer? player, Autoplayer? autoplayer, string? dumpPath, RunTrace? trace)
    {
        Player = player;
        Autoplayer = autoplayer;
        seat = autoplayer is null ? null : new AutoplaySeat(autoplayer);
        this.dumpPath = dumpPath;
        this.trace = trace;
    }

    /// <summary>A run with neither a script nor a dump.</summary>
    public static PlayHarness None { get; } = new(null, null, null, null);

    /// <summary>The script being played; null without one.</summary>
    public InputScriptPlayer? Player { get; }

    /// <summary>The autoplayer at the stick; null unless asked for.</summary>
    public Autoplayer? Autoplayer { get; }

    /// <summary>The run has done what it was for: the autoplayer has won its levels or given up.</summary>
    public bool IsFinished => Autoplayer?.IsFinished == true;

    /// <summary>
    /// Reads the script the options name (before anything runs, so a bad one stops nothing half
    /// done) and makes the trace's file.
    /// </summary>
    /// <exception cref="InputScriptException">The script cannot be read or has mistakes.</exception>
    /// <exception cref="IOException">The trace's file cannot be made.</exception>
    public static PlayHarness Load(Options options, TextWriter output, ILog log) =>
        options.InputScriptPath is null && options.DumpStatePath is null && !options.Autoplay && options.TracePath is null
            ? None
            : new PlayHarness(
                options.InputScriptPath is { } path ? new InputScriptPlayer(InputScript.Load(path), log) : null,
                options.Autoplay
                    ? new Autoplayer(options.Levels, Autoplayer.LevelTimeLimit, output, Autoplayer.TraceFromEnvironment(),
                        options.AutoplayDelay is { } delay ? AutoplayPace.Slower(delay) : null)
                    : null,
                options.DumpStatePath,
                options is { TracePath: { } tracePath, CheckContent: false } ? RunTrace.Create(tracePath) : null);

    /// <summary>Applies the script's actions that are due by the start of the frame about to run, or lets the autoplayer steer.</summary>
    public void BeforeFrame(GameEngine engine)
    {
        if (trace is not null)
        {
            // The reader keeps the scene it read, so it stays as long as the engine does.
            if (traced?.Engine != engine)
                traced = (engine, new GameReader(engine));
            trace.BeforeFrame(traced.Value.Reader);
        }
        Player?.BeforeFrame(engine);
        seat?.BeforeFrame(engine);
    }

    /// <summary>
    /// Ends the scripted part of the run: says which actions the run never reached, how the
    /// autoplayer did, and writes the dump of the state after the last frame.
    /// <paramref name="atTimeLimit"/> tells that the run stopped at the game time --seconds set.
    /// Returns the run's exit code: 1 when the dump could not be written (reported), 3 when the
    /// autoplayer could not win.
    /// </summary>
    public int Finish(GameSession session, TextWriter output, ILog log, bool atTimeLimit)
    {
        trace?.Dispose();
        Player?.ReportUnplayed(session.Engine.Clock.TimeAsDouble);
        var code = Autoplayer?.Report(output, log.Error, atTimeLimit) ?? 0;
        if (dumpPath is null)
            return code;
        try
        {
            StateDump.Write(dumpPath, new GameReader(session.Engine), session.Engine, session.Seed, Player, Autoplayer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the state dump to {dumpPath}: {e.Message}");
            return 1;
        }
        output.WriteLine($"state written to {Path.GetFullPath(dumpPath)}");
        return code;
    }
}

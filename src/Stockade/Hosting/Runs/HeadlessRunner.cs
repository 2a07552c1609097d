using System.Diagnostics;
using System.Globalization;
using Stockade.Audio;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Game.Reader;
using Stockade.Hosting.Authoring;
using Stockade.Hosting.Replays;

namespace Stockade.Hosting.Runs;

/// <summary>
/// Runs the game without a window: fixed frame lengths, as fast as the machine goes. A frame is as
/// long as a window's frame at that rate would be; the game's speed makes it more game time.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>The refresh rate a headless run reports to the game.</summary>
    public const int SimulatedRefreshRate = 60;

    /// <summary>
    /// Runs <paramref name="options"/>' seconds of frames (<see cref="HeadlessFrames"/>), playing
    /// <paramref name="harness"/>'s script and writing its dump and the sound recording (there are no
    /// speakers to play it on); <paramref name="afterFrame"/> sees the engine after each frame, before
    /// the frame's effects are played.
    /// </summary>
    /// <exception cref="RunFailedException">The game failed; the save is as it was last written.</exception>
    public static int Run(Options options, ContentLibrary content, TextWriter output, ILog log,
        PlayHarness? harness = null, Action<GameEngine>? afterFrame = null)
    {
        harness ??= PlayHarness.None;
        // The autoplayer ends its own run; a day of game time is only the backstop.
        var seconds = options.Seconds ?? Cli.OptionParser.MaxSeconds;
        long frames = 0;
        var stopwatch = Stopwatch.StartNew();
        string sceneName = "(none)";
        double gameTime = 0;
        int seed = 0;
        var code = GameSession.Play(options, content, log, SimulatedRefreshRate, vibration: null, session =>
        {
            var clock = session.Engine.Clock;
            using var sound = SoundOutput.Open(session.Sounds, speakers: false, options.AudioOutPath, log, new GameReader(session.Engine));
            using var recording = RunRecording.Start(options, session, window: false);
            var watch = ContentWatch.For(options, log);
            try
            {
                foreach (var length in HeadlessFrames.Lengths(seconds, options.Fps))
                {
                    // At double speed the game time asked for is reached in fewer frames.
                    var left = seconds - clock.TimeAsDouble;
                    if (left <= Clock.WaitTolerance)
                        break;
                    harness.BeforeFrame(session.Engine);
                    if (harness.IsFinished)
                        break;
                    var frame = LastFrameTrimmed(length, left, clock);
                    recording?.BeforeFrame(frame);
                    session.Engine.RunFrame(frame);
                    recording?.AfterFrame();
                    watch?.AfterFrame(session.Engine);
                    afterFrame?.Invoke(session.Engine);
                    sound.EndFrame(session.Engine.Clock.TimeAsDouble);
                }
            }
            catch (Exception e)
            {
                recording?.AfterFailure(e, log);
                throw;
            }
            // An autoplayer not done by now was stopped by the game time asked for; without --seconds
            // that is the day's backstop, which nobody chose.
            var finished = harness.Finish(session, output, log, atTimeLimit: options.Seconds is not null);
            if (!sound.Finish(session.Engine.Clock.TimeAsDouble, output) && finished == 0)
                finished = 1;
            if (recording?.Finish(output, log) == false && finished == 0)
                finished = 1;
            sceneName = session.Engine.ActiveScene?.Name ?? "(none)";
            gameTime = session.Engine.Clock.TimeAsDouble;
            seed = session.Seed;
            frames = session.Engine.Clock.FrameCount;
            return finished;
        });
        if (code is not (0 or 3))
            return code;
        stopwatch.Stop();
        var wall = stopwatch.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless run: scene '{sceneName}', {frames} frames, {gameTime:0.00} s of game time at {options.Fps:0.##} fps, " +
            $"seed {seed}; took {wall:0.00} s ({(wall > 0 ? frames / wall : 0):0} frames/s)"));
        return code;
    }

    /// <summary>The frame, cut short when at the game's speed it would run past the game time asked for.</summary>
    private static float LastFrameTrimmed(float length, double left, Clock clock)
    {
        var scale = clock.Paused ? 0 : clock.TimeScale;
        return scale > 0 && length * (double)scale > left ? (float)(left / scale) : length;
    }
}

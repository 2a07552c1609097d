using System.Diagnostics;
using System.Globalization;
using Stockade.Cli;
using Stockade.Engine;
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Hosting;
using Stockade.Hosting.Autoplay;

namespace Stockade.Bench.Campaign;

/// <summary>
/// The campaign played by the autoplayer, headless, from a fresh save in a temporary folder, as
/// `--autoplay --levels N --headless` plays it: for each level the game time it took, the wall
/// time, how many times faster than real time that is, the bytes the game allocated per frame
/// while enemies were about (the frame only, not the autoplayer's reading of the level), and the
/// managed memory and scene objects as the level ended (after a full collection), which must stay
/// flat from level to level.
/// </summary>
public static class CampaignRun
{
    private const float Fps = 60;

    public static IEnumerable<string> Measure(int levels)
    {
        var folder = Directory.CreateTempSubdirectory("stockade-campaign-").FullName;
        var lines = new List<string>();
        try
        {
            var options = new Options { Headless = true, Autoplay = true, Levels = levels, Seed = 1, PreferencesPath = Path.Combine(folder, "save.json") };
            var content = GameSession.LoadContent(options);
            var autoplayer = new Autoplayer(levels, Autoplayer.LevelTimeLimit, TextWriter.Null);
            var log = new RecordingLog();
            GameSession.Play(options, content, log, HeadlessRunner.SimulatedRefreshRate, vibration: null, session =>
            {
                var engine = session.Engine;
                var levelStart = Stopwatch.GetTimestamp();
                var seen = 0;
                long waveBytes = 0, waveFrames = 0, worstFrame = 0;
                var frame = 1f / Fps;
                while (!autoplayer.IsFinished && engine.Clock.TimeAsDouble < levels * Autoplayer.LevelTimeLimit)
                {
                    autoplayer.BeforeFrame(engine);
                    var inWave = engine.ActiveScene?.FindFirst<LevelController>() is { CurrentEnemiesCount: > 0 };
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    engine.RunFrame(frame);
                    if (inWave)
                    {
                        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                        waveBytes += bytes;
                        waveFrames++;
                        worstFrame = Math.Max(worstFrame, bytes);
                    }
                    if (autoplayer.Outcomes.Count == seen)
                        continue;
                    var outcome = autoplayer.Outcomes[seen++];
                    var wall = Stopwatch.GetElapsedTime(levelStart).TotalSeconds;
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    lines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{outcome.Scene,-8} {(outcome.Won ? "won" : "lost"),-4} {outcome.GameTime,7:0.0} s of game time in {wall,5:0.00} s " +
                        $"({outcome.GameTime / Math.Max(wall, 1e-6),5:0}× real time), wave {outcome.Wave,2}; " +
                        $"{(waveFrames > 0 ? waveBytes / (double)waveFrames : 0),6:0} B a frame in waves (most {worstFrame} B, {waveFrames} frames); " +
                        $"at its end {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0,5:0.0} MB managed, {outcome.SceneObjects} objects"));
                    levelStart = Stopwatch.GetTimestamp();
                    waveBytes = waveFrames = worstFrame = 0;
                }
                lines.Add(autoplayer.Failure is { } failure ? $"stopped: {failure}" : $"{autoplayer.LevelsWon} levels won; the save is at level {SaveDataManager.LastLevel}");
                return 0;
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return lines;
    }
}

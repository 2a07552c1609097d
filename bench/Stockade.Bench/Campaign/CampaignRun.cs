using System.Diagnostics;
using System.Globalization;
using Stockade.Autoplay;
using Stockade.Bench.Combat;
using Stockade.Bench.Results;
using Stockade.Cli;
using Stockade.Engine.Services;
using Stockade.Engine;
using Stockade.Game.Core;
using Stockade.Game.Level;
using Stockade.Hosting.Runs;
using Stockade.Hosting.Scripted;

namespace Stockade.Bench.Campaign;

/// <summary>
/// The campaign played by the autoplayer, headless, from a fresh save in a temporary folder, as
/// `--autoplay --levels N --headless` plays it: for each level the game time it took, the wall
/// time, how many times faster than real time that is, the bytes the game allocated per frame
/// while enemies were about (the frame only, not the autoplayer's reading of the level), the
/// collections the runtime made by itself and the managed heap they left, which must stay flat
/// from level to level. Nothing collects between levels: a forced full collection would hand the
/// next level a compacted heap that play never has.
/// <para>
/// The first level of a process is a cold start (the code that loads and plays a level compiled
/// as it goes); the first level is then played again from a fresh save in the same process, warm,
/// and the two are set side by side.
/// </para>
/// </summary>
public static class CampaignRun
{
    private const float Fps = 60;

    /// <param name="figures">Receives the figures to compare with the saved ones.</param>
    /// <param name="detail">
    /// Also profile each level's frames class by class, time the autoplayer's own work and sample
    /// the types allocated in waves: where the time and the bytes go.
    /// </param>
    public static IEnumerable<string> Measure(int levels, Figures figures, bool detail = false)
    {
        var folder = Directory.CreateTempSubdirectory("stockade-campaign-").FullName;
        var lines = new List<string>();
        try
        {
            var campaign = Play(levels, Path.Combine(folder, "campaign.json"), detail, lines);
            foreach (var level in campaign)
                level.AddTo(figures, level.Name);
            var retained = GC.GetTotalMemory(forceFullCollection: true);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"after the campaign, a full collection leaves {retained / 1048576.0:0.0} MB managed"));
            figures.Add("managed after the campaign and a full collection", retained / 1048576.0, "MB");

            var again = new List<string>();
            var warm = Play(1, Path.Combine(folder, "again.json"), detail: false, again);
            if (campaign.Count > 0 && warm.Count > 0)
            {
                var (first, second) = (campaign[0], warm[0]);
                lines.Add("");
                lines.Add($"{first.Name} the first in the process (cold) and played again from a fresh save after it (warm):");
                lines.Add("  cold  " + first.Summary);
                lines.Add("  warm  " + second.Summary);
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"  the cold level's wall time is {first.Wall / second.Wall:0.00}× the warm one's, its frames' {first.FramesWall / second.FramesWall:0.00}×; " +
                    $"mean frame {first.Frames.Mean:0.000} ms cold, {second.Frames.Mean:0.000} ms warm"));
                second.AddTo(figures, $"{second.Name} again, warm");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return lines;
    }

    /// <summary>One level as the campaign played it.</summary>
    private sealed record LevelRun(string Name, bool Won, double GameTime, int Wave, double Wall, double FramesWall, Distribution Frames,
        Distribution WaveBytes, int SceneObjects, long HeapAtLastCollection, int Gen0, int Gen2)
    {
        public string Summary => string.Create(CultureInfo.InvariantCulture,
            $"{GameTime:0.0} s of game time in {Wall:0.00} s ({GameTime / Math.Max(Wall, 1e-6):0}× real time; the frames alone {FramesWall:0.00} s), " +
            $"a frame {Frames.Median:0.000} ms median, {Frames.Mean:0.000} mean, p99 {Frames.P99:0.000}, worst {Frames.Worst:0.00}");

        public void AddTo(Figures figures, string name)
        {
            figures.Add($"{name}: wall time", Wall, "s");
            figures.AddRate($"{name}: times real time", GameTime / Math.Max(Wall, 1e-6), "×");
            figures.Add($"{name}: frame", Frames, "ms");
            figures.Add($"{name}: allocated a frame in waves: mean", WaveBytes.Mean, "B");
            figures.Add($"{name}: allocated a frame in waves: worst", WaveBytes.Worst, "B");
            figures.Add($"{name}: allocated a frame in waves: median", WaveBytes.Median, "B");
        }
    }

    /// <summary>
    /// <paramref name="levels"/> levels played by the autoplayer from a fresh save at <paramref name="save"/>,
    /// in a session of their own; each level's lines go to <paramref name="lines"/> as it ends.
    /// </summary>
    private static List<LevelRun> Play(int levels, string save, bool detail, List<string> lines)
    {
        var runs = new List<LevelRun>();
        var options = new Options { Headless = true, Autoplay = true, Levels = levels, Seed = 1, PreferencesPath = save };
        var startUp = Stopwatch.GetTimestamp();
        var content = GameSession.LoadContent(options);
        var autoplayer = new Autoplayer(levels, Autoplayer.LevelTimeLimit, TextWriter.Null);
        var seat = new AutoplaySeat(autoplayer);
        var log = new RecordingLog();
        GameSession.Play(options, content, log, HeadlessRunner.SimulatedRefreshRate, vibration: null, session =>
        {
            var engine = session.Engine;
            // The content's loading and the session's start are the run's, not the first level's.
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"start-up (the content loaded, the session started) {Stopwatch.GetElapsedTime(startUp).TotalMilliseconds:0} ms"));
            var levelStart = Stopwatch.GetTimestamp();
            var seen = 0;
            var waveBytes = new List<long>();
            var frame = 1f / Fps;
            var profile = detail ? new FrameProfile { PerClass = true } : null;
            engine.Profile = profile;
            long playerTicks = 0, playerBytes = 0;
            Scene? levelScene = null;
            LevelController? level = null;
            using var sampler = detail ? new AllocationSampler() : null;
            var frameTimes = new List<double>();
            var preferences = session.Platform.Preferences;
            var writesBefore = preferences.FilesWritten;
            var commitsBefore = preferences.Commits;
            var waitedBefore = preferences.WaitedForWrites;
            var collected = (GC.CollectionCount(0), GC.CollectionCount(2));
            while (!autoplayer.IsFinished && engine.Clock.TimeAsDouble < levels * Autoplayer.LevelTimeLimit)
            {
                var playerStart = Stopwatch.GetTimestamp();
                var playerAllocated = GC.GetAllocatedBytesForCurrentThread();
                seat.BeforeFrame(engine);
                playerBytes += GC.GetAllocatedBytesForCurrentThread() - playerAllocated;
                playerTicks += Stopwatch.GetTimestamp() - playerStart;
                // The level's controller is looked up once per scene: searching the scene every
                // frame would cost the run more than some of the game's own steps.
                if (!ReferenceEquals(engine.ActiveScene, levelScene))
                {
                    levelScene = engine.ActiveScene;
                    level = levelScene?.FindFirst<LevelController>();
                }
                var inWave = level is { CurrentEnemiesCount: > 0 } && level.IsAlive();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var frameStart = Stopwatch.GetTimestamp();
                engine.RunFrame(frame);
                frameTimes.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                if (sampler is not null)
                    sampler.Paused = !inWave;
                if (inWave)
                    waveBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                if (autoplayer.Outcomes.Count == seen)
                    continue;
                var outcome = autoplayer.Outcomes[seen++];
                var wall = Stopwatch.GetElapsedTime(levelStart).TotalSeconds;
                var heap = GC.GetGCMemoryInfo().HeapSizeBytes;
                var run = new LevelRun(outcome.Attempt > 1 ? $"{outcome.Scene} (attempt {outcome.Attempt})" : outcome.Scene,
                    outcome.Won, outcome.GameTime, outcome.Wave, wall, frameTimes.Sum() / 1000, new Distribution(frameTimes),
                    Distribution.Of(waveBytes), outcome.SceneObjects, heap,
                    GC.CollectionCount(0) - collected.Item1, GC.CollectionCount(2) - collected.Item2);
                runs.Add(run);
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{outcome.Scene,-8} {(outcome.Won ? "won" : "lost"),-4} {outcome.GameTime,7:0.0} s of game time in {wall,5:0.00} s " +
                    $"({outcome.GameTime / Math.Max(wall, 1e-6),5:0}× real time), wave {outcome.Wave,2}; in waves a frame allocated " +
                    $"{run.WaveBytes.Mean,5:0} B mean, {run.WaveBytes.Worst,7:N0} B worst, {run.WaveBytes.Median,4:0} B median ({run.WaveBytes.Count} frames); " +
                    $"{run.Gen0} collections by the runtime ({run.Gen2} of them full), {heap / 1048576.0,5:0.0} MB heap at the last one, {outcome.SceneObjects} objects"));
                lines.Add("  " + FrameTimes(frameTimes) + "; " + SaveWrites(preferences.Commits - commitsBefore,
                    preferences.FilesWritten - writesBefore, preferences.WaitedForWrites - waitedBefore, frameTimes.Count));
                frameTimes.Clear();
                waveBytes.Clear();
                writesBefore = preferences.FilesWritten;
                commitsBefore = preferences.Commits;
                waitedBefore = preferences.WaitedForWrites;
                collected = (GC.CollectionCount(0), GC.CollectionCount(2));
                if (profile is not null)
                {
                    lines.AddRange(Detail(profile, sampler!, Stopwatch.GetElapsedTime(0, playerTicks), playerBytes));
                    profile.Reset();
                    sampler!.Clear();
                    playerTicks = playerBytes = 0;
                }
                levelStart = Stopwatch.GetTimestamp();
            }
            lines.Add(autoplayer.Failure is { } failure ? $"stopped: {failure}" : $"{autoplayer.LevelsWon} levels won; the save is at level {engine.Services.Resolve<Stockade.Game.Save.GameSave>().LastLevel}");
            return 0;
        });
        return runs;
    }

    /// <summary>The frame times of one level: the median, the slowest frames and the slowest one.</summary>
    private static string FrameTimes(List<double> times)
    {
        if (times.Count == 0)
            return "no frames";
        times.Sort();
        double At(double share) => times[Math.Min(times.Count - 1, (int)(share * times.Count))];
        return string.Create(CultureInfo.InvariantCulture,
            $"a frame {At(0.5):0.000} ms (median), {At(0.99):0.000} ms (99th percentile), {At(0.999):0.00} ms (99.9th), {times[^1]:0.00} ms (slowest)");
    }

    /// <summary>
    /// How often the save changed in a level (the frames that committed it) and was written (fewer
    /// headless, where the game outruns the disk), and how long the frames spent on it.
    /// </summary>
    private static string SaveWrites(int commits, int writes, TimeSpan waited, int frames) => string.Create(CultureInfo.InvariantCulture,
        $"the save changed in {commits} frames ({commits * 1000.0 / Math.Max(frames, 1):0.0} per 1,000) and was written {writes} times; " +
        $"the frames spent {waited.TotalMilliseconds:0} ms on it ({waited.TotalMilliseconds / Math.Max(commits, 1):0.000} ms a commit)");

    private static IEnumerable<string> Detail(FrameProfile profile, AllocationSampler sampler, TimeSpan autoplayer, long autoplayerBytes)
    {
        var frames = Math.Max(1, profile.Frames);
        string Ms(TimeSpan time) => string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds / frames,7:0.0000} ms");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  {profile.Frames} frames, {profile.PhysicsSteps} physics steps; a frame {Ms(profile.Total)}, the autoplayer {Ms(autoplayer)} and {autoplayerBytes / (double)frames:0} B");
        foreach (var section in Enum.GetValues<FrameSection>())
            yield return string.Create(CultureInfo.InvariantCulture, $"    {section,-14} {Ms(profile[section])} {profile.BytesOf(section) / (double)frames,8:0} B");
        yield return "  calls by class (time a frame, bytes a frame, calls a frame):";
        foreach (var cost in profile.Costs.Take(25))
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"    {cost.Type.Name + "." + cost.Pass,-44} {Ms(cost.Time)} {cost.Bytes / (double)frames,8:0} B {cost.Calls / (double)frames,7:0.0}");
        }
        foreach (var cost in profile.Costs.Where(c => c.Bytes > 0).OrderByDescending(c => c.Bytes).Take(10))
            yield return string.Create(CultureInfo.InvariantCulture, $"    allocates: {cost.Type.Name}.{cost.Pass} {cost.Bytes / (double)frames:0} B a frame");
        yield return $"  allocated types in waves (sampled every ~100 KB, {sampler.Samples} samples):";
        foreach (var (type, share) in sampler.Shares().Take(15))
            yield return string.Create(CultureInfo.InvariantCulture, $"    {type,-90} {share:P1}");
    }
}

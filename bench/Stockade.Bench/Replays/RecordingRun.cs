using System.Diagnostics;
using System.Globalization;
using Stockade.Cli;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Hosting.Menus;
using Stockade.Hosting.Replays;
using Stockade.Hosting.Runs;

namespace Stockade.Bench.Replays;

/// <summary>
/// What recording costs a run and what playing it back gives. Level 2 is played by the
/// autoplayer, headless, from a save at level 2, as <c>--autoplay --headless --record</c> plays it
/// (the same harness, frame lengths and order of calls), with the recorder's two calls around each
/// frame timed and their allocations counted apart from the frame's; the recording is then played
/// back as <c>--replay --headless</c> plays it. Both are done once first, unmeasured, so that what
/// is measured is optimised code.
/// <para>
/// A frame's recorder allocations are told apart: the frames that took the once-a-second checksum,
/// the frames whose records made the buffer grow, and the rest, which must allocate nothing.
/// Clicks reach the recorder from the engine's event inside the autoplayer's call, before the
/// frame, and are counted but not timed here: a level has a few.
/// </para>
/// </summary>
public static class RecordingRun
{
    private const string Level = "Level 2";
    private const int Seed = 1;
    private const string StartingSave =
        """{ "format": "stockade-preferences", "version": 1, "values": { "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 } } }""";

    public static IEnumerable<string> Measure(Figures figures)
    {
        var folder = Directory.CreateTempSubdirectory("stockade-recording-").FullName;
        try
        {
            var options = new Options { Headless = true, Autoplay = true, Levels = 1, Seed = Seed };
            // Warm-up: the level once, recorded and played back, unmeasured.
            var warmUp = Path.Combine(folder, "warm-up.stkr");
            Record(options, folder, warmUp);
            PlayBack(options, folder, warmUp);

            var path = Path.Combine(folder, "level.stkr");
            var recorded = Record(options, folder, path);
            var played = PlayBack(options, folder, path);
            var size = new FileInfo(path).Length;
            figures.Add("recorder a frame: median", Percentile(recorded.RecorderTimes, 0.5), "µs");
            figures.Add("recorder a frame: mean", recorded.RecorderTimes.Average(), "µs");
            figures.Add("recorder a frame: p99", Percentile(recorded.RecorderTimes, 0.99), "µs");
            figures.Add("recorder, frames with a checksum: median", Percentile(recorded.ChecksumTimes, 0.5), "µs");
            figures.Add("recording a minute of game", size / recorded.GameTime * 60 / 1024, "KB");
            figures.AddRate("recorded run, headless", recorded.RecorderTimes.Count / recorded.Wall.TotalSeconds, "frames/s");
            figures.AddRate("playback, headless", played.Frames / played.Wall.TotalSeconds, "frames/s");
            return Report(recorded, played, size, TimerCost());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Each frame's recorder calls as timed and counted, and the recorded run as a whole.</summary>
    private sealed class RecordedRun
    {
        public readonly List<double> RecorderTimes = [];
        public readonly List<double> FrameTimes = [];
        public readonly List<double> ChecksumTimes = [];
        public readonly List<double> QuietTimes = [];
        public long QuietFrames;
        public readonly List<long> GrowthBytes = [];
        public long ChecksumFrames, ChecksumBytes;
        public long Clicks;
        public double GameTime;
        public TimeSpan Wall;
        public string Outcome = "";
    }

    private sealed record PlayedBack(long Frames, TimeSpan Wall, int ChecksumsEqual, string? Parted);

    private static RecordedRun Record(Options asked, string folder, string path)
    {
        // A content library belongs to the one engine it was loaded for.
        var content = GameSession.LoadContent(asked);
        var options = asked with { PreferencesPath = FreshSave(folder) };
        var log = new RecordingLog();
        var harness = PlayHarness.Load(options, TextWriter.Null, log);
        var run = new RecordedRun();
        var code = GameSession.Play(options, content, log, HeadlessRunner.SimulatedRefreshRate, vibration: null, session =>
        {
            var engine = session.Engine;
            var clock = engine.Clock;
            var header = new ReplayHeader(AppVersion.Text, ReplayHeader.HashContent(GameSession.ShippedContentDirectory),
                session.Seed, session.RefreshRate, session.StartingSave);
            using var recorder = new RunRecorder(engine, header);
            engine.ClickedBetweenFrames += _ => run.Clicks++;
            // The recorder's own rule for when a checksum is due, to tell those frames apart.
            long nextWhole = 1;
            var start = Stopwatch.GetTimestamp();
            foreach (var length in HeadlessFrames.Lengths(OptionParser.MaxSeconds, options.Fps))
            {
                harness.BeforeFrame(engine);
                if (harness.IsFinished)
                    break;

                var t0 = Stopwatch.GetTimestamp();
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                recorder.BeforeFrame(length);
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                var t1 = Stopwatch.GetTimestamp();
                engine.RunFrame(length);
                var t2 = Stopwatch.GetTimestamp();
                var b2 = GC.GetAllocatedBytesForCurrentThread();
                recorder.AfterFrame();
                var b3 = GC.GetAllocatedBytesForCurrentThread();
                var t3 = Stopwatch.GetTimestamp();

                var bytes = b1 - b0 + (b3 - b2);
                run.RecorderTimes.Add(Microseconds(t1 - t0 + (t3 - t2)));
                run.FrameTimes.Add(Microseconds(t2 - t1));
                if (clock.TimeAsDouble >= nextWhole)
                {
                    nextWhole = (long)Math.Floor(clock.TimeAsDouble) + 1;
                    run.ChecksumFrames++;
                    run.ChecksumBytes += bytes;
                    run.ChecksumTimes.Add(Microseconds(t3 - t2));
                }
                else
                {
                    run.QuietTimes.Add(run.RecorderTimes[^1]);
                    if (bytes > 0)
                        run.GrowthBytes.Add(bytes);
                    else
                        run.QuietFrames++;
                }
            }
            run.Wall = Stopwatch.GetElapsedTime(start);
            run.GameTime = clock.TimeAsDouble;
            var autoplayer = harness.Autoplayer!;
            run.Outcome = autoplayer.Outcomes.Count > 0
                ? string.Create(CultureInfo.InvariantCulture,
                    $"{autoplayer.Outcomes[^1].Scene} {(autoplayer.Outcomes[^1].Won ? "won" : "lost")} in {autoplayer.Outcomes[^1].GameTime:0.0} s of game time")
                : autoplayer.Failure ?? "not finished";
            recorder.Write(path);
            return 0;
        });
        if (code != 0)
            throw new InvalidOperationException($"the recorded run ended with exit code {code}: {string.Join("; ", log.Messages)}");
        return run;
    }

    private static PlayedBack PlayBack(Options asked, string folder, string path)
    {
        var content = GameSession.LoadContent(asked);
        var file = ReplayFile.Read(path);
        var save = Path.Combine(folder, "played.json");
        File.WriteAllBytes(save, file.Header.Save);
        var options = asked with { Autoplay = false, PreferencesPath = save, Seed = file.Header.Seed };
        ReplayPlayer? player = null;
        var wall = TimeSpan.Zero;
        GameSession.Play(options, content, new RecordingLog(), file.Header.RefreshRate, vibration: null, session =>
        {
            var engine = session.Engine;
            player = new ReplayPlayer(file, engine, (command, level) => HostMenus.TakeStep(engine, command, level));
            var start = Stopwatch.GetTimestamp();
            while (!player.IsDone)
            {
                engine.RunFrame(player.BeforeFrame());
                player.AfterFrame();
            }
            wall = Stopwatch.GetElapsedTime(start);
            return 0;
        });
        return new PlayedBack(player!.Frame, wall, player.CheckpointsMatched, player.Parted);
    }

    private static IEnumerable<string> Report(RecordedRun run, PlayedBack played, long size, double timer)
    {
        var frames = run.RecorderTimes.Count;
        var recorderMean = run.RecorderTimes.Average();
        var frameMean = run.FrameTimes.Average();
        yield return Line("the run", $"{Level}, seed {Seed}, autoplayed: {run.Outcome}; {frames:N0} frames; clicks recorded: {run.Clicks}");
        yield return Line("(a) recorder, BeforeFrame + AfterFrame",
            $"{Percentile(run.RecorderTimes, 0.5):0.00} µs median, {Percentile(run.RecorderTimes, 0.99):0.00} µs p99, {recorderMean:0.00} µs mean " +
            $"= {recorderMean / frameMean:P3} of the mean frame ({frameMean:0.0} µs); a timed interval alone reads {timer:0.00} µs");
        yield return Line("    frames without a checksum",
            $"{Percentile(run.QuietTimes, 0.5):0.00} µs median, {Percentile(run.QuietTimes, 0.99):0.00} µs p99, {run.QuietTimes.Max():0.00} µs slowest");
        yield return Line("    frames with one (once a second)",
            $"{run.ChecksumFrames} frames, AfterFrame {Percentile(run.ChecksumTimes, 0.5):0.00} µs median, {run.ChecksumTimes.Max():0.00} µs slowest " +
            $"({Percentile(run.ChecksumTimes, 0.5) / 1000 / (1000.0 / 60):P2} of a 60 Hz window frame)");
        // Every frame without a checksum that allocated at all is listed: each should be the
        // buffer doubling (a power of two), and there should be a handful in a level.
        yield return Line("(b) recorder allocations, without a checksum",
            $"{run.QuietFrames:N0} of {frames - run.ChecksumFrames:N0} allocated nothing; the others: " +
            (run.GrowthBytes.Count == 0 ? "none" : string.Join(", ", run.GrowthBytes.Take(12).Select(b => b.ToString("N0", CultureInfo.InvariantCulture) + " B"))));
        yield return Line("    with one",
            $"{run.ChecksumFrames} frames, {run.ChecksumBytes:N0} B in all ({(run.ChecksumFrames > 0 ? run.ChecksumBytes / (double)run.ChecksumFrames : 0):0} B each)");
        yield return Line("(c) the recording",
            $"{size:N0} B for {run.GameTime:0.0} s of game time ({size / (double)frames:0.00} B a frame, {size / run.GameTime * 60 / 1024:0.0} KB a minute)");
        var recordedRate = frames / run.Wall.TotalSeconds;
        var playedRate = played.Frames / played.Wall.TotalSeconds;
        yield return Line("(d) headless, frames/s",
            $"recorded run {recordedRate:N0} (autoplayer, frame, recorder; {run.Wall.TotalSeconds:0.00} s), " +
            $"playback {playedRate:N0} ({played.Wall.TotalSeconds:0.00} s) = {playedRate / recordedRate:0.00}×");
        yield return Line("    the playback",
            played.Parted is { } parted
                ? $"PARTED {parted}"
                : $"{played.Frames:N0} of {frames:N0} frames, {played.ChecksumsEqual} checksums equal");
    }

    /// <summary>What an interval timed and counted as the recorder's calls are, with nothing in it, reads: the floor under those figures.</summary>
    private static double TimerCost()
    {
        var times = new List<double>(10_000);
        for (var i = 0; i < 10_000; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            _ = GC.GetAllocatedBytesForCurrentThread();
            _ = GC.GetAllocatedBytesForCurrentThread();
            var t1 = Stopwatch.GetTimestamp();
            times.Add(Microseconds(t1 - t0));
        }
        return Percentile(times, 0.5);
    }

    private static string FreshSave(string folder)
    {
        var path = Path.Combine(folder, "save.json");
        File.WriteAllText(path, StartingSave);
        return path;
    }

    private static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
    }

    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-46} {figure}");
}

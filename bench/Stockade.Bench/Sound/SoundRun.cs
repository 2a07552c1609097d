/*
 * Measures what sound costs in three stages: building the effect bank, playing effects and music
 * during combat frames, and rendering and mixing the music on its own. Measure drives it all as an
 * iterator, handing the caller printable lines while it adds the figures worth comparing between
 * runs to the Figures it was given. The combat stage runs through Frames twice over the same world
 * and request queue, first with music, then with effects alone, so the two sets of timings can be
 * set side by side. Music then times stems, mixer, limiter and speaker mix through
 * PerSecondOfSound, without the game running.
 */
using System.Diagnostics;
using System.Globalization;
using Stockade.Audio;
using Stockade.Audio.Music;
using Stockade.Bench.Combat;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Services;
using Stockade.Game.Reader;
using Stockade.Reading;

namespace Stockade.Bench.Sound;

/// <summary>
/// The sound's costs: synthesizing the effects at start-up, the samples kept, and what playing
/// allocates, in the combat scene where shots and hits ask for sound every frame. The frame's
/// effects go to a recording in the temporary folder (what --audio-out writes, music included)
/// and, where the machine has an audio device, to the speakers too. Then the music: rendering each
/// land's stems (on a worker thread in a run), mixing them, the limiter, the speakers' whole mix, as
/// milliseconds of work per second of sound, and what the music adds to a frame of the recording run.
/// </summary>
public static class SoundRun
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// At 60 frames a second this is 10 s of game time thrown away, followed by 15 s measured.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 900;

    /// <summary>
    /// Nothing runs until the result is enumerated, and figures fills up only as lines are pulled,
    /// so the caller must read to the end before comparing or saving them. Between two lines the
    /// caller's own code runs; keep each pair of clock or allocation readings on one side of a
    /// yield, or that code is counted too.
    /// </summary>
    public static IEnumerable<string> Measure(Figures figures)
    {
        // The first synthesis is what start-up pays: the code is not compiled yet.
        var start = Stopwatch.GetTimestamp();
        // The bank from this first, cold synthesis is the one used for the rest of the run; the
        // warm rounds below discard theirs.
        var bank = SoundBank.Synthesize();
        var cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var warm = new double[20];
        for (var i = 0; i < warm.Length; i++)
        {
            start = Stopwatch.GetTimestamp();
            SoundBank.Synthesize();
            warm[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Two bytes make one 16-bit sample, so bytes / 2 / rate is seconds: 88,200 bytes at 44,100
        // Hz would be 1 s.
        var seconds = bank.PcmBytes / 2.0 / bank.SampleRate;
        figures.Add("synthesis of every effect, cold", cold, "ms");
        figures.Add("synthesis of every effect, warm: median", Median(warm), "ms");
        yield return Line("synthesis of every effect at start-up",
            $"{cold:0.0} ms the first time, {Median(warm):0.0} ms median once compiled");
        yield return Line("samples kept",
            $"{bank.Names.Count} effects, {seconds:0.00} s, {bank.PcmBytes / 1024.0:0.0} KiB of 16-bit PCM at {bank.SampleRate} Hz " +
            $"(longest {bank.LongestLength / (double)bank.SampleRate:0.00} s)");

        var sounds = new FrameSounds();
        var platform = Platform.InMemory(sound: sounds);
        var log = new RecordingLog();
        var speakers = SpeakerStream.OpenDevice(log);
        // The process id in the name keeps two benches running at once from writing to the same
        // file.
        var wav = Path.Combine(Path.GetTempPath(), $"stockade-sound-bench-{Environment.ProcessId}.wav");
        // One library serves both soundtracks below, the speakers' and the recording's.
        var stems = new StemLibrary(bank.SampleRate);
        using var world = CombatWorld.Build(platform: platform);
        // Without an audio device the speaker stream is null and only the recording is fed. The
        // using declaration holds this output until the enumeration ends, not just until its file
        // is deleted.
        using var output = new SoundOutput(sounds, bank, log,
            speakers ? new SpeakerStream(new SpeakerMix(bank, new Soundtrack(stems, waitsForStems: false)), bank.SampleRate) : null,
            WavRecorder.Start(wav, bank, new Soundtrack(stems, waitsForStems: true)), game: new GameReader(world.Engine));
        // The result is dropped: these frames only bring the fight and the compiled code up to
        // speed before the measured call.
        Frames(world, sounds, output, WarmUpFrames);
        var (frameBytes, playBytes, played, withMusic) = Frames(world, sounds, output, MeasuredFrames);
        yield return Line("effects played a frame in full fight",
            $"{played.Average():0.0} mean, {played.Max()} at most, " +
            (speakers ? "to the speakers and a recording" : "to a recording (no audio device here)"));
        figures.Add("allocated a frame by playing the effects: mean", playBytes.Average(), "B");
        figures.Add("allocated a frame by playing the effects: worst", playBytes.Max(), "B");
        figures.Add("allocated a combat frame, playing included: mean", frameBytes.Average(), "B");
        figures.Add("allocated a combat frame, playing included: worst", frameBytes.Max(), "B");
        yield return Line("allocated per frame by playing them",
            $"{Median(playBytes.Select(b => (double)b)):0} B median, {playBytes.Average():0.0} B mean, {playBytes.Max()} B at most");
        yield return Line("allocated per combat frame, playing included",
            $"{frameBytes.Average():0} B mean, {frameBytes.Max():N0} B worst, {Median(frameBytes.Select(b => (double)b)):0} B median (the scene's own; see the combat bench)");
        // Finish is called by hand because disposal comes only when the iterator ends, which is
        // after the delete on the next line.
        output.Finish(world.Engine.Clock.TimeAsDouble, TextWriter.Null);
        File.Delete(wav);

        // The same frames recording the effects alone: what the music adds to the frame is the difference.
        var bare = Path.Combine(Path.GetTempPath(), $"stockade-sound-bench-bare-{Environment.ProcessId}.wav");
        // The world carries on from where the first pass left it, with the same request queue but
        // a new output that has neither speakers nor a soundtrack. The block form disposes the
        // recorder before its file is deleted.
        using (var effectsOnly = new SoundOutput(sounds, bank, log, recorder: WavRecorder.Start(bare, bank)))
        {
            // A new output needs its own warm-up, so that its first frames stay out of the median
            // it is compared by.
            Frames(world, sounds, effectsOnly, WarmUpFrames);
            var (_, _, _, without) = Frames(world, sounds, effectsOnly, MeasuredFrames);
            // Frames reports milliseconds; times 1000 gives the microseconds named in the unit.
            figures.Add("a frame's sound to the recording, music included: median", Median(withMusic) * 1000, "µs");
            figures.Add("a frame's sound to the recording, music included: p99", Percentile(withMusic, 0.99) * 1000, "µs");
            figures.Add("a frame's sound to the recording, effects alone: median", Median(without) * 1000, "µs");
            yield return Line("playing a frame's sound to the recording, music included",
                $"{Median(withMusic) * 1000:0.0} µs median, {Percentile(withMusic, 0.99) * 1000:0.0} µs p99 " +
                $"(effects alone {Median(without) * 1000:0.0} µs, {Percentile(without, 0.99) * 1000:0.0} µs p99; a 60 Hz frame is 16,667 µs)");
            effectsOnly.Finish(world.Engine.Clock.TimeAsDouble, TextWriter.Null);
        }
        File.Delete(bare);

        // Music is lazy as well, so each of its measurements runs when this loop asks for the next
        // line.
        foreach (var line in Music(bank, figures))
            yield return line;

        // Asking: the game's side, many times a frame.
        const int Asks = 100_000;
        // Each round makes two requests, hence the division by 2 * Asks, or 200,000. Clearing
        // every 50 rounds means at most 100 requests are made between clears, so the queue cannot
        // grow through the whole loop and charge that growth to the requests.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Asks; i++)
        {
            sounds.Play(Stockade.Game.Sound.GameSounds.Shot);
            sounds.Play(Stockade.Game.Sound.GameSounds.Hit);
            if (i % 50 == 0)
                sounds.Clear();
        }
        yield return Line("allocated by the game asking for an effect",
            $"{(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * Asks):0.##} B a request");
    }

    private static (long[] FrameBytes, long[] PlayBytes, int[] Played, double[] PlayMs) Frames(CombatWorld world, FrameSounds sounds,
        SoundOutput output, int frames)
    {
        // The result arrays are allocated before the first reading, so they are not part of any
        // frame's bytes.
        var frameBytes = new long[frames];
        var playBytes = new long[frames];
        var played = new int[frames];
        var playMs = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            // Three readings split the frame: before the game runs, before playing, and after
            // playing. Readings of 1,000, 1,400 and 1,424 give 424 B for the frame and 24 B for
            // playing. The counter covers this thread only, so what a device or worker thread
            // allocates is not in it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Engine.RunFrame(Frame);
            // Counted before EndFrame, so the number does not depend on what EndFrame does to the
            // queue.
            played[i] = sounds.Requested.Length;
            var playing = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            output.EndFrame(world.Engine.Clock.TimeAsDouble);
            playMs[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var after = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = after - before;
            playBytes[i] = after - playing;
            // Comes after the last reading, so resetting the scene for the next frame is charged
            // to neither figure.
            world.SendBackArrived();
        }
        return (frameBytes, playBytes, played, playMs);
    }

    /// <summary>The music's costs, each as work per second of the sound it makes.</summary>
    private static IEnumerable<string> Music(SoundBank bank, Figures figures)
    {
        var rate = bank.SampleRate;
        // Once to compile, then each land timed.
        LookStems.Render(LevelLook.Meadow, rate);
        foreach (var look in Enum.GetValues<LevelLook>())
        {
            var started = Stopwatch.GetTimestamp();
            var stems = LookStems.Render(look, rate);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // The three loops are added up as if played one after another: 4,410,000 samples at
            // 44,100 Hz are 100 s, and 250 ms of rendering would then be 2.5 ms a second of sound.
            var seconds = (stems.Calm.Length + stems.Tense.Length + stems.Ambience.Length) / (double)rate;
            figures.Add($"rendering the {look} stems, a second of sound", ms / seconds, "ms");
            yield return Line($"rendering the {look} stems (worker thread)",
                $"{ms:0} ms for {seconds:0.0} s of loops: {ms / seconds:0.00} ms a second of sound; {(stems.Calm.Length + stems.Tense.Length + stems.Ambience.Length) * 4 / 1048576.0:0.0} MiB");
        }

        var library = new StemLibrary(rate);
        // Waiting here gets the rendering over with before any mixing is timed.
        library.Get(LevelLook.Ash).Wait();
        var soundtrack = new Soundtrack(library, waitsForStems: true);
        soundtrack.Cue(LevelLook.Ash, tense: true);
        var buffer = new float[1024];
        var mixing = PerSecondOfSound(rate, buffer, b => soundtrack.MixInto(b));
        figures.Add("mixing the music and the surroundings, a second of sound", mixing, "ms");
        yield return Line("mixing the music and the surroundings", $"{mixing:0.000} ms a second of sound");
        var limiter = new PeakLimiter(rate);
        // The limiter works on the buffer the mixing rounds just used, so its input is what they
        // left there.
        var limiting = PerSecondOfSound(rate, buffer, b => limiter.Process(b));
        yield return Line("the limiter", $"{limiting:0.000} ms a second of sound");
        // A second soundtrack gives the speaker mix a playing position of its own, while the
        // shared library spares another rendering.
        var speakerTrack = new Soundtrack(library, waitsForStems: true);
        speakerTrack.Cue(LevelLook.Ash, tense: true);
        var mix = new SpeakerMix(bank, speakerTrack);
        bank.TryFind(Stockade.Game.Sound.GameSounds.Shot, out var shot);
        var round = 0;
        // The counter runs on through the warm-up, so shots are already sounding when timing
        // starts. At 44,100 Hz a buffer of 1,024 samples lasts about 23 ms, which makes a shot
        // roughly every 46 ms.
        var whole = PerSecondOfSound(rate, buffer, b =>
        {
            // A shot in every other device buffer, as in a fight.
            if (round++ % 2 == 0)
                mix.Start(shot, 1f);
            mix.Render(b);
        });
        figures.Add("the speakers' whole mix, a second of sound", whole, "ms");
        yield return Line("the speakers' whole mix (device thread)", $"{whole:0.000} ms a second of sound, in buffers of {buffer.Length} samples");
        // Calls Render directly, without starting shots, so only rendering is counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            mix.Render(buffer);
        yield return Line("allocated by the speakers' mix", $"{(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0:0.##} B a buffer");
    }

    /// <summary>Milliseconds <paramref name="work"/> takes a second of sound, over 60 s of it after 10 s of warm-up.</summary>
    private static double PerSecondOfSound(int rate, float[] buffer, Action<Span<float>> work)
    {
        // Integer division drops the partial buffer: at 44,100 Hz with 1,024 samples this is 430
        // rounds, and 2,583 for the timed part. The buffer must not be empty, nor longer than 60 s
        // of sound, which would leave no timed round.
        var warmUp = 10 * rate / buffer.Length;
        for (var i = 0; i < warmUp; i++)
            work(buffer);
        var rounds = 60 * rate / buffer.Length;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < rounds; i++)
            work(buffer);
        // Divides by the sound really produced, not by 60: 2,583 rounds of 1,024 samples are 59.98
        // s, so the dropped partial buffer does not skew the result.
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds / (rounds * buffer.Length / (double)rate);
    }

    /// <summary>
    /// Takes a measured value, without interpolating: for 900 values and 0.99 it is index 891, with
    /// eight values above it. The Min keeps a share of 1 on the last value; an empty sequence
    /// throws.
    /// </summary>
    private static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values, not their average: of 20 it is
    /// the eleventh smallest. An empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Pads the description to 58 characters so the figures line up; a longer one is not cut but
    /// pushes its figure to the right.
    /// </summary>
    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-58} {figure}");
}

using System.Diagnostics;
using System.Globalization;
using Stockade.Audio;
using Stockade.Bench.Combat;
using Stockade.Engine;
using Stockade.Engine.Services;

namespace Stockade.Bench.Sound;

/// <summary>
/// The sound's costs: synthesizing the effects at start-up, the samples kept, and what playing
/// allocates, in the combat scene where shots and hits ask for sound every frame. The frame's
/// effects go to a recording in the temporary folder (what --audio-out writes) and, where the
/// machine has an audio device, to the speakers too.
/// </summary>
public static class SoundRun
{
    private const float Frame = 1f / 60f;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 900;

    public static IEnumerable<string> Measure()
    {
        // The first synthesis is what start-up pays: the code is not compiled yet.
        var start = Stopwatch.GetTimestamp();
        var bank = SoundBank.Synthesize();
        var cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var warm = new double[20];
        for (var i = 0; i < warm.Length; i++)
        {
            start = Stopwatch.GetTimestamp();
            SoundBank.Synthesize();
            warm[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var seconds = bank.PcmBytes / 2.0 / bank.SampleRate;
        yield return Line("synthesis of every effect at start-up",
            $"{cold:0.0} ms the first time, {Median(warm):0.0} ms median once compiled");
        yield return Line("samples kept",
            $"{bank.Names.Count} effects, {seconds:0.00} s, {bank.PcmBytes / 1024.0:0.0} KiB of 16-bit PCM at {bank.SampleRate} Hz " +
            $"(longest {bank.LongestLength / (double)bank.SampleRate:0.00} s)");

        var sounds = new FrameSounds();
        var platform = Platform.InMemory(sound: sounds);
        var log = new RecordingLog();
        var speakers = RaylibSoundPlayer.OpenDevice(log);
        var wav = Path.Combine(Path.GetTempPath(), $"stockade-sound-bench-{Environment.ProcessId}.wav");
        using var output = new SoundOutput(sounds, bank, log, speakers ? new RaylibSoundPlayer(bank) : null, WavRecorder.Start(wav, bank));
        using var world = CombatWorld.Build(platform: platform);
        Frames(world, sounds, output, WarmUpFrames);
        var (frameBytes, playBytes, played) = Frames(world, sounds, output, MeasuredFrames);
        yield return Line("effects played a frame in full fight",
            $"{played.Average():0.0} mean, {played.Max()} at most, " +
            (speakers ? "to the speakers and a recording" : "to a recording (no audio device here)"));
        yield return Line("allocated per frame by playing them",
            $"{Median(playBytes.Select(b => (double)b)):0} B median, {playBytes.Average():0.0} B mean, {playBytes.Max()} B at most");
        yield return Line("allocated per combat frame, playing included",
            $"{Median(frameBytes.Select(b => (double)b)):0} B median (the scene's own; see the combat bench)");
        output.Finish(world.Engine.Clock.TimeAsDouble, TextWriter.Null);
        File.Delete(wav);

        // Asking: the game's side, many times a frame.
        const int Asks = 100_000;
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

    private static (long[] FrameBytes, long[] PlayBytes, int[] Played) Frames(CombatWorld world, FrameSounds sounds, SoundOutput output, int frames)
    {
        var frameBytes = new long[frames];
        var playBytes = new long[frames];
        var played = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Engine.RunFrame(Frame);
            played[i] = sounds.Requested.Length;
            var playing = GC.GetAllocatedBytesForCurrentThread();
            output.EndFrame(world.Engine.Clock.TimeAsDouble);
            var after = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = after - before;
            playBytes[i] = after - playing;
            world.SendBackArrived();
        }
        return (frameBytes, playBytes, played);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-58} {figure}");
}

/*
 * Checks the sound recording by playing effects at known game times, finishing the file and
 * reading its samples back. The first three tests drive WavRecorder directly, and the last goes
 * through FrameSounds and SoundOutput, which gather the sounds of a frame and pass them on at
 * EndFrame. Finish has to come before the file is read, because only then does the recording take
 * its place at WavPath. The effects in Bank are shared and only read, while each test has a folder
 * of its own.
 */
using Stockade.Audio;
using Stockade.Audio.Synthesis;
using Stockade.Engine.Services;

namespace Stockade.Host.Tests;

/// <summary>What the recorder and the host's per-frame playing make of the effects, read back from the file.</summary>
public sealed class SoundRecordingTests : IDisposable
{
    /// <summary>
    /// A low, round rate keeps the arithmetic plain: a time in seconds times 8000 is a sample
    /// index, so 0.25 s is sample 2000.
    /// </summary>
    private const int Rate = 8000;

    // A block held at 0.6 of full scale for 10 ms (its rise and fall take a sample each), and a longer quiet one.
    private static readonly SoundBank Bank = SoundBank.Synthesize(
    [
        new SoundEffect("block", 0.6f, [new Voice { Wave = Waveform.Square, Pitch = 1, Length = 0.01f, Attack = 1f / Rate, Hold = 0.01f }]),
        new SoundEffect("long", 0.2f, [new Voice { Pitch = 500, Length = 0.05f }]),
    ], Rate);

    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string WavPath => Path.Combine(folder.Root, "out", "run.wav");

    /// <summary>
    /// Throws on a name the bank does not have, so a misspelt effect stops the test instead of
    /// recording something else.
    /// </summary>
    private static int Index(string name) => Bank.TryFind(name, out var index) ? index : throw new ArgumentException(name);

    [Fact]
    public void Each_effect_starts_at_the_sample_of_its_game_time_and_effects_that_overlap_past_full_scale_are_turned_down_not_clipped()
    {
        using var recorder = WavRecorder.Start(WavPath, Bank);

        recorder.Play(Index("block"), 1f, 0.25);
        recorder.Play(Index("block"), 0.5f, 0.5);
        recorder.Play(Index("block"), 1f, 0.75);
        recorder.Play(Index("block"), 1f, 0.75);
        recorder.Finish(1.0);
        var wav = WavReading.Read(WavPath);

        Assert.Equal((Rate, Rate), (wav.SampleRate, wav.Samples.Length));
        var block = Bank.Samples(Index("block")).ToArray();
        short[] At(int start) => wav.Samples[start..(start + block.Length)];
        Assert.Equal(block, At(2000));
        // Halving an odd sample leaves a fraction that has to be rounded, so a difference of one
        // step is allowed.
        Assert.Equal(block.Select(s => s / 2.0), At(4000).Select(s => (double)s), new Within(1));
        // Two blocks together would be 1.2 of full scale: the limiter holds them at its ceiling, the block's shape kept.
        var limited = At(6000).Select(s => (double)s).ToArray();
        Assert.InRange(limited.Max(Math.Abs), 0.88 * short.MaxValue, PeakLimiter.DefaultCeiling * short.MaxValue + 1);
        // Two blocks add up to 1.2, so scaling by the ceiling over 1.2 brings the sum down to the
        // ceiling. The first 20 samples (2.5 ms) are left out, and the rest may differ by 2% of
        // full scale.
        Assert.Equal(block.Select(s => s * 2 * PeakLimiter.DefaultCeiling / 1.2).Skip(20), limited.Skip(20), new Within(0.02 * short.MaxValue));
        bool InABlock(int i) => new[] { 2000, 4000, 6000 }.Any(start => i >= start && i < start + block.Length);
        // Outside the blocks the samples must be exactly zero, so neither an effect nor the
        // limiter may leave anything behind.
        Assert.All(wav.Samples.Where((_, i) => !InABlock(i)), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_recording_goes_on_past_the_end_of_the_run_until_its_last_effect_has_rung_out()
    {
        using var recorder = WavRecorder.Start(WavPath, Bank);

        recorder.Play(Index("long"), 1f, 0.49);
        recorder.Finish(0.5);

        // The effect starts at 0.49 × 8000 = 3920 and lasts about 400 samples, well past sample
        // 4000 where the run ends.
        Assert.Equal(3920 + Bank.Samples(Index("long")).Length, WavReading.Read(WavPath).Samples.Length);
    }

    [Fact]
    public void The_file_is_replaced_only_when_the_recording_is_finished_and_a_recording_given_up_leaves_the_old_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(WavPath)!);
        File.WriteAllText(WavPath, "an earlier run");

        // Disposed without Finish, which is how a recording is given up.
        using (var recorder = WavRecorder.Start(WavPath, Bank))
            recorder.Play(Index("long"), 1f, 0.1);
        var afterGivingUp = File.ReadAllText(WavPath);
        using (var recorder = WavRecorder.Start(WavPath, Bank))
        {
            recorder.Play(Index("long"), 1f, 0.1);
            // Read before Finish, to show that an unfinished recording has not touched the old
            // file.
            var during = File.ReadAllText(WavPath);
            recorder.Finish(0.2);
            Assert.Equal("an earlier run", during);
        }

        Assert.Equal("an earlier run", afterGivingUp);
        // 0.2 s is 1600 samples. The effect starts at 800 and is over by about 1200, so here the
        // end of the run sets the length.
        Assert.Equal(1600, WavReading.Read(WavPath).Samples.Length);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(WavPath)!, "*.tmp"));
    }

    [Fact]
    public void An_effect_asked_for_twice_in_a_frame_is_played_once_and_again_in_the_next_frame_at_the_volumes_of_its_frame()
    {
        var sounds = new FrameSounds();
        var log = new RecordingLog();
        var recorder = WavRecorder.Start(WavPath, Bank);
        using var output = new SoundOutput(sounds, Bank, log, recorder: recorder);

        sounds.Play("block");
        sounds.Play("block");
        sounds.Play("nothing known");
        output.EndFrame(0.25);
        // Set after the first frame has ended, so it may affect only the second block.
        sounds.Volumes.Master = 0.5f;
        sounds.Play("block");
        sounds.Play("nothing known");
        output.EndFrame(0.5);
        Assert.True(output.Finish(0.75, TextWriter.Null));
        var wav = WavReading.Read(WavPath);

        // Both samples lie 40 samples (5 ms) into a block, where it is held level. Had the first
        // frame played its block twice, the sum would have been well above 0.6.
        Assert.Equal([0.6 * short.MaxValue, 0.3 * short.MaxValue], new[] { wav.Samples[2040], wav.Samples[4040] }.Select(s => (double)s), new Within(1));
        Assert.Equal(["warning: the game asked for the sound 'nothing known', which it has no sound for; it stays silent"], log.Messages);
    }

    private sealed class Within(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}

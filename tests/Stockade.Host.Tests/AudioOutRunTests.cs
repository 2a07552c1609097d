using Stockade.Audio;
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Sound;

namespace Stockade.Host.Tests;

/// <summary>--audio-out on headless runs of the shipped first level, read back sample by sample.</summary>
public sealed class AudioOutRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string WavPath => Path.Combine(folder.Root, "run.wav");

    [Fact]
    public void A_run_that_harvests_and_fights_records_every_effect_the_game_asked_for_at_the_game_time_of_its_frame()
    {
        // The lessons are done, so the first wave comes at its time, not when the lessons let it.
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 } }""");
        folder.WriteScript("""
            { "actions": [
                { "at": 1, "click": "Start Button" },
                { "at": 1.5, "walkTo": "Tree 1", "within": 1.2, "giveUpAfter": 10 }
            ] }
            """);
        var asked = new List<(double Time, string Effect)>();

        PlayFolder.RunHeadless(engine =>
            {
                foreach (var effect in ((FrameSounds)engine.Platform.Sound).Requested)
                    asked.Add((engine.Clock.TimeAsDouble, effect));
            },
            "--headless", "--seconds", "19", "--seed", "1", "--prefs", folder.SavePath, "--input", folder.ScriptPath, "--audio-out", WavPath);
        var wav = WavReading.Read(WavPath);

        Assert.Equal(19 * SoundBank.DefaultSampleRate, wav.Samples.Length);
        Assert.Equal(Button.ClickSound, asked[0].Effect);
        Assert.InRange(asked[0].Time, 1.0, 1.0 + 1.0 / 60 + 1e-9);
        // Standing at the tree, the character meets the first wave there.
        Assert.Superset(new HashSet<string> { GameSounds.Chop, GameSounds.DropStored, GameSounds.WaveStart, GameSounds.Shot, GameSounds.Hit,
            GameSounds.EnemyDeath }, asked.Select(a => a.Effect).ToHashSet());
        Assert.True(Array.FindIndex(wav.Samples, s => s != 0) / (double)wav.SampleRate - asked[0].Time is >= 0 and < 0.001,
            "the first sound heard is the click");
        // Each effect added in where its frame ended, nothing else: the same timeline mixed here.
        var expected = Mixed(asked, wav.Samples.Length);
        var worst = Enumerable.Range(0, expected.Length).Max(i => Math.Abs(expected[i] - wav.Samples[i]));
        Assert.True(worst <= 1, $"the recording differs from the effects asked for by up to {worst}");
    }

    [Fact]
    public void An_idle_run_records_silence_as_long_as_the_run()
    {
        var (code, output, errors) = PlayFolder.Run("--headless", "--seconds", "2.5", "--prefs", folder.SavePath, "--audio-out", WavPath);

        Assert.Equal((0, ""), (code, errors));
        Assert.Contains($"sound written to {WavPath}", output);
        var wav = WavReading.Read(WavPath);
        Assert.Equal(2.5 * SoundBank.DefaultSampleRate, wav.Samples.Length);
        Assert.All(wav.Samples, s => Assert.Equal(0, s));
    }

    private static int[] Mixed(List<(double Time, string Effect)> asked, int length)
    {
        var bank = SoundBank.Synthesize();
        var mix = new double[length];
        foreach (var (time, effect) in asked)
        {
            Assert.True(bank.TryFind(effect, out var index), effect);
            var samples = bank.Samples(index);
            var start = (int)Math.Round(time * bank.SampleRate);
            for (var i = 0; i < samples.Length && start + i < length; i++)
                mix[start + i] += samples[i];
        }
        return mix.Select(m => (int)Math.Clamp(Math.Round(m), short.MinValue, short.MaxValue)).ToArray();
    }
}

using Stockade.Audio;
using Stockade.Audio.Music;
using Stockade.Engine.Services;
using Stockade.Game.Reader;
using Stockade.Reading;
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
    public void A_run_that_harvests_and_fights_records_every_effect_the_game_asked_for_over_the_music_its_frames_cued()
    {
        // The lessons are done, so the first wave comes at its time, not when the lessons let it.
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 } }""");
        folder.WriteScript("""
            { "actions": [
                { "at": 1, "click": "Start Button" },
                { "at": 1.5, "walkTo": "Tree 1", "within": 1.2, "giveUpAfter": 10 }
            ] }
            """);
        var frames = new List<(double Time, string[] Effects, LevelLook Look, bool Tense)>();
        MusicCue? cue = null;

        PlayFolder.RunHeadless(engine =>
            {
                cue ??= new MusicCue(new GameReader(engine));
                var (look, tense) = cue.Read();
                frames.Add((engine.Clock.TimeAsDouble, ((FrameSounds)engine.Platform.Sound).Requested.ToArray(), look, tense));
            },
            "--headless", "--seconds", "19", "--seed", "1", "--prefs", folder.SavePath, "--input", folder.ScriptPath, "--audio-out", WavPath);
        var wav = WavReading.Read(WavPath);

        Assert.Equal(19 * SoundBank.DefaultSampleRate, wav.Samples.Length);
        var asked = frames.SelectMany(f => f.Effects.Select(e => (f.Time, Effect: e))).ToList();
        Assert.Equal(Button.ClickSound, asked[0].Effect);
        Assert.InRange(asked[0].Time, 1.0, 1.0 + 1.0 / 60 + 1e-9);
        // Standing at the tree, the character meets the first wave there, and the music turns tense.
        Assert.Superset(new HashSet<string> { GameSounds.Chop, GameSounds.DropStored, GameSounds.WaveStart, GameSounds.Shot, GameSounds.Hit,
            GameSounds.EnemyDeath }, asked.Select(a => a.Effect).ToHashSet());
        Assert.Contains(frames, f => f.Tense);
        Assert.All(frames, f => Assert.Equal(LevelLook.Meadow, f.Look));
        // The same frames played into a recorder here give the same file: each effect where its frame
        // ended, over the music as each frame cued it.
        var expected = Replayed(frames, Path.Combine(folder.Root, "replayed.wav"));
        Assert.Equal(expected.Length, wav.Samples.Length);
        Assert.True(expected.AsSpan().SequenceEqual(wav.Samples), "the recording is not the frames' effects over their music");
        Assert.DoesNotContain(wav.Samples, s => Math.Abs((int)s) >= short.MaxValue);
    }

    [Fact]
    public void An_idle_run_records_the_calm_music_as_long_as_the_run()
    {
        var (code, output, errors) = PlayFolder.Run("--headless", "--seconds", "2.5", "--prefs", folder.SavePath, "--audio-out", WavPath);

        Assert.Equal((0, ""), (code, errors));
        Assert.Contains($"sound written to {WavPath}", output);
        var wav = WavReading.Read(WavPath);
        Assert.Equal(2.5 * SoundBank.DefaultSampleRate, wav.Samples.Length);
        // Past the music's first fade in, never silent.
        var second = wav.Samples[SoundBank.DefaultSampleRate..(2 * SoundBank.DefaultSampleRate)];
        Assert.InRange(Math.Sqrt(second.Average(s => (double)s * s)) / short.MaxValue, 0.02, 0.2);
    }

    private static short[] Replayed(List<(double Time, string[] Effects, LevelLook Look, bool Tense)> frames, string path)
    {
        var bank = SoundBank.Synthesize();
        var soundtrack = new Soundtrack(new StemLibrary(bank.SampleRate), waitsForStems: true);
        using (var recorder = WavRecorder.Start(path, bank, soundtrack))
        {
            foreach (var (time, effects, look, tense) in frames)
            {
                soundtrack.Cue(look, tense);
                foreach (var effect in effects)
                {
                    Assert.True(bank.TryFind(effect, out var index), effect);
                    recorder.Play(index, 1f, time);
                }
                recorder.Advance(time);
            }
            recorder.Finish(frames[^1].Time);
        }
        return WavReading.Read(path).Samples;
    }
}

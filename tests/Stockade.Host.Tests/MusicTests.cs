/*
 * Checks the generated music by measuring its samples. Stems come from a shared StemLibrary, and a
 * Soundtrack mixes them after Cue has named the land and the mood. Mixed pulls a number of seconds
 * out of it, and each further call goes on from where the last one stopped, so the order of cues
 * and mixes is the test's timeline. The loudness helpers turn samples into levels, and the
 * PeakLimiter is tested alone on made-up signals.
 */
using Stockade.Audio;
using Stockade.Audio.Music;
using Stockade.Reading;

namespace Stockade.Host.Tests;

/// <summary>The lands' music and surroundings as the players mix them, read sample by sample.</summary>
public class MusicTests
{
    private const int Rate = SoundBank.DefaultSampleRate;

    // Rendered once for every test here: each land takes a few tenths of a second.
    private static readonly StemLibrary Library = new(Rate);

    public static TheoryData<LevelLook> EveryLook => new(Enum.GetValues<LevelLook>());

    /// <summary>
    /// Pairs every land with its calm theme (false) and its tense one (true), so a land added to
    /// the enum is covered without a change here.
    /// </summary>
    public static TheoryData<LevelLook, bool> EveryTheme
    {
        get
        {
            var themes = new TheoryData<LevelLook, bool>();
            foreach (var look in Enum.GetValues<LevelLook>())
            {
                themes.Add(look, false);
                themes.Add(look, true);
            }
            return themes;
        }
    }

    [Theory]
    [MemberData(nameof(EveryTheme))]
    public async Task A_theme_going_round_twice_is_never_silent_for_longer_than_the_rests_it_is_written_with(LevelLook look, bool tense)
    {
        var score = LookScore.For(look);
        var tune = tense ? ThemeComposer.Tense(score) : ThemeComposer.Calm(score);
        var stems = await Library.Get(look);
        var loop = tense ? stems.Tense : stems.Calm;

        // Twice round, so that a gap at the seam shows.
        var silence = LongestSilence([.. loop, .. loop]);

        // The 0.02 s of slack is two of the 10 ms windows in which silence is measured.
        Assert.True(silence <= tune.LongestRest + 0.02f, $"{silence:0.00} s of silence in a theme whose longest rest is {tune.LongestRest:0.00} s");
        // The two themes of a land must be equally long, so that one position fits both when they
        // are mixed.
        Assert.Equal(loop.Length, stems.Calm.Length);
    }

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void The_tense_theme_rises_while_raiders_are_out_and_is_louder_in_every_second_of_the_wave_than_the_calm_before_it(LevelLook look)
    {
        // Tells the soundtrack to wait for its stems, so the measured seconds do not depend on how
        // fast they are rendered.
        var soundtrack = new Soundtrack(Library, waitsForStems: true);

        soundtrack.Cue(look, tense: false);
        var calm = Mixed(soundtrack, seconds: 20);
        soundtrack.Cue(look, tense: true);
        var wave = Mixed(soundtrack, seconds: 20);

        // After the land's fade in, and after the tense theme's rise.
        var calmSeconds = SecondsRms(calm).Skip(2).ToArray();
        var waveSeconds = SecondsRms(wave).Skip(3).ToArray();
        Assert.Equal(1f, soundtrack.Tension);
        // The quietest second of the wave is held against the loudest calm one, which is stricter
        // than comparing averages.
        Assert.True(waveSeconds.Min() > calmSeconds.Max(),
            $"the quietest second of the wave ({waveSeconds.Min():0.000}) is not louder than the loudest calm one ({calmSeconds.Max():0.000})");
    }

    [Fact]
    public async Task A_new_land_fades_the_old_one_out_then_comes_in_from_its_start_and_the_volume_follows_the_gain()
    {
        var soundtrack = new Soundtrack(Library, waitsForStems: true);
        soundtrack.Cue(LevelLook.Meadow, tense: false);
        // Three seconds take the first land past its fade in, so the change starts from music at
        // full level.
        Mixed(soundtrack, seconds: 3);

        soundtrack.Cue(LevelLook.Ash, tense: false);
        var change = Mixed(soundtrack, seconds: 4);
        soundtrack.Gain = 0.25f;
        var quieter = Mixed(soundtrack, seconds: 4);

        var ash = await Library.Get(LevelLook.Ash);
        // The old land is gone after its fade; the new one starts at its first sample, fading in over as long.
        var start = (int)(1.5 * Rate);
        // Just before the new land starts, the old one must have faded to almost nothing.
        Assert.InRange(Math.Abs(change[start - 2]), 0, 0.01f);
        // Two seconds after the start the 1.5 s fade in is over, so the samples can be compared
        // with the plain stems.
        var fadedIn = change[(start + 2 * Rate)..(start + 2 * Rate + 100)];
        // The same offset of two seconds is used in the stems, which holds only if the new land
        // began at its first sample.
        var expected = Enumerable.Range(2 * Rate, 100).Select(i => ash.Calm[i] + ash.Ambience[i]).ToArray();
        Assert.Equal(expected, fadedIn, (a, b) => MathF.Abs(a - b) < 1e-4f);
        // A quarter of the gain, once it has glided there: a quarter of the music.
        var playedBefore = change.Length - start;
        var turnedDown = quieter[Rate..(Rate + 100)];
        // The first mix played 4 - 1.5 = 2.5 s of the new land. One more second lets the gain
        // settle, so the comparison starts 3.5 s into the stems.
        var quarter = Enumerable.Range(playedBefore + Rate, 100).Select(i => 0.25f * (ash.Calm[i] + ash.Ambience[i])).ToArray();
        Assert.Equal(quarter, turnedDown, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    /// <summary>
    /// Each signal gives a sample for an index, with full scale at 1. They mix steady loudness with
    /// sudden steps and a lone spike, since a limiter may handle one and fail on the other.
    /// </summary>
    public static TheoryData<string, Func<int, float>> HotMixes => new()
    {
        { "a sine at three times full scale", i => 3f * MathF.Sin(i * 0.05f) },
        { "a square at twice full scale", i => i % 200 < 100 ? 2f : -2f },
        { "silence, then a step to four times full scale", i => i < 5000 ? 0f : 4f },
        { "one spike of fifty times full scale on a quiet tone", i => i == 3000 ? 50f : 0.3f * MathF.Sin(i * 0.1f) },
        { "loud noise", i => ((i * 1103515245 + 12345) >> 8 & 0xFFFF) / 32768f * 2.5f - 2.5f },
    };

    [Theory]
    [MemberData(nameof(HotMixes))]
    public void The_limiter_leaves_no_sample_at_full_scale_however_hot_the_mix_and_turns_it_down_smoothly(string mix, Func<int, float> signal)
    {
        var limiter = new PeakLimiter(Rate);
        var input = Enumerable.Range(0, 20_000).Select(signal).ToArray();
        // Process works in place, so a copy is handed over and the input is kept to work out the
        // gain.
        var output = input.ToArray();

        limiter.Process(output);

        // Samples are scaled as 16-bit ones: 1.0 becomes 32768 and fails, 0.9999 becomes 32765 and
        // passes.
        var samples = output.Select(s => (int)MathF.Round(s * 32768)).ToArray();
        Assert.True(samples.All(s => Math.Abs(s) < short.MaxValue), $"{mix}: {samples.Count(s => Math.Abs(s) >= short.MaxValue)} samples at full scale");
        // The gain each sample was given moves by small steps: a turn-down, not a clip.
        var gains = Enumerable.Range(limiter.Latency, input.Length - limiter.Latency)
            .Where(i => MathF.Abs(input[i - limiter.Latency]) > 0.05f)
            .Select(i => (Index: i, Gain: output[i] / input[i - limiter.Latency])).ToArray();
        // The filter above drops samples near zero, where dividing gives no steady gain. Pairs
        // with a gap between them are skipped, so just true neighbours are compared.
        var jumps = gains.Zip(gains.Skip(1)).Where(p => p.Second.Index == p.First.Index + 1).Select(p => MathF.Abs(p.Second.Gain - p.First.Gain));
        Assert.True(jumps.Max() < 0.02f, $"{mix}: the gain jumps by {jumps.Max():0.000} between two samples");
    }

    [Fact]
    public void The_limiter_leaves_a_mix_under_its_ceiling_as_it_was_only_later()
    {
        var limiter = new PeakLimiter(Rate);
        var input = Enumerable.Range(0, 5000).Select(i => 0.85f * MathF.Sin(i * 0.07f)).ToArray();
        var output = input.ToArray();

        limiter.Process(output);

        // The output lags by Latency samples, so its start is skipped and the input's end is left
        // off. The rest must match exactly, with no tolerance.
        Assert.Equal(input[..^limiter.Latency], output[limiter.Latency..]);
    }

    private static float[] Mixed(Soundtrack soundtrack, int seconds)
    {
        var mix = new float[seconds * Rate];
        // In pieces the size a device asks for.
        for (var at = 0; at < mix.Length; at += 1024)
            soundtrack.MixInto(mix.AsSpan(at, Math.Min(1024, mix.Length - at)));
        return mix;
    }

    /// <summary>
    /// Cuts the mix into whole seconds; a part of a second at the end is left out.
    /// </summary>
    private static IEnumerable<double> SecondsRms(float[] mix) =>
        Enumerable.Range(0, mix.Length / Rate).Select(s => Rms(mix[(s * Rate)..((s + 1) * Rate)]));

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>The longest run of 10 ms windows under -60 dB of full scale, in seconds.</summary>
    private static float LongestSilence(float[] samples)
    {
        // A hundredth of the sample rate is 10 ms of samples.
        const int Window = Rate / 100;
        int longest = 0, run = 0;
        // A last piece shorter than a window is not measured.
        for (var at = 0; at + Window <= samples.Length; at += Window)
        {
            // An RMS of 0.001 is -60 dB. One louder window sets the run back to 0, so separate
            // rests do not add up.
            run = Rms(samples[at..(at + Window)]) < 0.001 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        // Windows become samples and then seconds: a run of 30 windows gives 0.3 s.
        return longest * Window / (float)Rate;
    }
}

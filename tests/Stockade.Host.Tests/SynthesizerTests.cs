/*
 * Renders the game's sound effects in memory and checks the samples themselves, with no audio
 * device. One bank, synthesized once and shared by the tests, is held against the effect table and
 * the names the game and its controls ask for. Two further tests call the synthesizer directly
 * with effects made up on the spot, to measure pitch and to see silence refused.
 */
using Stockade.Audio;
using Stockade.Audio.Synthesis;
using Stockade.Engine.UI;
using Stockade.Game.Sound;

namespace Stockade.Host.Tests;

public class SynthesizerTests
{
    private static readonly SoundBank Bank = SoundBank.Synthesize();

    public static TheoryData<string> EveryEffect => new(GameSounds.All.Append(Button.ClickSound).Append(UISystem.FocusSound));

    [Theory]
    [MemberData(nameof(EveryEffect))]
    public void Every_effect_the_game_asks_for_renders_to_sound_at_its_peak_without_clipping_and_without_a_click_at_either_end(string name)
    {
        Assert.True(Bank.TryFind(name, out var index), $"no sound for '{name}'");
        var recipe = SoundEffects.All.Single(e => e.Name == name);
        var samples = Bank.Samples(index).ToArray();

        var peak = samples.Max(s => Math.Abs((int)s));
        // The cast truncates, so one step either way is allowed: a recipe peak of 0.5 gives 16383
        // and accepts 16382 to 16384.
        Assert.InRange(peak, (int)(recipe.Peak * short.MaxValue) - 1, (int)(recipe.Peak * short.MaxValue) + 1);
        Assert.True(peak < short.MaxValue, $"'{name}' reaches full scale");
        Assert.Equal((int)MathF.Ceiling(recipe.Length * Bank.SampleRate), samples.Length);
        // A jump from or to silence is heard as a click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, peak / 20);
        Assert.InRange(samples.TakeLast(8).Max(s => Math.Abs((int)s)), 0, peak / 20);
    }

    [Fact]
    public void The_table_holds_exactly_the_effects_the_game_and_its_controls_ask_for_and_renders_the_same_at_every_start()
    {
        var again = SoundBank.Synthesize();

        // Both sides are sorted, so table order is free, but a missing, surplus or doubled name
        // fails.
        Assert.Equal(GameSounds.All.Append(Button.ClickSound).Append(UISystem.FocusSound).Order(), Bank.Names.Order());
        Assert.All(Enumerable.Range(0, Bank.Names.Count), i => Assert.True(Bank.Samples(i).SequenceEqual(again.Samples(i)), Bank.Names[i]));
    }

    [Theory]
    [InlineData("Sine", 440f, 0f, 440f, 440f)]
    [InlineData("Square", 220f, 880f, 220f, 880f)]
    [InlineData("Saw", 1000f, 250f, 1000f, 250f)]
    public void A_voice_sounds_at_its_pitch_and_glides_to_its_end_pitch(string wave, float pitch, float end, float heardFirst, float heardLast)
    {
        var voice = new Voice { Wave = Enum.Parse<Waveform>(wave), Pitch = pitch, PitchEnd = end, Length = 1f, Attack = 0.001f, Hold = 1f };
        var samples = Synthesizer.Render(new SoundEffect("tone", 0.5f, [voice]), 22050);

        // Crossings of zero in a tenth of a second at either end: two a period.
        double Pitch(int from) => Enumerable.Range(from, 2205).Count(i => samples[i] < 0 != samples[i + 1] < 0) / 2.0 / 0.1;
        // A glide is already under way inside the window, so the bounds lean towards the other
        // end: 220 Hz accepts 198 to 253.
        Assert.InRange(Pitch(50), heardFirst * 0.9, heardFirst * 1.15);
        Assert.InRange(Pitch(samples.Length - 2205 - 50), heardLast * 0.85, heardLast * 1.1);
    }

    [Fact]
    public void An_effect_that_renders_to_silence_is_refused_by_name()
    {
        var silent = new SoundEffect("hush", 0.5f, [new Voice { Gain = 0 }]);

        var refusal = Assert.Throws<ArgumentException>(() => Synthesizer.Render(silent, 22050));
        Assert.Contains("'hush'", refusal.Message);
    }
}

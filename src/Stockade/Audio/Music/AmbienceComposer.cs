/*
 * Turns a land into a list of voices that LookStems renders once, on a worker thread, into the
 * ambience loop. Compose picks the land's recipe and passes one seeded random source by reference
 * through Swells, which lays down the continuous noise, and Calls, which scatters single sounds
 * over it. Both append to the same list and may let voices ring past the end of the bed, since
 * LoopRenderer folds that overhang back onto the start. The order of draws is part of the result:
 * a step added or moved changes what later steps draw.
 */
using Stockade.Audio.Synthesis;
using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// The sound of a land's surroundings, quiet under its music: swells of filtered noise for wind,
/// surf and still water, and the small things that live there (birds, frogs, gulls, ice, embers)
/// scattered by a seed. Each bed goes round every <see cref="Length"/> seconds.
/// </summary>
internal static class AmbienceComposer
{
    /// <summary>
    /// Soundtrack keeps a separate position for the bed, so this need not match the themes:
    /// Meadow's theme is 64 beats at 96 a minute, 40 seconds, and the two line up again after 120.
    /// </summary>
    public const float Length = 24f;

    private const float White = 1e6f;

    public static Tune Compose(LevelLook look)
    {
        // The seed depends on the land alone, so a land gets the same bed on every run. It uses
        // the enum's number, so reordering LevelLook would change the beds.
        var random = new TuneRandom(0xA3B1E000u + (uint)look);
        var voices = new List<Voice>();
        switch (look)
        {
            case LevelLook.Marsh:
                Swells(voices, ref random, period: 5, low: 220, high: 420, gain: 0.5f, FilterKind.LowPass);
                Calls(voices, ref random, count: 9, (at, r) => Frog(at, ref r));
                Calls(voices, ref random, count: 5, (at, r) => new Voice
                {
                    Pitch = r.Between(4200, 5200), Start = at, Length = r.Between(2, 4), Attack = 0.8f, Hold = 0.5f,
                    Gain = 0.05f, VibratoRate = 38, VibratoDepth = 0.4f,
                });
                break;
            case LevelLook.Frost:
                Swells(voices, ref random, period: 6, low: 600, high: 1500, gain: 0.6f, FilterKind.BandPass, resonance: 3);
                Calls(voices, ref random, count: 4, (at, r) => new Voice
                {
                    Pitch = r.Between(800, 1100), PitchEnd = r.Between(1100, 1400), Start = at, Length = 3, Attack = 1.2f, Hold = 0.4f,
                    Gain = 0.04f, VibratoRate = 0.7f, VibratoDepth = 0.5f,
                });
                Calls(voices, ref random, count: 12, (at, r) => new Voice
                {
                    Wave = Waveform.Noise, Pitch = White, Start = at, Length = 0.012f, Attack = 0.0005f, Curve = 3, Gain = 0.25f,
                    Filter = FilterKind.HighPass, Cutoff = 5000,
                });
                break;
            case LevelLook.Islands:
                Swells(voices, ref random, period: 6, low: 400, high: 1600, gain: 0.8f, FilterKind.LowPass);
                Calls(voices, ref random, count: 5, (at, r) => new Voice
                {
                    Wave = Waveform.Saw, Pitch = r.Between(1300, 1600), PitchEnd = r.Between(800, 1000), Start = at, Length = 0.35f,
                    Attack = 0.03f, Curve = 1.5f, Gain = 0.1f, Filter = FilterKind.BandPass, Cutoff = 1600, Resonance = 2,
                });
                break;
            case LevelLook.Dunes:
                Swells(voices, ref random, period: 7, low: 150, high: 380, gain: 0.7f, FilterKind.LowPass);
                // Gains only set the balance within a land, because LoopRenderer scales the
                // finished loop as a whole: this hiss has about a sixth of the low wind's gain.
                Swells(voices, ref random, period: 5, low: 5000, high: 7000, gain: 0.12f, FilterKind.HighPass);
                break;
            case LevelLook.Ash:
                Swells(voices, ref random, period: 8, low: 60, high: 120, gain: 0.9f, FilterKind.LowPass);
                // About six starts a second on average over 24 seconds; nothing spaces them, so
                // they can bunch up or overlap.
                Calls(voices, ref random, count: 140, (at, r) => new Voice
                {
                    Wave = Waveform.Noise, Pitch = White, Start = at, Length = r.Between(0.004f, 0.02f), Attack = 0.0005f, Curve = 3,
                    Gain = r.Between(0.15f, 0.4f), Filter = FilterKind.HighPass, Cutoff = 2500,
                });
                Calls(voices, ref random, count: 10, (at, r) => new Voice
                {
                    Pitch = r.Between(90, 140), PitchEnd = r.Between(250, 380), Start = at, Length = 0.12f, Attack = 0.01f, Gain = 0.2f,
                });
                break;
            // Meadow lands here, as does a value outside the enum, matching the fallback in
            // LookScore.For.
            default:
                Swells(voices, ref random, period: 6, low: 350, high: 900, gain: 0.35f, FilterKind.BandPass);
                Calls(voices, ref random, count: 10, (at, r) => Bird(at, ref r));
                break;
        }
        return new Tune(voices, Length);
    }

    /// <summary>Overlapping swells of noise, each rising and falling over about two periods, its filter opening as it rises.</summary>
    private static void Swells(List<Voice> voices, ref TuneRandom random, float period, float low, float high, float gain,
        FilterKind filter, float resonance = 0.8f)
    {
        // A period of 5 gives swells at 0, 5, 10, 15 and 20; the last, 11 seconds long, runs past
        // 24 and covers the start of the next round.
        for (var at = 0f; at < Length; at += period)
        {
            // Starts lie at most 1.2 periods apart, so 2.2 periods of length keeps neighbours
            // overlapping despite the random delay.
            var length = period * 2.2f;
            voices.Add(new Voice
            {
                Wave = Waveform.Noise, Pitch = White, Start = at + random.Between(0, period * 0.2f), Length = length,
                Attack = length * 0.45f, Curve = 1.3f, Gain = gain * random.Between(0.7f, 1f),
                Filter = filter, Cutoff = low, CutoffEnd = random.Chance(0.5f) ? high : (low + high) / 2, Resonance = resonance,
            });
        }
    }

    /// <summary>A few calls of one kind at random times through the bed.</summary>
    private static void Calls(List<Voice> voices, ref TuneRandom random, int count, Func<float, TuneRandom, Voice> call)
    {
        for (var i = 0; i < count; i++)
        {
            var at = random.Between(0, Length);
            // Each call gets its own source, seeded by one draw, so a recipe can draw more or
            // fewer values without shifting the calls after it.
            voices.Add(call(at, new TuneRandom(random.NextBits())));
        }
    }

    /// <summary>
    /// The two pitch ranges do not meet, so a chirp rises whatever is drawn.
    /// </summary>
    private static Voice Bird(float at, ref TuneRandom random) => new()
    {
        Pitch = random.Between(2400, 3200), PitchEnd = random.Between(3300, 4200), Start = at, Length = random.Between(0.07f, 0.14f),
        Attack = 0.01f, Curve = 1.5f, Gain = 0.18f, VibratoRate = 25, VibratoDepth = 0.8f,
    };

    /// <summary>
    /// The ranges meet only at 85, so the croak does not rise.
    /// </summary>
    private static Voice Frog(float at, ref TuneRandom random) => new()
    {
        Wave = Waveform.Square, Duty = 0.2f, Pitch = random.Between(85, 120), PitchEnd = random.Between(70, 85), Start = at,
        Length = 0.09f, Attack = 0.005f, Gain = 0.22f, Filter = FilterKind.LowPass, Cutoff = 700, Resonance = 2,
    };
}

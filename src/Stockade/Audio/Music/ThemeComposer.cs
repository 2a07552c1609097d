using Stockade.Audio.Synthesis;

namespace Stockade.Audio.Music;

/// <summary>
/// Writes a land's two themes from its score: sixteen bars of four beats going round its chords,
/// two bars to a chord, the third phrase of four bars on the chords in another order. The calm
/// theme, for building, is held chords, a bass on the strong beats and a melody of eighths with
/// rests between its phrases. The tense theme, for a wave, keeps the key, the pace and the chords,
/// so that one fades into the other on the beat, but drives: eighths in the bass, stabs on the
/// off-beats, drums, and a busier melody an octave up.
/// </summary>
internal static class ThemeComposer
{
    public const int Bars = 16;
    public const int BeatsPerBar = 4;

    private const float White = 1e6f;

    /// <summary>
    /// The rhythms a melody's bar is drawn from, in eighths: a note starts at x, is held through '.',
    /// and a rest is '-'. The calm ones breathe; the tense ones hardly stop.
    /// </summary>
    private static readonly string[] CalmBars = ["x.x.x.x.", "x..xx.x.", "x.-xx.x-", "x...x.x.", "-xx.x.x.", "x.x.x...", "x-x-x.x."];
    private static readonly string[] TenseBars = ["xxx.xxx.", "x.xxx.xx", "xx.xx.x.", "x.x.xxxx", "xxxx.x.x"];
    private const string CalmCadence = "x.....--";
    private const string TenseCadence = "x.x.x...";

    public static Tune Calm(LookScore score) => Compose(score, tense: false);

    public static Tune Tense(LookScore score) => Compose(score, tense: true);

    public static float Length(LookScore score) => Bars * BeatsPerBar * score.SecondsPerBeat;

    private static Tune Compose(LookScore score, bool tense)
    {
        var voices = new List<Voice>();
        var beat = score.SecondsPerBeat;
        for (var slot = 0; slot < Bars / 2; slot++)
        {
            var degree = ChordAt(score, slot);
            var start = slot * 2 * BeatsPerBar * beat;
            if (tense)
                TenseHarmony(voices, score, degree, start, beat);
            else
                CalmHarmony(voices, score, degree, start, beat);
        }
        if (tense)
            Drums(voices, beat);
        Melody(voices, score, tense);
        return new Tune(voices, Length(score));
    }

    /// <summary>The chord of two-bar slot <paramref name="slot"/>: the score's round, the third phrase on it half-way turned.</summary>
    private static int ChordAt(LookScore score, int slot)
    {
        var chords = score.Chords;
        var turn = slot is 4 or 5 ? 2 : 0;
        return chords[(slot + turn) % chords.Length];
    }

    private static void CalmHarmony(List<Voice> voices, LookScore score, int degree, float start, float beat)
    {
        var slotLength = 2 * BeatsPerBar * beat;
        // The pad's notes overlap the next chord's rise, so the harmony never drops out.
        foreach (var (step, gain) in new[] { (degree, 0.22f), (degree + 2, 0.18f), (degree + 4, 0.16f) })
        {
            voices.Add(new Voice
            {
                Wave = score.Pad, Pitch = score.Pitch(step), Start = start, Length = slotLength + 0.9f, Attack = 0.7f,
                Hold = slotLength - 0.7f, Curve = 1.5f, Gain = gain, VibratoRate = 4.5f, VibratoDepth = 0.05f,
                Filter = FilterKind.LowPass, Cutoff = 1400, Resonance = 0.7f,
            });
        }
        for (var bar = 0; bar < 2; bar++)
        {
            var at = start + bar * BeatsPerBar * beat;
            voices.Add(Bass(score, degree, at, 2.6f * beat, Waveform.Triangle, 0.55f));
            voices.Add(Bass(score, degree + 4, at + 3 * beat, 0.9f * beat, Waveform.Triangle, 0.4f));
        }
    }

    private static void TenseHarmony(List<Voice> voices, LookScore score, int degree, float start, float beat)
    {
        var slotLength = 2 * BeatsPerBar * beat;
        // Low held strings under it all, darker than the calm pad.
        foreach (var step in new[] { degree - 7, degree + 2 - 7, degree + 4 - 7 })
        {
            voices.Add(new Voice
            {
                Wave = Waveform.Saw, Pitch = score.Pitch(step, 1), Start = start, Length = slotLength + 0.4f, Attack = 0.3f,
                Hold = slotLength - 0.3f, Curve = 1.5f, Gain = 0.1f, Filter = FilterKind.LowPass, Cutoff = 900, Resonance = 0.8f,
            });
        }
        for (var eighth = 0; eighth < 4 * BeatsPerBar; eighth++)
        {
            var at = start + eighth * beat / 2;
            var step = eighth % 8 == 7 ? degree + 4 : degree;
            voices.Add(Bass(score, step, at, 0.45f * beat, Waveform.Saw, eighth % 2 == 0 ? 0.5f : 0.38f, cutoff: 700));
            // Stabs of the chord on the off-beats.
            if (eighth % 4 == 1 || eighth % 4 == 3)
            {
                foreach (var tone in new[] { degree, degree + 2, degree + 4 })
                {
                    voices.Add(new Voice
                    {
                        Wave = Waveform.Square, Duty = 0.3f, Pitch = score.Pitch(tone), Start = at, Length = 0.18f * beat,
                        Attack = 0.003f, Curve = 2, Gain = 0.07f, Filter = FilterKind.LowPass, Cutoff = 2200,
                    });
                }
            }
        }
    }

    private static Voice Bass(LookScore score, int step, float at, float length, Waveform wave, float gain, float cutoff = 900) => new()
    {
        Wave = wave, Pitch = score.Pitch(step, -2), Start = at, Length = length, Attack = 0.01f, Hold = length * 0.4f,
        Curve = 1.8f, Gain = gain, Filter = FilterKind.LowPass, Cutoff = cutoff,
    };

    /// <summary>A kick on one and three, a snare on two and four, hats on every eighth, and a fill before each half goes round.</summary>
    private static void Drums(List<Voice> voices, float beat)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * beat;
            var fill = bar % 8 == 7;
            for (var b = 0; b < BeatsPerBar; b++)
            {
                var at = barStart + b * beat;
                if (b % 2 == 0)
                    voices.Add(new Voice { Pitch = 150, PitchEnd = 42, Start = at, Length = 0.28f, Attack = 0.001f, Curve = 2.2f, Gain = 0.9f });
                if (b % 2 == 0 && bar % 2 == 1)
                    voices.Add(new Voice { Pitch = 140, PitchEnd = 45, Start = at + beat * 0.75f, Length = 0.2f, Attack = 0.001f, Curve = 2.2f, Gain = 0.6f });
                if (b % 2 == 1)
                    Snare(voices, at, 0.55f);
                if (fill && b == BeatsPerBar - 1)
                {
                    for (var sixteenth = 1; sixteenth < 4; sixteenth++)
                        Snare(voices, at + sixteenth * beat / 4, 0.3f + 0.08f * sixteenth);
                }
                for (var half = 0; half < 2; half++)
                {
                    voices.Add(new Voice
                    {
                        Wave = Waveform.Noise, Pitch = White, Start = at + half * beat / 2, Length = half == 0 ? 0.05f : 0.035f,
                        Attack = 0.001f, Curve = 3, Gain = half == 0 ? 0.22f : 0.14f, Filter = FilterKind.HighPass, Cutoff = 7000,
                    });
                }
            }
        }
    }

    private static void Snare(List<Voice> voices, float at, float gain)
    {
        voices.Add(new Voice
        {
            Wave = Waveform.Noise, Pitch = White, Start = at, Length = 0.16f, Attack = 0.001f, Curve = 2.5f, Gain = gain,
            Filter = FilterKind.BandPass, Cutoff = 1900, Resonance = 0.8f,
        });
        voices.Add(new Voice { Wave = Waveform.Triangle, Pitch = 200, PitchEnd = 150, Start = at, Length = 0.08f, Attack = 0.001f, Gain = gain * 0.6f });
    }

    /// <summary>
    /// The melody, phrase by phrase: A, A with another ending, B, and A coming home to the tonic. A
    /// bar's strong beats take a tone of its chord near the last note; the others step along the
    /// scale. Each phrase ends on a held chord tone and a rest.
    /// </summary>
    private static void Melody(List<Voice> voices, LookScore score, bool tense)
    {
        var random = new TuneRandom(score.Seed ^ (tense ? 0x7E45E000u : 0u));
        var phraseA = DrawPhrase(ref random, tense);
        var phraseB = DrawPhrase(ref random, tense);
        var endingA2 = Pick(ref random, tense ? TenseBars : CalmBars);
        string[][] phrases = [phraseA, [.. phraseA[..3], endingA2], phraseB, phraseA];
        var eighth = score.SecondsPerBeat / 2;
        var octave = tense ? 1 : 0;
        var current = 7;
        for (var phrase = 0; phrase < phrases.Length; phrase++)
        {
            for (var barInPhrase = 0; barInPhrase < 4; barInPhrase++)
            {
                var bar = phrase * 4 + barInPhrase;
                var chord = ChordAt(score, bar / 2);
                var rhythm = phrases[phrase][barInPhrase];
                var homeward = phrase == 3 && barInPhrase == 3;
                for (var i = 0; i < rhythm.Length; i++)
                {
                    if (rhythm[i] != 'x')
                        continue;
                    var held = 1;
                    while (i + held < rhythm.Length && rhythm[i + held] == '.')
                        held++;
                    current = homeward && i == 0 ? NearestTone(7, current, 7) : i % 4 == 0
                        ? NearestTone(chord, current, random.Next(3) * 2)
                        : Math.Clamp(current + random.Next(5) - 2, 4, 13);
                    var length = held * eighth;
                    voices.Add(new Voice
                    {
                        Wave = score.Lead, Duty = 0.25f, Pitch = score.Pitch(current, octave), Start = (bar * 8 + i) * eighth,
                        Length = length * 0.95f, Attack = tense ? 0.005f : 0.02f, Hold = length * 0.35f, Curve = 1.6f,
                        Gain = tense ? 0.32f : 0.38f, VibratoRate = 5.5f, VibratoDepth = held > 2 ? 0.12f : 0f,
                        Filter = FilterKind.LowPass, Cutoff = score.LeadCutoff, Resonance = 0.9f,
                    });
                }
            }
        }
    }

    private static string[] DrawPhrase(ref TuneRandom random, bool tense)
    {
        var bars = tense ? TenseBars : CalmBars;
        return [Pick(ref random, bars), Pick(ref random, bars), Pick(ref random, bars), tense ? TenseCadence : CalmCadence];
    }

    private static string Pick(ref TuneRandom random, string[] from) => from[random.Next(from.Length)];

    /// <summary>The step of the chord on <paramref name="degree"/> (its root, third or fifth by <paramref name="tone"/>) nearest <paramref name="near"/>, within the melody's range.</summary>
    private static int NearestTone(int degree, int near, int tone)
    {
        var best = degree + tone;
        for (var step = 4; step <= 13; step++)
        {
            if (((step - degree - tone) % 7 + 7) % 7 == 0 && Math.Abs(step - near) < Math.Abs(best - near))
                best = step;
        }
        return best;
    }
}

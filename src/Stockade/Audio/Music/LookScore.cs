using Stockade.Audio.Synthesis;
using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// What a level's land sounds like as music: the key and its mode, the pace, the chords the themes
/// go round, the instruments, and the seed their melodies are drawn from, so that every run plays
/// the same tunes.
/// </summary>
/// <param name="Tonic">The key's first note as a note number (60 is middle C).</param>
/// <param name="Mode">The seven steps of the scale above the tonic, in semitones.</param>
/// <param name="Tempo">Beats a minute.</param>
/// <param name="Chords">The scale degrees (0 the tonic) the chords stand on, two bars each.</param>
/// <param name="Lead">The melody's instrument; <paramref name="LeadCutoff"/> how bright it is.</param>
/// <param name="Pad">The held chords' instrument.</param>
internal sealed record LookScore(
    LevelLook Look, int Tonic, int[] Mode, float Tempo, int[] Chords,
    Waveform Lead, float LeadCutoff, Waveform Pad, uint Seed)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    /// <summary>The fifth mode of the harmonic minor: the augmented second of desert tunes.</summary>
    public static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];

    public static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];

    public static IReadOnlyList<LookScore> All { get; } =
    [
        // Open fields: a bright major round the four chords everybody hums.
        new(LevelLook.Meadow, 60, Major, 96, [0, 4, 5, 3], Waveform.Triangle, 3200, Waveform.Triangle, 0x3EAD0001),
        // Reeds and still water: a slow dorian, its raised sixth keeping it from gloom.
        new(LevelLook.Marsh, 62, Dorian, 84, [0, 3, 0, 6], Waveform.Square, 1400, Waveform.Sine, 0x3A850002),
        // A frozen valley: a cold minor, bell-like and slow.
        new(LevelLook.Frost, 57, Minor, 76, [0, 5, 2, 6], Waveform.Sine, 5000, Waveform.Triangle, 0xF0570003),
        // Sea and sun: a lilting mixolydian.
        new(LevelLook.Islands, 67, Mixolydian, 104, [0, 6, 3, 0], Waveform.Triangle, 4000, Waveform.Sine, 0x15A40004),
        // Sand: a phrygian dominant over a tonic that keeps coming back.
        new(LevelLook.Dunes, 62, PhrygianDominant, 92, [0, 1, 0, 6], Waveform.Saw, 1800, Waveform.Triangle, 0xD0E50005),
        // Ash and lava: a heavy harmonic minor, its dominant pulling hard.
        new(LevelLook.Ash, 59, HarmonicMinor, 88, [0, 5, 3, 4], Waveform.Saw, 1300, Waveform.Saw, 0xA5A70006),
    ];

    public static LookScore For(LevelLook look) => All.FirstOrDefault(s => s.Look == look) ?? All[0];

    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>The pitch of scale step <paramref name="step"/> above the tonic (7 is the octave), moved by <paramref name="octaves"/>.</summary>
    public float Pitch(int step, int octaves = 0)
    {
        var octave = (int)Math.Floor(step / 7.0);
        var note = Tonic + Mode[step - octave * 7] + 12 * (octave + octaves);
        return 440f * MathF.Pow(2f, (note - 69) / 12f);
    }
}

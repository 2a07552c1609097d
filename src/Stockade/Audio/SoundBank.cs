using Stockade.Audio.Synthesis;

namespace Stockade.Audio;

/// <summary>
/// Every effect rendered once, at start-up, as 16-bit mono samples, found by the name the game
/// asks for. Finding one allocates nothing.
/// </summary>
internal sealed class SoundBank
{
    /// <summary>
    /// Samples a second. Short effects need no more than half of what music does, and at this rate
    /// a recording of a whole day of game time still fits the 4 GiB a WAV file can hold.
    /// </summary>
    public const int DefaultSampleRate = 22050;

    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal);
    private readonly short[][] samples;

    private SoundBank(IReadOnlyList<SoundEffect> effects, int sampleRate)
    {
        SampleRate = sampleRate;
        Names = effects.Select(e => e.Name).ToArray();
        samples = new short[effects.Count][];
        for (var i = 0; i < effects.Count; i++)
        {
            if (!indices.TryAdd(effects[i].Name, i))
                throw new ArgumentException($"the effect '{effects[i].Name}' is in the table twice", nameof(effects));
            samples[i] = Synthesizer.Render(effects[i], sampleRate);
        }
    }

    public int SampleRate { get; }

    /// <summary>The effects' names, by index.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>All the samples held, in bytes.</summary>
    public long PcmBytes => samples.Sum(s => (long)s.Length * sizeof(short));

    /// <summary>The longest effect, in samples.</summary>
    public int LongestLength => samples.Max(s => s.Length);

    /// <summary>Renders <paramref name="effects"/> (the game's table unless given).</summary>
    public static SoundBank Synthesize(IReadOnlyList<SoundEffect>? effects = null, int sampleRate = DefaultSampleRate) =>
        new(effects ?? SoundEffects.All, sampleRate);

    public bool TryFind(string name, out int index) => indices.TryGetValue(name, out index);

    public ReadOnlySpan<short> Samples(int index) => samples[index];
}

using Stockade.Audio.Synthesis;

namespace Stockade.Audio.Music;

/// <summary>
/// A stretch of music or of surroundings as the synthesizer's voices, <see cref="Length"/> seconds
/// long and meant to go round: what rings past the end is heard again over the start.
/// </summary>
internal sealed record Tune(IReadOnlyList<Voice> Voices, float Length)
{
    /// <summary>
    /// The longest stretch, going round, in which no voice sounds: the rests the music is written
    /// with, which is all the silence a recording of it may hold.
    /// </summary>
    public float LongestRest
    {
        get
        {
            var spans = Voices.Select(v => (Start: v.Start % Length, End: v.Start % Length + v.Length)).OrderBy(s => s.Start).ToList();
            if (spans.Count == 0)
                return Length;
            var longest = 0f;
            var reach = spans[0].End;
            foreach (var (start, end) in spans.Skip(1))
            {
                longest = MathF.Max(longest, start - reach);
                reach = MathF.Max(reach, end);
            }
            // Round the end of the loop to its first voice.
            return MathF.Max(longest, spans[0].Start + Length - reach);
        }
    }
}

/// <summary>The same draws for the same seed, so that the tunes are composed alike at every start.</summary>
internal struct TuneRandom(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    public uint NextBits()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>From 0 up to <paramref name="below"/>.</summary>
    public int Next(int below) => (int)(NextBits() % (uint)below);

    public float Between(float low, float high) => low + (high - low) * (NextBits() / (float)uint.MaxValue);

    public bool Chance(float odds) => NextBits() / (float)uint.MaxValue < odds;
}

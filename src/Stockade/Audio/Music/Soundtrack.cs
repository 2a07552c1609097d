using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// The music and surroundings one player hears, mixed sample by sample from the land's rendered
/// stems: the tense theme rises over the calm one while raiders are out (over a few seconds) and
/// falls back more slowly once they are gone; a new land fades the old one out first and comes in
/// on its first beat. The game's thread cues it (<see cref="Cue"/>, <see cref="Gain"/>) once a frame;
/// the player's thread mixes (<see cref="MixInto"/>), which allocates nothing. Only the stems' rendering is
/// slow, and it is done ahead, on a worker thread.
/// </summary>
internal sealed class Soundtrack
{
    private const float RiseSeconds = 2.5f;
    private const float FallSeconds = 6f;
    private const float LandFadeSeconds = 1.5f;
    private const float GainGlideSeconds = 0.05f;

    private readonly StemLibrary library;
    private readonly bool waitsForStems;
    private readonly float riseStep;
    private readonly float fallStep;
    private readonly int fadeLength;
    private readonly float gainGlide;

    // Written by the game's thread.
    private LevelLook? cuedLook;
    private volatile Wanted? wanted;
    private volatile bool isTense;
    private volatile float targetGain = 1f;

    // The player's own.
    private LookStems? playing;
    private int position;
    private int ambiencePosition;
    /// <summary>How far the land playing is faded in, in samples out of <see cref="fadeLength"/>: counted, so that a fade always takes as long.</summary>
    private int fade;
    private float tension;
    private float gain = 1f;

    /// <param name="waitsForStems">
    /// A recording waits for a land's stems where they are due, so that it comes out the same
    /// however fast the machine renders; the speakers never wait: they keep quiet until the stems are there.
    /// </param>
    public Soundtrack(StemLibrary library, bool waitsForStems)
    {
        this.library = library;
        this.waitsForStems = waitsForStems;
        var rate = (float)library.SampleRate;
        riseStep = 1f / (RiseSeconds * rate);
        fallStep = 1f / (FallSeconds * rate);
        fadeLength = (int)(LandFadeSeconds * rate);
        gainGlide = 1f - MathF.Exp(-1f / (GainGlideSeconds * rate));
    }

    /// <summary>How far the tense theme is in, 0 to 1.</summary>
    public float Tension => tension;

    /// <summary>The music's volume, 0 to 1: the master and the music volume together.</summary>
    public float Gain
    {
        set => targetGain = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The land to play and whether raiders are out; a land not heard yet starts rendering now.</summary>
    public void Cue(LevelLook look, bool tense)
    {
        if (cuedLook != look)
        {
            wanted = new Wanted(look, library.Get(look, keep: cuedLook));
            cuedLook = look;
        }
        isTense = tense;
    }

    /// <summary>Adds the next <paramref name="into"/>'s length of music to it.</summary>
    public void MixInto(Span<float> into)
    {
        var next = wanted;
        if (next is null)
            return;
        var tense = isTense;
        var aimedGain = targetGain;
        for (var i = 0; i < into.Length; i++)
        {
            if (playing is null || playing.Look != next.Look)
            {
                if (playing is not null && fade > 0)
                {
                    fade--;
                }
                else if (next.Stems.IsCompleted || waitsForStems)
                {
                    playing = next.Stems.Result;
                    position = 0;
                    ambiencePosition = 0;
                    fade = 0;
                }
                else
                {
                    continue;
                }
            }
            else if (fade < fadeLength)
            {
                fade++;
            }
            tension = tense ? MathF.Min(tension + riseStep, 1f) : MathF.Max(tension - fallStep, 0f);
            gain += (aimedGain - gain) * gainGlide;
            var music = playing.Calm[position] * MathF.Sqrt(1f - tension) + playing.Tense[position] * MathF.Sqrt(tension);
            into[i] += (music + playing.Ambience[ambiencePosition]) * (fade / (float)fadeLength) * gain;
            if (++position == playing.Calm.Length)
                position = 0;
            if (++ambiencePosition == playing.Ambience.Length)
                ambiencePosition = 0;
        }
    }

    /// <summary>The land cued and its stems, ready or under way: handed to the player's thread in one piece.</summary>
    private sealed record Wanted(LevelLook Look, Task<LookStems> Stems);
}

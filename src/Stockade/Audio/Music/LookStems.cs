using Stockade.Reading;

namespace Stockade.Audio.Music;

/// <summary>
/// A land's music and surroundings rendered once, when the land is first heard: the calm and the
/// tense theme, of one length and on one beat so that either fades into the other anywhere, and the
/// bed of its surroundings. Rendering takes a few tenths of a second, so it is done off the game's
/// thread (<see cref="StemLibrary"/>).
/// </summary>
internal sealed class LookStems
{
    // Loudness of each stem as an RMS of full scale: the tense theme stands out over the calm one,
    // and the surroundings stay well under both.
    private const float CalmLoudness = 0.055f;
    private const float TenseLoudness = 0.12f;
    private const float AmbienceLoudness = 0.025f;

    private LookStems(LevelLook look, float[] calm, float[] tense, float[] ambience)
    {
        Look = look;
        Calm = calm;
        Tense = tense;
        Ambience = ambience;
    }

    public LevelLook Look { get; }

    public float[] Calm { get; }

    /// <summary>As long as <see cref="Calm"/>, beat for beat.</summary>
    public float[] Tense { get; }

    public float[] Ambience { get; }

    public static LookStems Render(LevelLook look, int sampleRate)
    {
        var score = LookScore.For(look);
        return new LookStems(look,
            LoopRenderer.Render(ThemeComposer.Calm(score), sampleRate, CalmLoudness, peakCeiling: 0.4f),
            LoopRenderer.Render(ThemeComposer.Tense(score), sampleRate, TenseLoudness, peakCeiling: 0.75f),
            LoopRenderer.Render(AmbienceComposer.Compose(look), sampleRate, AmbienceLoudness, peakCeiling: 0.2f));
    }
}

/// <summary>
/// The lands' rendered stems, each rendered once on a worker thread when first asked for and kept
/// while it is the land heard or the one coming; shared by every player of one run (the speakers
/// and the recording).
/// </summary>
internal sealed class StemLibrary(int sampleRate)
{
    private readonly Dictionary<LevelLook, Task<LookStems>> rendered = [];
    private readonly Lock gate = new();

    public int SampleRate => sampleRate;

    /// <summary>The stems of <paramref name="look"/>, ready or under way; lands other than it and <paramref name="keep"/> are let go.</summary>
    public Task<LookStems> Get(LevelLook look, LevelLook? keep = null)
    {
        lock (gate)
        {
            if (!rendered.TryGetValue(look, out var task))
            {
                foreach (var other in rendered.Keys.Where(k => k != keep).ToList())
                    rendered.Remove(other);
                task = Task.Run(() => LookStems.Render(look, sampleRate));
                rendered[look] = task;
            }
            return task;
        }
    }
}

namespace Stockade.Engine.Services;

/// <summary>
/// Short sound effects, asked for by name. The game names what happened ("chop", "shot"); the host
/// decides how that sounds, and a name it has no sound for stays silent. Asking allocates nothing,
/// so it may be done many times a frame; the host plays each effect at most once a frame
/// (<see cref="FrameSounds"/>).
/// </summary>
public interface ISound
{
    /// <summary>How loud the host plays: the listener's master volume, the effects' own and the music's.</summary>
    SoundVolumes Volumes { get; }

    /// <summary>Plays the effect named <paramref name="effect"/> now.</summary>
    void Play(string effect);
}

/// <summary>
/// The volumes sound is played at, each from 0 (silent) to 1 (as synthesized), 1 at first. A value
/// outside is taken as the nearer end, so a setting read from anywhere can be handed straight on.
/// </summary>
public sealed class SoundVolumes
{
    private float master = 1f;
    private float effects = 1f;
    private float music = 1f;

    public float Master
    {
        get => master;
        set => master = Fraction(value);
    }

    public float Effects
    {
        get => effects;
        set => effects = Fraction(value);
    }

    /// <summary>The music and the sound of the surroundings under it, within the master volume.</summary>
    public float Music
    {
        get => music;
        set => music = Fraction(value);
    }

    /// <summary>The gain an effect is played at: both volumes together.</summary>
    public float EffectGain => master * effects;

    /// <summary>The gain the music is played at.</summary>
    public float MusicGain => master * music;

    /// <exception cref="ArgumentOutOfRangeException">The value is not a number: no end of the range is nearer.</exception>
    private static float Fraction(float value) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "a volume must be a number from 0 to 1") : Math.Clamp(value, 0f, 1f);
}

/// <summary>A device without sound.</summary>
public sealed class NoSound : ISound
{
    public SoundVolumes Volumes { get; } = new();

    public void Play(string effect)
    {
    }
}

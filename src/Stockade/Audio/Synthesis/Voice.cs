namespace Stockade.Audio.Synthesis;

/// <summary>The shape an oscillator repeats, or noise.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>Random values, each held for one period of the pitch: a low pitch crunches, a high one hisses.</summary>
    Noise,
}

/// <summary>What a voice's filter lets through.</summary>
internal enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// One layer of an effect: an oscillator or noise, gliding in pitch, shaped by an envelope and a
/// filter whose cutoff glides too. Times are seconds, pitches and cutoffs hertz; a glide is
/// exponential, so that it moves by equal musical steps.
/// </summary>
internal sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>When the voice begins, after the start of the effect.</summary>
    public float Start { get; init; }

    public float Length { get; init; } = 0.1f;

    public float Pitch { get; init; } = 440f;

    /// <summary>The pitch at the end of the voice; 0 holds <see cref="Pitch"/>.</summary>
    public float PitchEnd { get; init; }

    public float Gain { get; init; } = 1f;

    /// <summary>The rise from silence to full; a millisecond or two keeps the start from clicking.</summary>
    public float Attack { get; init; } = 0.002f;

    /// <summary>How long it stays at full after the rise, before it falls away.</summary>
    public float Hold { get; init; }

    /// <summary>How the fall to silence at the end bends: 1 is a straight line, more falls away sooner, like a struck thing.</summary>
    public float Curve { get; init; } = 2f;

    /// <summary>A square wave's share of each period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    public FilterKind Filter { get; init; }

    public float Cutoff { get; init; } = 1000f;

    /// <summary>The cutoff at the end of the voice; 0 holds <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }

    /// <summary>The filter's sharpness (its Q): 0.7 is smooth, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>How often the pitch wavers, for a held note that should sound alive.</summary>
    public float VibratoRate { get; init; }

    /// <summary>How far the pitch wavers either way, in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float End => Start + Length;
}

namespace Stockade.Audio.Synthesis;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form, which stays stable at any cutoff and
/// can move its cutoff every sample: low-, high- and band-pass from one pair of states.
/// </summary>
internal struct StateVariableFilter
{
    private float first;
    private float second;

    /// <summary>Filters one sample; <paramref name="cutoff"/> is a fraction of the sample rate, below a half.</summary>
    public float Next(float input, FilterKind kind, float cutoff, float resonance)
    {
        var g = MathF.Tan(MathF.PI * cutoff);
        var k = 1f / resonance;
        var high = (input - (g + k) * first - second) / (1f + g * (g + k));
        var v1 = g * high;
        var band = v1 + first;
        first = band + v1;
        var v2 = g * band;
        var low = v2 + second;
        second = low + v2;
        return kind switch
        {
            FilterKind.LowPass => low,
            FilterKind.HighPass => high,
            FilterKind.BandPass => band,
            _ => input,
        };
    }
}

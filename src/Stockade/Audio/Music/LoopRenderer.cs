using Stockade.Audio.Synthesis;

namespace Stockade.Audio.Music;

/// <summary>
/// Renders a tune to samples that go round without a seam: what rings past the end is laid back
/// over the start, as it is heard the second time round and every time after. The loop is scaled to
/// a loudness (its RMS), its peaks kept under a ceiling.
/// </summary>
internal static class LoopRenderer
{
    public static float[] Render(Tune tune, int sampleRate, float loudness, float peakCeiling)
    {
        var length = (int)MathF.Round(tune.Length * sampleRate);
        var reach = tune.Voices.Count == 0 ? 0 : (int)MathF.Ceiling(tune.Voices.Max(v => v.End) * sampleRate);
        var mix = new float[Math.Max(length, reach) + 1];
        for (var i = 0; i < tune.Voices.Count; i++)
            Synthesizer.MixIn(tune.Voices[i], mix, sampleRate, seed: (uint)(i + 1) * 0x9E3779B9u);
        var loop = new float[length];
        for (var i = 0; i < mix.Length; i++)
            loop[i % length] += mix[i];
        var squares = 0.0;
        var peak = 0f;
        foreach (var sample in loop)
        {
            squares += sample * (double)sample;
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        var rms = (float)Math.Sqrt(squares / length);
        if (!(rms > 0))
            return loop;
        var scale = MathF.Min(loudness / rms, peakCeiling / peak);
        for (var i = 0; i < loop.Length; i++)
            loop[i] *= scale;
        return loop;
    }
}

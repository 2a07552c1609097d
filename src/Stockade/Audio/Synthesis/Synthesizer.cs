namespace Stockade.Audio.Synthesis;

/// <summary>Renders effects to 16-bit mono samples: each voice mixed in, the sum scaled to the effect's peak.</summary>
internal static class Synthesizer
{
    /// <summary>Filters are kept under this share of the sample rate, short of where they stop meaning anything.</summary>
    private const float HighestCutoff = 0.45f;

    /// <exception cref="ArgumentException">The effect would be silent: it has no voice, or only silent ones.</exception>
    public static short[] Render(SoundEffect effect, int sampleRate)
    {
        var mix = new float[(int)MathF.Ceiling(effect.Length * sampleRate)];
        for (var i = 0; i < effect.Voices.Count; i++)
            MixIn(effect.Voices[i], mix, sampleRate, seed: (uint)(i + 1) * 0x9E3779B9u);
        var peak = 0f;
        foreach (var sample in mix)
            peak = MathF.Max(peak, MathF.Abs(sample));
        if (!(peak > 0) || !float.IsFinite(peak))
            throw new ArgumentException($"the effect '{effect.Name}' renders to silence", nameof(effect));
        var scale = effect.Peak * short.MaxValue / peak;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale), short.MinValue, short.MaxValue);
        return samples;
    }

    /// <summary>Adds one voice into <paramref name="mix"/> from its start, as far as the mix reaches; its noise follows <paramref name="seed"/>.</summary>
    internal static void MixIn(Voice voice, float[] mix, int sampleRate, uint seed)
    {
        var offset = (int)MathF.Round(voice.Start * sampleRate);
        var count = Math.Min((int)MathF.Round(voice.Length * sampleRate), mix.Length - offset);
        var filter = new StateVariableFilter();
        var noise = new NoiseSource(seed);
        var held = noise.Next();
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var along = (float)i / count;
            var seconds = (float)i / sampleRate;
            var pitch = Glide(voice.Pitch, voice.PitchEnd, along);
            if (voice.VibratoDepth != 0)
                pitch *= MathF.Pow(2f, voice.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * voice.VibratoRate * seconds));
            phase += pitch / sampleRate;
            var wrapped = phase >= 1.0;
            phase -= Math.Floor(phase);
            if (wrapped || pitch >= sampleRate)
                held = noise.Next();
            var value = Oscillate(voice, (float)phase, held);
            if (voice.Filter != FilterKind.None)
            {
                var cutoff = MathF.Min(Glide(voice.Cutoff, voice.CutoffEnd, along) / sampleRate, HighestCutoff);
                value = filter.Next(value, voice.Filter, cutoff, voice.Resonance);
            }
            mix[offset + i] += value * Envelope(voice, seconds, sampleRate) * voice.Gain;
        }
    }

    private static float Oscillate(Voice voice, float phase, float noise) => voice.Wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < voice.Duty ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        _ => noise,
    };

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> by equal ratios; a <paramref name="to"/> of 0 stays put.</summary>
    private static float Glide(float from, float to, float along) =>
        to > 0 && from > 0 ? from * MathF.Pow(to / from, along) : from;

    /// <summary>The rise, the hold at full, and the fall that reaches silence exactly at the voice's end.</summary>
    private static float Envelope(Voice voice, float seconds, int sampleRate)
    {
        if (seconds < voice.Attack)
            return seconds / voice.Attack;
        var falling = seconds - voice.Attack - voice.Hold;
        if (falling < 0)
            return 1f;
        var fall = MathF.Max(voice.Length - voice.Attack - voice.Hold, 1f / sampleRate);
        return MathF.Pow(MathF.Max(1f - falling / fall, 0f), voice.Curve);
    }

    /// <summary>White noise from -1 to 1, the same for the same seed, so every start-up renders the same sounds.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}

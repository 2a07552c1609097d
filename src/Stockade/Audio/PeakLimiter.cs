namespace Stockade.Audio;

/// <summary>
/// Keeps the final mix under its ceiling without clipping it: it looks a few milliseconds ahead, so
/// that the gain is already down when a peak arrives, and eases back up afterwards. The gain is a
/// running mean over the look-ahead of a held-minimum of the gains each sample needs, and every term
/// of that mean already allows for the sample it is applied to, so no sample comes out above the
/// ceiling however hot the mix. What goes in comes out <see cref="Latency"/> samples later.
/// Processing allocates nothing.
/// </summary>
internal sealed class PeakLimiter
{
    /// <summary>A little under full scale: the 16-bit conversion and a player's own resampling keep their headroom.</summary>
    public const float DefaultCeiling = 0.9f;

    private readonly float ceiling;
    private readonly int window;
    private readonly float release;

    // The input waiting to come out, and the held gains being averaged (a ring of the window's length).
    private readonly float[] pending;
    private readonly float[] held;
    private double heldSum;

    // The gains each sample needs, in a queue that keeps only those that can still be the window's least.
    private readonly float[] needs;
    private readonly long[] needAt;
    private int first;
    private int count;

    private float lastHeld = 1f;
    private long position;

    /// <param name="lookAhead">Seconds the limiter looks ahead, which is also how fast it turns down.</param>
    /// <param name="releaseTime">Seconds over which the gain comes back up by about two thirds of the way.</param>
    public PeakLimiter(int sampleRate, float ceiling = DefaultCeiling, float lookAhead = 0.005f, float releaseTime = 0.15f)
    {
        this.ceiling = ceiling;
        window = Math.Max(2, (int)MathF.Round(lookAhead * sampleRate));
        release = 1f - MathF.Exp(-1f / (releaseTime * sampleRate));
        pending = new float[window - 1];
        held = new float[window];
        Array.Fill(held, 1f);
        heldSum = window;
        needs = new float[window + 1];
        needAt = new long[window + 1];
    }

    /// <summary>How many samples late the limited signal comes out.</summary>
    public int Latency => window - 1;

    /// <summary>Limits <paramref name="samples"/> in place: each comes back as the limited sample from <see cref="Latency"/> samples before.</summary>
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Next(samples[i]);
    }

    public float Next(float input)
    {
        var size = MathF.Abs(input);
        var need = size > ceiling ? ceiling / size : 1f;
        if (float.IsNaN(need))
            need = 0f;
        // Drop needs that a lower, later one outlasts, and the one that has left the window.
        while (count > 0 && needs[(first + count - 1) % needs.Length] >= need)
            count--;
        var slot = (first + count) % needs.Length;
        needs[slot] = need;
        needAt[slot] = position;
        count++;
        if (needAt[first] <= position - window)
        {
            first = (first + 1) % needs.Length;
            count--;
        }
        var least = needs[first];

        var recovering = lastHeld + (1f - lastHeld) * release;
        lastHeld = MathF.Min(least, recovering);
        var ring = (int)(position % window);
        heldSum += lastHeld - held[ring];
        held[ring] = lastHeld;
        var gain = (float)(heldSum / window);

        // The sample leaving now is the oldest that every gain in the mean was taken for.
        var late = (int)(position % pending.Length);
        var delayed = pending[late];
        pending[late] = input;
        position++;
        return delayed * MathF.Min(gain, 1f);
    }
}

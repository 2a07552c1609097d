using System.Collections.ObjectModel;

namespace Stockade.Engine.Mathematics;

/// <summary>
/// A key of a <see cref="Curve"/>: a value at a time, and optionally the slopes (value per unit of
/// time) with which the curve arrives at it and leaves it. Without slopes the curve picks its own.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InTangent = null, float? OutTangent = null);

/// <summary>
/// A value over time, smooth between its keys. Where a key has no slopes of its own the curve
/// chooses them so that it never goes beyond its keys: between two keys it stays between their
/// values, and it is flat at a key that is a peak or a dip (a monotone cubic). Before the first
/// key it holds the first value, after the last the last; an empty curve is 0 everywhere.
/// Immutable, so every copy of authored content can share one.
/// </summary>
public sealed class Curve
{
    public static readonly Curve Empty = new();

    private readonly ReadOnlyCollection<CurveKey> keys;
    private readonly float[] times;
    private readonly float[] values;
    private readonly float[] outSlopes;
    private readonly float[] inSlopes;

    /// <summary>A curve through <paramref name="keys"/>, whose times must increase from key to key.</summary>
    public Curve(params ReadOnlySpan<CurveKey> keys)
    {
        this.keys = Array.AsReadOnly(keys.ToArray());
        var count = keys.Length;
        times = new float[count];
        values = new float[count];
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !IsFiniteOrUnset(key.InTangent) ||
                !IsFiniteOrUnset(key.OutTangent))
                throw new ArgumentException($"Curve key {i} has a value that is not a finite number.", nameof(keys));
            if (i > 0 && key.Time <= keys[i - 1].Time)
                throw new ArgumentException(
                    $"Curve keys must be in increasing time order: key {i} at {key.Time} is not after key {i - 1} at {keys[i - 1].Time}.",
                    nameof(keys));
            times[i] = key.Time;
            values[i] = key.Value;
        }
        var auto = MonotoneSlopes(times, values);
        inSlopes = new float[count];
        outSlopes = new float[count];
        for (var i = 0; i < count; i++)
        {
            inSlopes[i] = keys[i].InTangent ?? auto[i];
            outSlopes[i] = keys[i].OutTangent ?? auto[i];
        }
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public bool IsEmpty => times.Length == 0;

    /// <summary>The time of the first key (0 for an empty curve).</summary>
    public float StartTime => times.Length == 0 ? 0f : times[0];

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float EndTime => times.Length == 0 ? 0f : times[^1];

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var count = times.Length;
        if (count == 0)
            return 0f;
        if (!(time > times[0]))
            return values[0];
        if (time >= times[count - 1])
            return values[count - 1];

        // The last key at or before the time; the checks above keep it below the last key.
        var found = Array.BinarySearch(times, time);
        var i = found >= 0 ? found : ~found - 1;
        var span = times[i + 1] - times[i];
        var s = (time - times[i]) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Cubic Hermite basis: each end's value and its slope over the span.
        return (2 * s3 - 3 * s2 + 1) * values[i] + (s3 - 2 * s2 + s) * span * outSlopes[i] +
               (-2 * s3 + 3 * s2) * values[i + 1] + (s3 - s2) * span * inSlopes[i + 1];
    }

    public override string ToString() =>
        "Curve [" + string.Join(", ", keys.Select(k => $"[{k.Time}, {k.Value}]")) + "]";

    private static bool IsFiniteOrUnset(float? slope) => slope is not { } s || float.IsFinite(s);

    /// <summary>
    /// Slopes at the keys that keep every span between its two values: zero where the curve turns,
    /// elsewhere a weighted harmonic mean of the neighbouring spans' slopes, which is never more
    /// than three times the smaller one (the limit under which a cubic span cannot overshoot). The
    /// end keys take their span's straight slope.
    /// </summary>
    private static float[] MonotoneSlopes(float[] times, float[] values)
    {
        var count = times.Length;
        var slopes = new float[count];
        if (count < 2)
            return slopes;
        slopes[0] = Secant(times, values, 0);
        slopes[count - 1] = Secant(times, values, count - 2);
        for (var i = 1; i < count - 1; i++)
        {
            var before = Secant(times, values, i - 1);
            var after = Secant(times, values, i);
            if (before * after <= 0)
                continue;
            var spanBefore = times[i] - times[i - 1];
            var spanAfter = times[i + 1] - times[i];
            var weightBefore = 2 * spanAfter + spanBefore;
            var weightAfter = spanAfter + 2 * spanBefore;
            slopes[i] = (weightBefore + weightAfter) / (weightBefore / before + weightAfter / after);
        }
        return slopes;
    }

    private static float Secant(float[] times, float[] values, int span) =>
        (values[span + 1] - values[span]) / (times[span + 1] - times[span]);
}

using System.Globalization;

namespace Stockade.Engine.Content;

/// <summary>
/// The values an authored number may take, declared beside its field. The loader reports a value
/// outside it with the file, the JSON path and the range; a vector or a list is checked number by
/// number. Values set by code are not checked: the range says what content may ask for.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class ValueRangeAttribute : Attribute
{
    private protected ValueRangeAttribute(double min, bool minExclusive)
    {
        Min = min;
        MinExclusive = minExclusive;
    }

    public double Min { get; }

    /// <summary>The minimum itself is outside (a positive number).</summary>
    public bool MinExclusive { get; }

    /// <summary>The largest value allowed; no limit unless set.</summary>
    public double Max { get; init; } = double.PositiveInfinity;

    public bool Contains(double value) =>
        !double.IsNaN(value) && (MinExclusive ? value > Min : value >= Min) && value <= Max;

    /// <summary>How a message says the range: "more than 0", "at least 1", "from 0 to 1".</summary>
    public string Description => (MinExclusive, double.IsPositiveInfinity(Max)) switch
    {
        (true, true) => $"more than {Text(Min)}",
        (true, false) => $"more than {Text(Min)} and at most {Text(Max)}",
        (false, true) => $"at least {Text(Min)}",
        (false, false) => $"from {Text(Min)} to {Text(Max)}",
    };

    /// <summary>A whole number just outside the range, below it where there is room (for checks of the checks).</summary>
    public double OutsideValue =>
        MinExclusive ? Math.Floor(Min) : double.IsFinite(Min) ? Math.Ceiling(Min) - 1 : Math.Floor(Max) + 1;

    internal static string Text(double value) => value.ToString("G9", CultureInfo.InvariantCulture);
}

/// <summary>More than 0 (sizes, radii, masses, durations that divide).</summary>
public sealed class PositiveAttribute() : ValueRangeAttribute(0, minExclusive: true);

/// <summary>At least <paramref name="min"/> (counts, delays, distances).</summary>
public sealed class AtLeastAttribute(double min) : ValueRangeAttribute(min, minExclusive: false);

/// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included (fractions, angles).</summary>
public sealed class RangeAttribute : ValueRangeAttribute
{
    public RangeAttribute(double min, double max)
        : base(min, minExclusive: false)
    {
        Max = max;
    }
}

/// <summary>One authored number with a declared range: where it stands and what it may be.</summary>
public readonly record struct RangedValue(string File, string JsonPath, ValueRangeAttribute Range);

using System.Globalization;

namespace Stockade.Bench.Results;

/// <summary>
/// A set of measurements (frame times, bytes a frame) read as a whole: the median says what a
/// usual one costs, the mean what they cost together (a budget), the tail and the worst what a
/// player feels. A bench gives them side by side so that no one of them hides the others.
/// </summary>
public sealed class Distribution
{
    private readonly double[] sorted;

    public Distribution(IEnumerable<double> values)
    {
        sorted = values.Order().ToArray();
        Mean = sorted.Length == 0 ? 0 : sorted.Average();
    }

    public static Distribution Of(IEnumerable<long> values) => new(values.Select(v => (double)v));

    public int Count => sorted.Length;

    public double Mean { get; }

    public double Median => At(0.5);

    public double P95 => At(0.95);

    public double P99 => At(0.99);

    public double Worst => sorted.Length == 0 ? 0 : sorted[^1];

    /// <summary>The value below which <paramref name="share"/> of them lie (0 when there are none).</summary>
    public double At(double share) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];

    /// <summary>"1.23 ms median, 1.30 mean, p99 1.90, worst 2.40", with the unit and the number format given.</summary>
    public string Describe(string unit, string format = "0.00") => Count == 0
        ? "none"
        : string.Create(CultureInfo.InvariantCulture,
            $"{Median.ToString(format, CultureInfo.InvariantCulture)} {unit} median, {Mean.ToString(format, CultureInfo.InvariantCulture)} mean, " +
            $"p99 {P99.ToString(format, CultureInfo.InvariantCulture)}, worst {Worst.ToString(format, CultureInfo.InvariantCulture)}");
}

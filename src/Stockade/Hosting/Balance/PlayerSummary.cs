namespace Stockade.Hosting.Balance;

/// <summary>
/// How one player did on one level over its seeds: the win times (median, quartiles, range), the
/// tries it lost and at which wave, the runs it could not win and those that crashed.
/// </summary>
internal sealed record PlayerSummary(
    string Player,
    int Runs,
    IReadOnlyList<double> WinTimes,
    IReadOnlyList<(int Seed, TryOutcome Try)> LostTries,
    IReadOnlyList<int> UnwonSeeds,
    IReadOnlyList<(int Seed, string Crash)> Crashes)
{
    public static PlayerSummary Of(string player, IReadOnlyList<RunResult> runs)
    {
        var played = runs.Where(r => !r.Crashed).ToList();
        return new PlayerSummary(
            player,
            runs.Count,
            played.Select(r => r.WinTime).OfType<double>().Order().ToList(),
            played.SelectMany(r => r.Losses.Select(t => (r.Seed, t))).ToList(),
            played.Where(r => r.WinTime is null).Select(r => r.Seed).Order().ToList(),
            runs.Where(r => r.Crashed).Select(r => (r.Seed, r.Crash!)).OrderBy(c => c.Seed).ToList());
    }

    public double? Median => Quantile(0.5);

    public double? LowerQuartile => Quantile(0.25);

    public double? UpperQuartile => Quantile(0.75);

    public double? Fastest => WinTimes.Count > 0 ? WinTimes[0] : null;

    public double? Slowest => WinTimes.Count > 0 ? WinTimes[^1] : null;

    /// <summary>The range of the win times over their median; null without a win.</summary>
    public double? RelativeSpread => Median is > 0 and var median ? (Slowest - Fastest) / median : null;

    /// <summary>The quantile of the sorted win times, interpolated between the two nearest (as a spreadsheet's QUARTILE.INC).</summary>
    private double? Quantile(double q)
    {
        if (WinTimes.Count == 0)
            return null;
        var at = q * (WinTimes.Count - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(below + 1, WinTimes.Count - 1);
        return WinTimes[below] + (WinTimes[above] - WinTimes[below]) * (at - below);
    }
}

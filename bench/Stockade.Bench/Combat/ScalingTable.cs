using System.Globalization;

namespace Stockade.Bench.Combat;

/// <summary>
/// The combat scene's frame at each crowd size, side by side, with what each doubling of the crowd
/// (and of the drops, on a field twice the area) does to the mean frame: 2.00× is linear growth.
/// </summary>
public static class ScalingTable
{
    public static IEnumerable<string> Lines(IReadOnlyList<SizeRun> rows)
    {
        var doublings = Doublings(rows).ToDictionary(d => d.Row, d => d.Factor);
        yield return "";
        yield return "scaling: walkers with twice as many drops and the 100 towers, the field grown to keep the crowd as dense;";
        yield return "frame times in ms (median / mean / p99) over 900 frames at rest; the frame runs on one thread, so these are one core's";
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{"walkers",7} {"drops",6} {"field m",9} | {"all frames",-22} | {"with a physics step",-22} | {"without one",-22} | {"×/doubling",10} | {"B/frame mean, worst",19} | {"landing step median, worst",26}");
        foreach (var row in rows)
        {
            var factor = doublings.TryGetValue(row, out var f) ? f.ToString("0.00×", CultureInfo.InvariantCulture) : "";
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{row.Walkers,7:N0} {row.Drops,6:N0} {$"{130 * row.Field:0} × {100 * row.Field:0}",9} | {Three(row.Frames.All),-22} | " +
                $"{Three(row.Frames.Stepped),-22} | {Three(row.Frames.Unstepped),-22} | {factor,10} | " +
                $"{$"{row.Frames.Bytes.Mean:0}, {row.Frames.Bytes.Worst:N0}",19} | {$"{row.Landing.PhysicsStep.Median:0.00}, {row.Landing.PhysicsStep.Worst:0.00} ms",26}");
        }
    }

    /// <summary>Each row's mean frame over that of the row with half its walkers.</summary>
    public static IEnumerable<(SizeRun Row, double Factor)> Doublings(IReadOnlyList<SizeRun> rows)
    {
        foreach (var row in rows)
        {
            var half = rows.FirstOrDefault(r => r.Walkers * 2 == row.Walkers);
            if (half is not null)
                yield return (row, row.Frames.All.Mean / half.Frames.All.Mean);
        }
    }

    private static string Three(Results.Distribution times) =>
        string.Create(CultureInfo.InvariantCulture, $"{times.Median:0.00} / {times.Mean:0.00} / {times.P99:0.00}");
}

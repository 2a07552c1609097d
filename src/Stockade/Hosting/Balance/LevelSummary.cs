using System.Globalization;

namespace Stockade.Hosting.Balance;

/// <summary>
/// One level of the report: both players' summaries, and whether the level stands out by
/// <see cref="Rule"/>, with the reasons.
/// </summary>
internal sealed record LevelSummary(int Level, string Title, PlayerSummary Brisk, PlayerSummary? Slower, IReadOnlyList<string> Marks)
{
    /// <summary>A level whose autoplayer's win times range over more than this share of their median stands out.</summary>
    public const double SpreadLimit = 0.5;

    /// <summary>The rule, as the page states it.</summary>
    public static readonly string Rule = string.Create(CultureInfo.InvariantCulture,
        $"A level is marked when either player lost a try of it, could not win a run of it or crashed, or when the " +
        $"autoplayer's win times range (slowest − fastest) over more than {SpreadLimit:P0} of their median.");

    public bool IsMarked => Marks.Count > 0;

    public static LevelSummary Of(int level, string title, IReadOnlyList<RunResult> runs)
    {
        var brisk = PlayerSummary.Of(BalancePlayer.Brisk.Name, runs.Where(r => r.Delay is null).ToList());
        var slowerRuns = runs.Where(r => r.Delay is not null).ToList();
        var slower = slowerRuns.Count > 0 ? PlayerSummary.Of("slower", slowerRuns) : null;
        var marks = new List<string>();
        foreach (var (summary, who) in new[] { (brisk, "the autoplayer"), (slower, "the slower player") })
        {
            if (summary is null)
                continue;
            if (summary.LostTries.Count > 0)
                marks.Add($"{who} lost {Count(summary.LostTries.Count, "try", "tries")}");
            if (summary.UnwonSeeds.Count > 0)
                marks.Add($"{who} could not win {Count(summary.UnwonSeeds.Count, "run", "runs")}");
            if (summary.Crashes.Count > 0)
                marks.Add($"{Count(summary.Crashes.Count, "run", "runs")} of {who} crashed");
        }
        if (brisk.RelativeSpread > SpreadLimit)
        {
            marks.Add(string.Create(CultureInfo.InvariantCulture,
                $"the autoplayer's win times range over {brisk.RelativeSpread:P0} of their median"));
        }
        return new LevelSummary(level, title, brisk, slower, marks);
    }

    private static string Count(int count, string one, string many) => $"{count} {(count == 1 ? one : many)}";
}

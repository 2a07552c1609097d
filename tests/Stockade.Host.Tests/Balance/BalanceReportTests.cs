/*
 * Checks the balance report in three stages: which runs the options lead to, what page comes out
 * of given results, and a small report played for real. The page tests play nothing: they build
 * results by hand, write them into the runs folder under a report folder and have the page made
 * from there. That keeps the times known, so medians and ranges can be compared as exact text. The
 * last test goes through the command line and reads back the files its runs left.
 */
using System.Text.RegularExpressions;
using Stockade.Cli;
using Stockade.Hosting.Balance;
using Stockade.Hosting.Reports;

namespace Stockade.Host.Tests.Balance;

/// <summary>The balance report: the runs it plans, the page it makes from its runs' results, and one small report made for real.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Seven titles stand for the campaign, which is why a plan without --levels, or with 99, comes
    /// to 7 levels.
    /// </summary>
    private static readonly string[] Titles = ["One", "Two", "Three", "Four", "Five", "Six", "Seven"];

    /// <summary>
    /// Each row holds the arguments, then the expected levels, seeds per level and delay of the
    /// slower player. The first row shows the defaults: every level, 10 seeds and 20 seconds.
    /// </summary>
    public static TheoryData<string[], int, int, double> Plans => new()
    {
        { ["--balance-report", "out"], 7, 10, 20 },
        { ["--balance-report", "out", "--levels", "2", "--seeds", "3"], 2, 3, 20 },
        { ["--balance-report", "out", "--levels", "99"], 7, 10, 20 }, // more levels than the campaign has: all of them
        { ["--balance-report", "out", "--autoplay-delay", "45", "--seeds", "1"], 7, 1, 45 },
        { ["--headless", "--balance-report", "out", "--jobs", "2", "--levels", "1"], 1, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void The_report_plays_the_first_levels_asked_for_each_with_seeds_1_to_n_by_both_players(string[] args, int levels, int seeds, double delay)
    {
        var options = OptionParser.Parse(args, out var problem);
        Assert.Null(problem);

        var plan = BalancePlan.For(options!, Titles);

        // Every level is crossed with both players and every seed, so the row with 2 levels and 3
        // seeds expects 2 x 2 x 3 = 12 runs.
        var expected =
            from level in Enumerable.Range(1, levels)
            from player in new[] { BalancePlayer.Brisk, BalancePlayer.Slower(delay) }
            from seed in Enumerable.Range(1, seeds)
            select $"{player.Label}, {Titles[level - 1]} ({level}), seed {seed}";
        // Both sides are sorted, so the order in which the plan lists its runs is free to change.
        Assert.Equal(expected.Order(), plan.Select(r => $"{r.Player.Label}, {r.Title} ({r.Level}), seed {r.Seed}").Order());
        Assert.Equal(plan.Count, plan.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public void With_autoplay_levels_still_counts_the_levels_to_win_in_a_row()
    {
        // The option --levels serves two modes, and here it must keep its autoplay meaning without
        // turning a report on.
        var options = OptionParser.Parse(["--autoplay", "--levels", "3"], out _);

        Assert.Equal((3, true, null), (options!.Levels, options.LevelsGiven, options.BalanceReportDirectory));
    }

    private static TraceSample Sample(double time, int wave = 1) => new(time, "Game", 300 - time, 300, 2, (int)time, wave, 1);

    /// <summary>
    /// Builds one run's result. A null winTime without a crash text means the player gave up after
    /// losses, and a crash text replaces that reason.
    /// </summary>
    private static RunResult Run(int level, int seed, double? winTime, string player = "brisk", TryOutcome[]? lost = null, string? crash = null)
    {
        // Lost tries come first and the win takes the next number: one lost try and a winTime of
        // 200 give try 1 lost and try 2 won at 200 s.
        TryOutcome[] tries = [.. lost ?? [], .. winTime is { } t ? new[] { new TryOutcome((lost?.Length ?? 0) + 1, true, t, 5) } : []];
        // The angle brackets in the title are there to show that the page escapes text taken from
        // results.
        return new RunResult(player, player == "brisk" ? null : 20, level, $"Level <{level}>", seed, crash is null ? 0 : 1, 1.5, tries,
            winTime is null && crash is null ? "lost 3 times in a row" : null, crash, [Sample(0), Sample(1), Sample(2, wave: 2)]);
    }

    /// <summary>
    /// Writes the results where the page maker looks for them and returns the report folder.
    /// Player, level and seed form the file name, so two results that share all three would
    /// overwrite each other.
    /// </summary>
    private string WriteResults(params RunResult[] results)
    {
        var report = Path.Combine(folder.Root, "report");
        Directory.CreateDirectory(Path.Combine(report, BalanceReport.RunsFolderName));
        foreach (var result in results)
            result.Write(Path.Combine(report, BalanceReport.RunsFolderName, $"{result.Player}-{result.Level}-{result.Seed}.json"));
        return report;
    }

    /// <summary>
    /// Fixed values, so that the page's heading can be compared with literal text.
    /// </summary>
    private static readonly ReportInfo Info = new(new DateTime(2025, 5, 1, 9, 30, 0), "1.2.3+abc", 3, 3, 20, 4, 8, 12.5, "the shipped content");

    /// <summary>The rows of the page's table, each as its text.</summary>
    private static List<(bool Marked, string Text)> Rows(string html) =>
        Regex.Matches(html, "<tr( class=\"marked\")?><td><a href=\"#level\\d+\">(.*?)</tr>", RegexOptions.Singleline)
            .Select(m => (m.Groups[1].Success, Regex.Replace(m.Groups[2].Value, "<[^>]+>", " "))).ToList();

    [Fact]
    public void The_page_made_from_the_runs_results_has_the_table_the_plots_and_marks_the_levels_the_rule_picks_out()
    {
        var report = WriteResults(
            // Level 1 is steady: three wins close together, and the slower player's too.
            Run(1, 1, 100), Run(1, 2, 104), Run(1, 3, 110), Run(1, 1, 150, "slower"),
            // Level 2: one lost try and a crash, and the slower player lost all three.
            Run(2, 1, 200, lost: [new TryOutcome(1, false, 180, 7)]), Run(2, 2, 210), Run(2, 3, null, crash: "exit code 1\nstockade: error: <boom>"),
            Run(2, 1, null, "slower", lost: [new TryOutcome(1, false, 90, 4), new TryOutcome(2, false, 95, 4), new TryOutcome(3, false, 99, 5)]),
            // Level 3: wins from 100 to 200 s, a range of 67 % of the median.
            Run(3, 1, 100), Run(3, 2, 150), Run(3, 3, 200));

        var page = File.ReadAllText(BalanceReport.WritePage(report, Info));

        Assert.Contains("Stockade balance report", page);
        Assert.Contains("2025-05-01 09:30", page);
        Assert.Contains("version 1.2.3+abc", page);
        // The page is decoded first because the rule's text may hold characters that HTML writes
        // as entities.
        Assert.Contains(LevelSummary.Rule, System.Net.WebUtility.HtmlDecode(page));
        // The columns after the win count are median, middle half and full range. Wins at 100, 104
        // and 110 give 104, then 102–107 by interpolating between neighbours, then 100–110. Wins
        // at 200 and 210 have quartiles of 202.5 and 207.5, shown as 203 and 208. The crashed run
        // still counts as played, hence 2/3.
        Assert.Equal(
            [
                (false, "1. Level &lt;1&gt; 3/3 104 102–107 100–110 1/1 150 150–150 none none"),
                (true, "2. Level &lt;2&gt; marked 2/3 205 203–208 200–210 0/1 – – autoplayer 1: 7; slower 1: 4, 1: 4, 1: 5; slower not won: seed 1 1"),
                (true, "3. Level &lt;3&gt; marked 3/3 150 125–175 100–200 – – – none none"),
            ],
            Rows(page).Select(r => (r.Marked, Regex.Replace(r.Text.Replace("not played", "– – –", StringComparison.Ordinal), @"\s+", " ").Trim())));
        Assert.Contains("Marked: the autoplayer lost 1 try; 1 run of the autoplayer crashed; the slower player lost 3 tries; " +
                        "the slower player could not win 1 run.", page);
        // Level 3 spans 200 - 100 = 100 s around a median of 150 s, which is 67 %.
        Assert.Contains("range over 67 % of their median", page);
        Assert.Contains("<pre>exit code 1\nstockade: error: &lt;boom&gt;</pre>", page);
        // The overview, then four plots a level; each drawing's ids are its own, or a browser clips one plot by another's area.
        Assert.Equal(1 + 3 * 4, Regex.Count(page, "<svg"));
        // Ids that begin with "level" are left out, as they are the targets of the table's links
        // and not part of a drawing.
        var ids = Regex.Matches(page, "id=\"([^\"]+)\"").Select(m => m.Groups[1].Value).Where(id => !id.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain("<script", page);
        // The namespace declarations of the SVG only name a vocabulary and load nothing, so they
        // are removed before the search for outside links.
        Assert.DoesNotContain("http://", Regex.Replace(page, "xmlns(:xlink)?=\"http://www.w3.org/[^\"]+\"", ""));
    }

    [Fact]
    public void A_result_file_that_cannot_be_read_is_named_on_the_page_and_the_others_still_make_it()
    {
        var report = WriteResults(Run(1, 1, 100));
        // The name follows the pattern of the good files, so the broken one is picked up as the
        // result of seed 2.
        var broken = Path.Combine(report, BalanceReport.RunsFolderName, "brisk-1-2.json");
        File.WriteAllText(broken, "{ half");

        var page = File.ReadAllText(BalanceReport.WritePage(report, Info));

        Assert.Contains($"{broken} cannot be read", System.Net.WebUtility.HtmlDecode(page));
        Assert.Single(Rows(page));
    }

    /// <summary>The first level by two seeds and both players: each run a child process of the game, as the report makes them.</summary>
    [Fact]
    public void A_report_of_the_first_level_over_two_seeds_plays_four_runs_in_child_processes_and_writes_the_page()
    {
        var report = Path.Combine(folder.Root, "report");

        var (code, output, errors) = PlayFolder.Run("--balance-report", report, "--levels", "1", "--seeds", "2");

        Assert.Equal((0, ""), (code, errors));
        Assert.Contains($"balance report written to {Path.Combine(report, "index.html")}", output);
        // A folder's files come in no promised order, so the results are sorted by player and seed
        // before they are compared.
        var results = Directory.EnumerateFiles(Path.Combine(report, BalanceReport.RunsFolderName))
            .Select(f => RunResult.Read(f, out _)!).OrderBy(r => r.Player).ThenBy(r => r.Seed).ToList();
        Assert.Equal([("brisk", 1), ("brisk", 2), ("slower", 1), ("slower", 2)], results.Select(r => (r.Player, r.Seed)));
        Assert.All(results, r =>
        {
            Assert.Null(r.Crash);
            Assert.NotNull(r.WinTime);
            // A sample a second, up to the win.
            Assert.InRange(r.Samples.Count, (int)r.WinTime!.Value, (int)r.WinTime.Value + 60);
        });
        // One overview plot and four for the single level make 5.
        Assert.Equal(5, Regex.Count(File.ReadAllText(Path.Combine(report, "index.html")), "<svg"));
    }
}

/*
 * Builds the balance report as a single HTML string. Build groups the run results by level,
 * condenses each group into a LevelSummary, and appends to one StringBuilder in page order:
 * heading, table, overview plot, a section per level, unreadable results. The Append methods write
 * straight into that builder, while the small helpers below them return fragments for a cell or a
 * sentence. Titles, messages and crash texts are encoded through Text, but the drawings from
 * BalancePlots go in as markup and pass through Inline instead. Table rows link to the level
 * sections by the id "level" plus the number, so both places must spell it alike.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Stockade.Hosting.Balance;

/// <summary>
/// The report as one HTML page that needs nothing else: its heading (what was run, when, on which
/// version), the table of every level with the marked ones picked out and the rule that marks
/// them, the win times of all levels, then a section per level with its four plots, each with a
/// line saying how to read it, and the crashes word for word. It prints on A4 a level a page.
/// </summary>
internal static partial class BalancePage
{
    /// <summary>
    /// Levels come from the results alone: one without a result gets neither a row nor a section,
    /// and with no results the table has only its head. The entries of unreadable are messages to
    /// list, and that section is left out when there are none.
    /// </summary>
    public static string Build(ReportInfo info, IReadOnlyList<RunResult> results, IReadOnlyList<string> unreadable)
    {
        // Counts the drawings embedded so far. Embed raises it before use, so the first gets 1,
        // and AppendLevel receives the same delegate so that numbers run on across levels. A
        // drawing added without Embed could share ids with another.
        var plots = 0;
        string Embed(string svg) => Inline(svg, ++plots);
        // A group holds at least one run, so First cannot fail; its title stands for the whole
        // level. The final ToList matters because the levels are walked several times below, and a
        // lazy query would compute each summary again.
        var levels = results.GroupBy(r => r.Level).OrderBy(g => g.Key)
            .Select(g => (Summary: LevelSummary.Of(g.Key, g.First().Title, g.ToList()), Runs: g.ToList()))
            .ToList();
        var page = new StringBuilder();
        page.Append($"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>Stockade balance report, {Text(info.Made.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))}</title>
            <style>{Style}</style>
            </head>
            <body>
            <header>
            <h1>Stockade balance report</h1>
            <p class="meta">{Text(info.Made.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))} · version {Text(info.Version)}</p>
            <p>{Text(WhatRan(info, results.Count))}</p>
            </header>
            """);
        AppendTable(page, levels.Select(l => l.Summary).ToList());
        // The width is that of two plots plus 24, which is the column gap of the grid in Style;
        // change the two together.
        page.Append($"""
            <figure class="wide">{Embed(BalancePlots.Overview(levels.Select(l => l.Summary).ToList(), 2 * BalancePlots.Width + 24))}
            <figcaption>Each circle is one seed's win (the time of the winning try, from its start panel); the bar is the median.
            The autoplayer is blue, the slower player orange. A level whose circles spread far apart plays very differently from seed to seed.</figcaption>
            </figure>
            """);
        foreach (var (summary, runs) in levels)
            AppendLevel(page, summary, runs, info.Seeds, Embed);
        if (unreadable.Count > 0)
        {
            page.Append("<section><h2>Results that could not be read</h2><ul>");
            foreach (var problem in unreadable)
                page.Append($"<li>{Text(problem)}</li>");
            page.Append("</ul></section>");
        }
        page.Append("</body>\n</html>\n");
        return page.ToString();
    }

    /// <summary>
    /// Returns plain text, which the caller encodes. The run count is that of the results read, so
    /// unreadable ones are not in it. Each joined piece keeps its $ so that the whole sum is
    /// formatted in the invariant culture: a delay of 2.5 reads "2.5" everywhere, and 20 reads
    /// "20".
    /// </summary>
    private static string WhatRan(ReportInfo info, int runs) => string.Create(CultureInfo.InvariantCulture,
        $"The autoplayer played each of the campaign's first {info.Levels} levels with seeds 1 to {info.Seeds}, at its own pace and as " +
        $"a slower player (standing still {info.SlowerDelay:0.#} s after each start, then taking a second over each decision): " +
        $"{runs} runs, each a headless run of the game in a process of its own, from a fresh save at that level (no money, no upgrades; " +
        $"the first level with its lessons), {info.Jobs} at once on {info.Cores} cores, in {info.WallSeconds:0} s. " +
        $"A run may try a level three times. Content: {info.Content}.");

    private static void AppendTable(StringBuilder page, IReadOnlyList<LevelSummary> levels)
    {
        page.Append("""
            <section>
            <h2>Levels at a glance</h2>
            <table>
            <thead>
            <tr><th rowspan="2">level</th><th colspan="4">autoplayer: win time (s)</th><th colspan="3">slower player: win time (s)</th><th rowspan="2">lost tries (seed: wave); runs not won</th><th rowspan="2">crashes</th></tr>
            <tr><th>wins</th><th>median</th><th>middle half</th><th>range</th><th>wins</th><th>median</th><th>range</th></tr>
            </thead>
            <tbody>
            """);
        foreach (var level in levels)
        {
            var slower = level.Slower;
            page.Append(level.IsMarked ? "<tr class=\"marked\">" : "<tr>");
            page.Append($"<td><a href=\"#level{level.Level}\">{level.Level}. {Text(level.Title)}</a>{(level.IsMarked ? " <span class=\"badge\">marked</span>" : "")}</td>");
            page.Append($"<td>{Wins(level.Brisk)}</td><td>{Seconds(level.Brisk.Median)}</td>");
            page.Append($"<td>{Range(level.Brisk.LowerQuartile, level.Brisk.UpperQuartile)}</td><td>{Range(level.Brisk.Fastest, level.Brisk.Slowest)}</td>");
            // One cell spanning three columns stands in for the slower player's wins, median and
            // range, so the row still fills the ten columns of the head.
            page.Append(slower is null
                ? "<td colspan=\"3\">not played</td>"
                : $"<td>{Wins(slower)}</td><td>{Seconds(slower.Median)}</td><td>{Range(slower.Fastest, slower.Slowest)}</td>");
            page.Append($"<td>{Losses(level)}</td><td>{Crashes(level)}</td></tr>\n");
        }
        page.Append($"""
            </tbody>
            </table>
            <p class="rule"><span class="badge">marked</span> {Text(LevelSummary.Rule)}
            The middle half is the range of the middle half of the win times (the first to the third quartile).</p>
            </section>
            """);
    }

    /// <summary>
    /// The win time plot takes the runs of both players; the other three take only the
    /// autoplayer's, as their captions say.
    /// </summary>
    private static void AppendLevel(StringBuilder page, LevelSummary summary, List<RunResult> runs, int seeds, Func<string, string> embed)
    {
        // A null delay marks the autoplayer. Runs without samples have nothing to draw over time,
        // yet they still reach the win time plot and the crash list, which use the unfiltered
        // runs.
        var brisk = runs.Where(r => r.Delay is null && r.Samples.Count > 0).OrderBy(r => r.Seed).ToList();
        page.Append($"""
            <section class="level" id="level{summary.Level}">
            <h2>Level {summary.Level}. {Text(summary.Title)}{(summary.IsMarked ? " <span class=\"badge\">marked</span>" : "")}</h2>
            """);
        if (summary.IsMarked)
            page.Append($"<p class=\"why\">Marked: {Text(string.Join("; ", summary.Marks))}.</p>");
        page.Append($"""
            <div class="grid">
            <figure>{embed(BalancePlots.WinTimes(runs, seeds))}
            <figcaption>The time of each seed's winning try, for both players; a red cross is a lost try (at the time it lasted), a red diamond a run not won in three tries or half an hour (at the game time it ended), a black square a run that crashed.</figcaption></figure>
            <figure>{embed(BalancePlots.HouseHp(brisk))}
            <figcaption>The house's hit points in each of the autoplayer's runs, over the run's game time (the start panel, and on the first level the lessons, included). A line that reaches 0 is a lost try; the next try starts whole.</figcaption></figure>
            <figure>{embed(BalancePlots.Drops(brisk))}
            <figcaption>Drops the character carries (blue) and all those handed to the level's sites so far (orange), in each of the autoplayer's runs. A long flat orange stretch is time spent fetching or fighting.</figcaption></figure>
            <figure>{embed(BalancePlots.WavesAndRaiders(brisk))}
            <figcaption>Raiders alive (red, left axis) and the running wave (grey steps, right axis) in each of the autoplayer's runs. Red that keeps climbing means waves come faster than they are fought off.</figcaption></figure>
            </div>
            """);
        // False sorts before true, so the autoplayer's crashes come first, then by seed: its seed
        // 7 is listed before the slower player's seed 1.
        var crashes = runs.Where(r => r.Crashed).OrderBy(r => r.Delay is not null).ThenBy(r => r.Seed).ToList();
        if (crashes.Count > 0)
        {
            page.Append("<h3>Crashed runs</h3>");
            foreach (var crash in crashes)
            {
                var who = crash.Delay is null ? "autoplayer" : "slower player";
                page.Append($"<p>{who}, seed {crash.Seed}:</p><pre>{Text(crash.Crash!)}</pre>");
            }
        }
        page.Append("</section>\n");
    }

    /// <summary>
    /// The plot's drawing with its ids (the clipping of its plot area) made its own: the page holds
    /// many drawings, and a browser takes the first element of an id for every one.
    /// </summary>
    private static string Inline(string svg, int number) =>
        IdReference().Replace(svg, m => $"{m.Groups[1].Value}p{number}-{m.Groups[2].Value}");

    /// <summary>
    /// Matches an id where it is defined and where it is referred to, so both get the same prefix:
    /// in drawing 3, id="clip" becomes id="p3-clip" and url(#clip) becomes url(#p3-clip). Only
    /// double-quoted attributes and an unquoted url(#...) are recognised, so the drawings must keep
    /// to those forms.
    /// </summary>
    [GeneratedRegex("""(id="|url\(#|href="#)([^")]+)""")]
    private static partial Regex IdReference();

    private static string Wins(PlayerSummary summary) => $"{summary.WinTimes.Count}/{summary.Runs}";

    /// <summary>
    /// Rounds to whole seconds, 83.6 giving "84", and shows a dash when there is no value.
    /// </summary>
    private static string Seconds(double? value) =>
        value is { } v ? v.ToString("0", CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// Both ends are needed, as one alone gives a dash. 61.2 and 75.8 give "61–76".
    /// </summary>
    private static string Range(double? from, double? to) =>
        from is null || to is null ? "–" : $"{Seconds(from)}–{Seconds(to)}";

    /// <summary>
    /// Gives text such as "autoplayer 2: 5, 4: 3; slower not won: seed 7", meaning seed 2 lost at
    /// wave 5 and seed 4 at wave 3. A seed that lost twice appears twice, its tries in their stored
    /// order because the sort is stable.
    /// </summary>
    private static string Losses(LevelSummary level)
    {
        var parts = new List<string>();
        foreach (var (summary, who) in new[] { (level.Brisk, "autoplayer"), (level.Slower, "slower") })
        {
            if (summary is null)
                continue;
            if (summary.LostTries.Count > 0)
                parts.Add($"{who} {string.Join(", ", summary.LostTries.OrderBy(l => l.Seed).Select(l => $"{l.Seed}: {l.Try.Wave}"))}");
            if (summary.UnwonSeeds.Count > 0)
                parts.Add($"{who} not won: seed {string.Join(", ", summary.UnwonSeeds)}");
        }
        // Encoded once here, after joining; encoding the parts as well would turn an ampersand
        // into visible markup.
        return parts.Count == 0 ? "none" : Text(string.Join("; ", parts));
    }

    /// <summary>
    /// Adds up both players' crashes and links to the level's section, where their texts are
    /// printed.
    /// </summary>
    private static string Crashes(LevelSummary level)
    {
        var count = level.Brisk.Crashes.Count + (level.Slower?.Crashes.Count ?? 0);
        return count == 0 ? "none" : $"<a href=\"#level{level.Level}\">{count}</a>";
    }

    private static string Text(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Two 620 px columns and their 24 px gap make 1264 px, which fits the body's 1300; widening
    /// the columns means raising that limit too.
    /// </summary>
    private const string Style = """
        body { font-family: "DejaVu Sans", "Liberation Sans", Arial, Helvetica, sans-serif; color: #222; margin: 24px auto; max-width: 1300px; padding: 0 16px; }
        h1 { margin-bottom: 0; }
        .meta { color: #666; margin-top: 4px; }
        table { border-collapse: collapse; font-size: 14px; }
        th, td { border: 1px solid #ccc; padding: 4px 8px; text-align: right; }
        td:first-child, th:first-child, td:nth-child(9) { text-align: left; }
        thead th { background: #f0f0f0; }
        tr.marked td { background: #fff1e6; }
        .badge { background: #d62728; color: white; border-radius: 3px; padding: 0 5px; font-size: 12px; font-weight: normal; }
        .rule, .why { font-size: 14px; color: #444; }
        .grid { display: grid; grid-template-columns: repeat(2, 620px); gap: 12px 24px; }
        figure { margin: 0; }
        figure.wide { margin: 16px 0; }
        figure.wide figcaption { max-width: none; }
        figcaption { font-size: 13px; color: #444; max-width: 620px; }
        section.level { break-before: page; margin-top: 32px; }
        pre { background: #f6f6f6; padding: 8px; font-size: 12px; white-space: pre-wrap; }
        @media print { body { margin: 0; } }
        """;
}

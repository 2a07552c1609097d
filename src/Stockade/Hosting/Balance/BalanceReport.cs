/*
 * Runs a whole balance campaign and turns it into one page. Run plans the runs from the level
 * table, empties the runs folder, plays the plan in parallel through ChildRun and writes one JSON
 * file per run. WritePage then reads those files back from disk, so the page rests on what was
 * saved and not on results held in memory. The runs folder must exist before WritePage is called.
 */
using System.Globalization;
using Stockade.Cli;
using Stockade.Engine.Content;
using Stockade.Engine.Preferences;
using Stockade.Game.Level;
using Stockade.Hosting.Runs;

namespace Stockade.Hosting.Balance;

/// <summary>
/// <c>--balance-report DIR</c>: plays the <see cref="BalancePlan"/> in child processes of the game,
/// as many at once as asked, keeps each run's result in DIR/runs, and makes DIR/index.html from
/// those files.
/// </summary>
internal static class BalanceReport
{
    public const string PageName = "index.html";
    public const string RunsFolderName = "runs";

    /// <summary>
    /// Returns the exit code: 2 when the content has no level table, 1 when writing the page fails
    /// with an I/O or access error, otherwise 0. Crashed or unwon runs do not change it; they show
    /// only in the output and on the page.
    /// </summary>
    public static int Run(Options options, ContentLibrary content, TextWriter output, ILog log)
    {
        if (content.Assets.Values.OfType<LoadLevelManager>().FirstOrDefault() is not { } table)
        {
            log.Error("the content has no level table, so there is no campaign to play");
            return 2;
        }
        var titles = Enumerable.Range(1, table.TotalLevels).Select(table.Title).ToList();
        var plan = BalancePlan.For(options, titles);
        var folder = options.BalanceReportDirectory!;
        var runsFolder = Path.Combine(folder, RunsFolderName);
        Directory.CreateDirectory(runsFolder);
        // Results of an earlier report would be mixed into this one's page.
        foreach (var old in Directory.EnumerateFiles(runsFolder, "*.json"))
            File.Delete(old);

        var jobs = options.Jobs ?? Environment.ProcessorCount;
        var levels = plan.Select(r => r.Level).Distinct().Count();
        output.WriteLine($"balance report: {plan.Count} runs ({levels} levels × {options.Seeds} seeds × 2 players), {jobs} at once");
        // The process id and a fresh GUID keep reports that run at the same time out of each
        // other's work folders.
        var work = Path.Combine(Path.GetTempPath(), $"stockade-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var setup = new ChildRun.Setup(GameExecutable.Find(), work, options.ContentDirectory, options.Fps);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var done = 0;
        try
        {
            // Blocks until the whole plan is played. GetResult rethrows a run's exception itself,
            // not wrapped in an AggregateException, and the finally block still clears the work
            // folder.
            Parallel.ForEachAsync(plan, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (run, cancel) =>
            {
                var result = await ChildRun.PlayAsync(run, setup, cancel);
                result.Write(Path.Combine(runsFolder, run.Name + ".json"));
                // Runs finish on several threads; the lock keeps the count and its line together,
                // so the numbers come out in order.
                lock (output)
                    output.WriteLine($"balance report: {++done}/{plan.Count} {Outcome(run, result)}");
            }).GetAwaiter().GetResult();
        }
        finally
        {
            // The folder is made by the first run to start, so with an empty plan there is none to
            // delete.
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
        }
        clock.Stop();

        var info = new ReportInfo(DateTime.Now, AppVersion.Text, levels, options.Seeds,
            options.AutoplayDelay ?? BalancePlan.DefaultSlowerDelay, jobs, Environment.ProcessorCount,
            clock.Elapsed.TotalSeconds, options.ContentDirectory ?? "the shipped content");
        string page;
        try
        {
            page = WritePage(folder, info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the balance report could not be written to {folder}: {e.Message}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance report written to {Path.GetFullPath(page)} ({plan.Count} runs in {clock.Elapsed.TotalSeconds:0.0} s)"));
        return 0;
    }

    /// <summary>Makes the page from the result files in <paramref name="folder"/>'s runs/; returns its path.</summary>
    public static string WritePage(string folder, ReportInfo info)
    {
        var results = new List<RunResult>();
        var unreadable = new List<string>();
        // Directory listings have no promised order; sorting by ordinal path gives the page the
        // same order each time.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, RunsFolderName), "*.json").Order(StringComparer.Ordinal))
        {
            if (RunResult.Read(file, out var problem) is { } result)
                results.Add(result);
            else
                unreadable.Add(problem!);
        }
        var path = Path.Combine(folder, PageName);
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(BalancePage.Build(info, results, unreadable)));
        return path;
    }

    private static string Outcome(PlannedRun run, RunResult result)
    {
        var what = $"{run.Title} seed {run.Seed} ({run.Player.Label})";
        // Checked before the win time, which is null for a crashed run too. Only the first line is
        // shown: "exit code 5" followed by error output prints as "exit code 5".
        if (result.Crash is { } crash)
            return $"{what} crashed: {crash.Split('\n')[0]}";
        return result.WinTime is { } time
            ? string.Create(CultureInfo.InvariantCulture, $"{what} won in {time:0.0} s, try {result.Tries.Count}")
            : $"{what} not won: {result.Failure}";
    }
}

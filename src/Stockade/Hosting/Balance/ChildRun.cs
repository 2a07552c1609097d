using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Stockade.Hosting.Reports;

namespace Stockade.Hosting.Balance;

/// <summary>
/// Plays one run of a balance report: the game's own headless autoplay of one level, in a child
/// process, on a fresh save in a folder of its own, with its state dump and its trace, read back
/// into a <see cref="RunResult"/>. Whatever the child does (a failure, an exit code no run ends
/// with, a hang) becomes the result's <see cref="RunResult.Crash"/>, never an exception.
/// </summary>
internal static class ChildRun
{
    /// <summary>
    /// The longest a child may take. The autoplayer gives up after three tries of half an hour of
    /// game time, which a headless run plays in well under a minute; one that runs this long hangs.
    /// </summary>
    public static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(10);

    /// <summary>Lines of the child's error output a crash keeps.</summary>
    private const int CrashLines = 12;

    /// <summary>Settings every child run shares: the game to start, the folder the runs work in, the content and frame rate.</summary>
    public sealed record Setup(GameExecutable Game, string WorkFolder, string? ContentDirectory, float Fps);

    public static async Task<RunResult> PlayAsync(PlannedRun run, Setup setup, CancellationToken cancel)
    {
        var folder = Path.Combine(setup.WorkFolder, run.Name);
        Directory.CreateDirectory(folder);
        try
        {
            return await PlayInAsync(run, setup, folder, cancel);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return new RunResult(run.Player.Name, run.Player.Delay, run.Level, run.Title, run.Seed, -1, 0, [], null,
                $"the game could not be started as '{setup.Game.File}': {e.Message}", []);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The work folder goes with the report's own, which is tried again at its end.
            }
        }
    }

    private static async Task<RunResult> PlayInAsync(PlannedRun run, Setup setup, string folder, CancellationToken cancel)
    {
        var save = Path.Combine(folder, "save.json");
        var dump = Path.Combine(folder, "state.json");
        var trace = Path.Combine(folder, "trace.jsonl");
        // A later level starts from a save that has reached it, past the tutorial; the first from none, as a newcomer's.
        if (run.Level > 1)
        {
            File.WriteAllText(save, """{"format":"stockade-preferences","version":1,"values":{"last_level":{"int":""" +
                run.Level.ToString(CultureInfo.InvariantCulture) + """},"tutorial_complete":{"int":1}}}""");
        }
        var start = new ProcessStartInfo(setup.Game.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var argument in setup.Game.LeadingArguments)
            start.ArgumentList.Add(argument);
        foreach (var argument in Arguments(run, setup, save, dump, trace))
            start.ArgumentList.Add(argument);

        var clock = Stopwatch.StartNew();
        string errors;
        int exitCode;
        string? hung = null;
        using (var process = Process.Start(start) ?? throw new InvalidOperationException($"{setup.Game.File} did not start"))
        {
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errorText = process.StandardError.ReadToEndAsync(cancel);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(WallLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync(CancellationToken.None);
                cancel.ThrowIfCancellationRequested();
                hung = $"did not finish in {WallLimit.TotalMinutes:0} minutes and was stopped";
            }
            await output;
            errors = await errorText;
            exitCode = process.ExitCode;
        }
        var wall = clock.Elapsed.TotalSeconds;

        var samples = ReadTrace(trace, out var traceProblem);
        var (tries, failure, dumpProblem) = ReadDump(dump);
        string? crash = hung;
        if (crash is null && exitCode is not (0 or 3))
            crash = $"exit code {exitCode}";
        else if (crash is null)
            crash = dumpProblem ?? traceProblem;
        if (crash is not null)
            crash = string.Join('\n', [crash, .. LastLines(errors, CrashLines)]);
        return new RunResult(run.Player.Name, run.Player.Delay, run.Level, run.Title, run.Seed, exitCode,
            Math.Round(wall, 2), tries, failure, crash, samples);
    }

    private static IEnumerable<string> Arguments(PlannedRun run, Setup setup, string save, string dump, string trace)
    {
        string[] arguments =
        [
            "--headless", "--autoplay", "--seed", run.Seed.ToString(CultureInfo.InvariantCulture),
            "--prefs", save, "--dump-state", dump, "--trace-out", trace,
            "--fps", setup.Fps.ToString(CultureInfo.InvariantCulture),
        ];
        foreach (var argument in arguments)
            yield return argument;
        if (run.Player.Delay is { } delay)
        {
            yield return "--autoplay-delay";
            yield return delay.ToString(CultureInfo.InvariantCulture);
        }
        if (setup.ContentDirectory is { } content)
        {
            yield return "--content";
            yield return Path.GetFullPath(content);
        }
    }

    /// <summary>The trace's samples; those of a run that failed end where it did.</summary>
    private static List<TraceSample> ReadTrace(string path, out string? problem)
    {
        problem = null;
        var samples = new List<TraceSample>();
        if (!File.Exists(path))
        {
            problem = "the run wrote no trace";
            return samples;
        }
        foreach (var line in File.ReadLines(path))
        {
            try
            {
                samples.Add(TraceSample.Parse(line));
            }
            catch (JsonException e)
            {
                problem = $"the trace has a line that is not a sample: {e.Message}";
                break;
            }
        }
        return samples;
    }

    /// <summary>The tries and the autoplayer's failure from the state dump's "autoplay" section.</summary>
    private static (List<TryOutcome> Tries, string? Failure, string? Problem) ReadDump(string path)
    {
        var tries = new List<TryOutcome>();
        if (!File.Exists(path))
            return (tries, null, "the run wrote no state dump");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var autoplay = document.RootElement.GetProperty("autoplay");
            foreach (var level in autoplay.GetProperty("levels").EnumerateArray())
            {
                tries.Add(new TryOutcome(level.GetProperty("try").GetInt32(), level.GetProperty("won").GetBoolean(),
                    level.GetProperty("time").GetDouble(), level.GetProperty("wave").GetInt32()));
            }
            var failure = autoplay.GetProperty("failure");
            return (tries, failure.ValueKind == JsonValueKind.String ? failure.GetString() : null, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            return (tries, null, $"the run's state dump cannot be read: {e.Message}");
        }
    }

    private static IEnumerable<string> LastLines(string text, int count)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Skip(Math.Max(0, lines.Length - count));
    }
}

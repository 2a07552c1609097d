using System.Text.Json;
using Stockade.Engine.Preferences;
using Stockade.Hosting.Reports;

namespace Stockade.Hosting.Balance;

/// <summary>One try at the level in a run, as the autoplayer recorded it: its time is that try's own, from its start panel.</summary>
internal sealed record TryOutcome(int Try, bool Won, double Time, int Wave);

/// <summary>
/// What one run of a balance report came to, kept as a file in the report's runs/ folder, which
/// the page is made from: the player, level and seed, how the child process ended, each try, and
/// the samples of its trace. <see cref="Crash"/> says why a run that did not end as a game ends
/// (a failure, an unexpected exit code, no state dump) is no result.
/// </summary>
internal sealed record RunResult(
    string Player,
    double? Delay,
    int Level,
    string Title,
    int Seed,
    int ExitCode,
    double WallSeconds,
    IReadOnlyList<TryOutcome> Tries,
    string? Failure,
    string? Crash,
    IReadOnlyList<TraceSample> Samples)
{
    public const string Format = "stockade-balance-run";

    public bool Crashed => Crash is not null;

    /// <summary>The game time of the winning try; null when the run did not win.</summary>
    public double? WinTime => Crashed ? null : Tries.FirstOrDefault(t => t.Won)?.Time;

    public IEnumerable<TryOutcome> Losses => Tries.Where(t => !t.Won);

    /// <summary>The file's envelope: its format's name around the result.</summary>
    internal sealed record Envelope(string Format, RunResult Run);

    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be written.</exception>
    public void Write(string path) => AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(new Envelope(Format, this), BalanceJsonContext.Default.Envelope));

    /// <summary>The result in <paramref name="path"/>, or null with <paramref name="problem"/> saying why it is none.</summary>
    public static RunResult? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            var envelope = JsonSerializer.Deserialize(File.ReadAllBytes(path), BalanceJsonContext.Default.Envelope);
            if (envelope is { Format: Format, Run: { } run })
                return run with { Tries = run.Tries ?? [], Samples = run.Samples ?? [] };
            problem = $"{path} is not a run of a balance report";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{path} cannot be read: {e.Message}";
        }
        return null;
    }
}

/// <summary>The result files' JSON, written and read by generated code, as the native build needs.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web, WriteIndented = false)]
[System.Text.Json.Serialization.JsonSerializable(typeof(RunResult.Envelope))]
internal sealed partial class BalanceJsonContext : System.Text.Json.Serialization.JsonSerializerContext;

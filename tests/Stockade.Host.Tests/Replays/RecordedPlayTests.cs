using System.Globalization;
using System.Text.Json.Nodes;
using Stockade.Hosting.Replays;

namespace Stockade.Host.Tests.Replays;

/// <summary>
/// Runs of real play kept as recordings (Replays/Data, made by its record.sh) and played back
/// headless: the game of today must play each of them to its end checksum for checksum. A change
/// meant to alter how the game plays parts them; Replays/Data/README.md says when and how to
/// record them again.
/// </summary>
public sealed class RecordedPlayTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Each recording, the scene it ends in and the level's state there.</summary>
    public static TheoryData<string, string, string> Recordings => new()
    {
        { "level1-win.stkr", "Level 1", "Win" },
        { "level2-loss.stkr", "Level 2", "Lose" },
        { "handover-closed.stkr", "Level 2", "Game" },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recording_of_real_play_plays_back_to_its_end_with_every_checksum_equal(string name, string scene, string state)
    {
        var dump = PlayBack(name, out var recording);

        Assert.Equal((scene, state), ((string?)dump["scene"], (string?)dump["gameState"]));
        Assert.Equal(recording.Frames, (long)dump["run"]!["frames"]!);
    }

    [Fact]
    public void The_hand_over_recording_ends_with_drops_still_on_their_way_to_the_site()
    {
        // What makes the run worth keeping: it closes while the site has part of the wood and the
        // rest is in the air, so ending a run in the middle of a hand-over is played back too.
        var dump = PlayBack("handover-closed.stkr", out _);

        var site = dump["sites"]!.AsArray().Single(s => (string?)s!["id"] == "gun-tower-east")!;
        Assert.True((int?)dump["drops"]!["inFlight"]!["Wood"] > 0, dump["drops"]!.ToJsonString());
        Assert.True((int?)site["delivered"]!["Wood"] > 0 && (int?)site["missing"]!["Wood"] > 0, site.ToJsonString());
    }

    /// <summary>Plays the recording <paramref name="name"/> back headless, demands it agreed throughout, and returns the dump of where it ended.</summary>
    private JsonNode PlayBack(string name, out ReplayFile recording)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Replays", "Data", name);
        recording = ReplayFile.Read(path);
        var checksums = recording.Records.OfType<CheckpointEntry>().Count();

        var (code, output, errors) = PlayFolder.Run("--headless", "--replay", path, "--dump-state", folder.DumpPath);

        Assert.True(code == 0 && !output.Contains("parted", StringComparison.Ordinal),
            $"{name} no longer plays as it was recorded (exit {code}):\n{output}{errors}\n" +
            "If the change was meant to alter how the game plays, record them again with tests/Stockade.Host.Tests/Replays/Data/record.sh.");
        Assert.Contains(string.Create(CultureInfo.InvariantCulture,
            $"replay: played {recording.Frames} of {recording.Frames} frames ({recording.Time:0.00} s of game time), {checksums} checksums equal;"), output);
        // Every build names its commit in its version, so a recording made by an earlier one is
        // announced; that is all that may be said. A click that found no control is a fault.
        foreach (var line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Assert.Contains("warning: the recording was made ", line);
        return JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
    }
}

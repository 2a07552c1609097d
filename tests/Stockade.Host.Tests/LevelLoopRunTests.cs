using System.Text.Json.Nodes;
using Stockade.Game.Core;
using Stockade.Reading;

namespace Stockade.Host.Tests;

/// <summary>The shipped first level played headless: the start control, the countdown and the waves.</summary>
public sealed class LevelLoopRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Pressing_start_counts_down_five_seconds_on_the_hud_and_then_starts_wave_one()
    {
        folder.WriteScript("""{ "actions": [ { "at": 1, "click": "Start Button" } ] }""");
        var seen = new List<(double Time, string State, int Wave, string? Timer)>();

        PlayFolder.RunHeadless(engine =>
            {
                var scene = engine.ActiveScene!;
                if (scene.FindFirst<ILevelFlow>() is not { } level)
                    return;
                var hub = engine.Content.Assets.Values.OfType<GameVaultManager>().Single();
                seen.Add((Math.Round(engine.Clock.TimeAsDouble, 2), hub.CurrentGameState.ToString(), level.Wave,
                    scene.FindFirst<IHud>()!.WaveCountdown));
            },
            "--headless", "--seconds", "8", "--fps", "10", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        // Times are those at the end of a frame. The click lands just before the frame that starts at
        // 1 s, so the countdown runs from 1 s and the wave starts at 6 s.
        (string, int, string?) At(double time)
        {
            var s = seen.Single(s => Math.Abs(s.Time - time) < 1e-6);
            return (s.State, s.Wave, s.Timer);
        }
        Assert.Equal(("Init", 0, null), At(1.0));
        Assert.Equal(("Game", 0, "00:05"), At(1.1));
        Assert.Equal(("Game", 0, "00:05"), At(1.9));
        Assert.Equal(("Game", 0, "00:04"), At(2.0));
        Assert.Equal(("Game", 0, "00:01"), At(5.9));
        Assert.Equal(("Game", 1, null), At(6.0));
        Assert.Equal(("Game", 1, null), At(8.0));
        Assert.DoesNotContain(seen, s => s.Timer is "00:00");

        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        Assert.Equal(("Game", 1), ((string?)dump["gameState"], (int?)dump["wave"]));
        var analytics = File.ReadAllLines(Path.Combine(folder.Root, "analytics.jsonl"));
        Assert.Contains(analytics, line => line.Contains("\"level1\"") && line.Contains("Start"));
    }

    [Theory]
    [InlineData(false, 60, 80)]
    [InlineData(true, 35, 45)]
    public void At_double_speed_the_countdown_runs_out_in_half_the_frames_and_the_run_still_ends_at_its_game_time(
        bool doubleSpeed, long waveFrame, long frames)
    {
        folder.WriteScript($$"""
            { "actions": [ { "at": 1, "click": "Start Button" }{{(doubleSpeed ? """, { "at": 1, "click": "Speed Button" }""" : "")}} ] }
            """);
        long? firstWaveAt = null;

        var (harness, log) = PlayFolder.RunHeadless(engine =>
            {
                if (firstWaveAt is null && engine.ActiveScene!.FindFirst<ILevelFlow>() is { Wave: 1 })
                    firstWaveAt = engine.Clock.FrameCount;
            },
            "--headless", "--seconds", "8", "--fps", "10", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        Assert.Empty(log.Messages);
        Assert.Equal(waveFrame, firstWaveAt);
        var run = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!["run"]!;
        Assert.Equal((frames, 8.0), ((long)run["frames"]!, (double)run["time"]!));
        Assert.All(harness.Player!.Played, p => Assert.Null(p.Warning));
    }
}

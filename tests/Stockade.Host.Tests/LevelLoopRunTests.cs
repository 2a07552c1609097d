/*
 * Plays the first level without a window and checks when things happen in it. A test writes a save
 * or an input script into its PlayFolder, then RunHeadless runs the game with a callback that
 * looks at the engine as the run goes on. Results come from what the callback noted and, in most
 * tests, from the state dump read after the run. The fixed seed and frame rate let several tests
 * name exact times or frames.
 */
using System.Text.Json.Nodes;
using Stockade.Game.Core;
using Stockade.Reading;

namespace Stockade.Host.Tests;

/// <summary>The shipped first level played headless: the start control, the countdown and the waves.</summary>
public sealed class LevelLoopRunTests : IDisposable
{
    private readonly PlayFolder folder = new();

    /// <summary>
    /// xUnit calls this after each test case, so every case has a folder, save and dump of its own.
    /// </summary>
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Once_the_lessons_are_done_pressing_start_counts_down_ten_seconds_on_the_hud_and_then_starts_wave_one()
    {
        // Marks the lessons as done. Without this entry the start button leads into the first
        // lesson and no countdown begins, as the newcomer's test shows.
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 } }""");
        folder.WriteScript("""{ "actions": [ { "at": 1, "click": "Start Button" } ] }""");
        var seen = new List<(double Time, string State, int Wave, string? Timer)>();

        PlayFolder.RunHeadless(engine =>
            {
                var scene = engine.ActiveScene!;
                // Frames in which the scene has no level flow are left out of the list.
                if (scene.FindFirst<ILevelFlow>() is not { } level)
                    return;
                var hub = engine.Content.Assets.Values.OfType<GameVaultManager>().Single();
                // Rounding removes the drift of adding up 0.1 s steps, so a frame can be looked up
                // by a time such as 10.9.
                seen.Add((Math.Round(engine.Clock.TimeAsDouble, 2), hub.CurrentGameState.ToString(), level.Wave,
                    scene.FindFirst<IHud>()!.WaveCountdown));
            },
            "--headless", "--seconds", "13", "--fps", "10", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        // Times are those at the end of a frame. The click lands just before the frame that starts at
        // 1 s, so the countdown runs from 1 s and the wave starts at 11 s.
        (string, int, string?) At(double time)
        {
            // Single fails both when no frame ended at that time and when two did.
            var s = seen.Single(s => Math.Abs(s.Time - time) < 1e-6);
            return (s.State, s.Wave, s.Timer);
        }
        Assert.Equal(("Init", 0, null), At(1.0));
        // The timer rounds up: at 1.1 s there are 9.9 s left and it shows 10, at 2.0 s exactly 9
        // are left and it shows 9. At 10.9 s the last tenth still shows as 00:01, so 00:00 is
        // never seen.
        Assert.Equal(("Game", 0, "00:10"), At(1.1));
        Assert.Equal(("Game", 0, "00:10"), At(1.9));
        Assert.Equal(("Game", 0, "00:09"), At(2.0));
        Assert.Equal(("Game", 0, "00:01"), At(10.9));
        Assert.Equal(("Game", 1, null), At(11.0));
        Assert.Equal(("Game", 1, null), At(13.0));
        Assert.DoesNotContain(seen, s => s.Timer is "00:00");

        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        // The dump is written from the end of the run, so it must agree with the last frame seen.
        Assert.Equal(("Game", 1), ((string?)dump["gameState"], (int?)dump["wave"]));
        var analytics = File.ReadAllLines(Path.Combine(folder.Root, "analytics.jsonl"));
        Assert.Contains(analytics, line => line.Contains("\"level1\"") && line.Contains("Start"));
    }

    /// <summary>
    /// No save is written first, so the lessons are still open when the start button is pressed.
    /// </summary>
    [Fact]
    public void On_the_first_level_a_newcomer_who_presses_start_and_stands_still_is_never_attacked()
    {
        folder.WriteScript("""{ "actions": [ { "at": 1, "click": "Start Button" } ] }""");
        // Set once and never cleared, so a hit counts even if the house were whole again by the
        // end.
        var struck = false;

        PlayFolder.RunHeadless(engine =>
            {
                if (engine.ActiveScene!.FindFirst<IPlayerBase>() is { } house && house.Hp < house.FullHp)
                    struck = true;
            },
            "--headless", "--seconds", "600", "--fps", "10", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        // Ten minutes on the first lesson: no wave has come, nothing has touched the house.
        var dump = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!;
        Assert.Equal(("Game", 0, 1), ((string?)dump["gameState"], (int?)dump["wave"], (int?)dump["tutorial"]!["step"]));
        Assert.False(struck);
    }

    [Fact]
    public void The_hint_that_raiders_are_coming_shows_well_before_the_first_wave_starts()
    {
        // Both times stay null until their event is first seen and are then kept, so later frames
        // cannot move them.
        double? hinted = null;
        double? waveAt = null;

        PlayFolder.RunHeadless(engine =>
            {
                var scene = engine.ActiveScene!;
                var time = engine.Clock.TimeAsDouble;
                if (hinted is null && scene.FindFirst<ITutorial>() is { } tutorial && tutorial.Text.StartsWith("Raiders are coming", StringComparison.Ordinal))
                    hinted = time;
                if (waveAt is null && scene.FindFirst<ILevelFlow>() is { Wave: 1 })
                    waveAt = time;
            },
            "--autoplay", "--headless", "--seconds", "200", "--seed", "1", "--prefs", folder.SavePath);

        Assert.NotNull(hinted);
        Assert.NotNull(waveAt);
        // The wave's countdown starts with the hint; the raiders then still have their way to walk.
        Assert.True(waveAt - hinted >= 9.9, $"the hint came at {hinted} s, the first wave at {waveAt} s");
    }

    /// <summary>
    /// At 10 frames a second the click at 1 s falls after 10 frames. The 10 s countdown then takes
    /// 100 frames, or 50 when each frame covers 0.2 s: wave one at frame 110 or 60. The remaining
    /// 12 s of the 13 take 120 or 60 frames, so the run has 130 or 70.
    /// </summary>
    [Theory]
    [InlineData(false, 110, 130)]
    [InlineData(true, 60, 70)]
    public void At_double_speed_the_countdown_runs_out_in_half_the_frames_and_the_run_still_ends_at_its_game_time(
        bool doubleSpeed, long waveFrame, long frames)
    {
        folder.WriteSave("""{ "tutorial_complete": { "int": 1 } }""");
        // Both clicks share the time 1 and are played in the order written, so the speed changes
        // right as the countdown begins.
        folder.WriteScript($$"""
            { "actions": [ { "at": 1, "click": "Start Button" }{{(doubleSpeed ? """, { "at": 1, "click": "Speed Button" }""" : "")}} ] }
            """);
        long? firstWaveAt = null;

        var (harness, log) = PlayFolder.RunHeadless(engine =>
            {
                if (firstWaveAt is null && engine.ActiveScene!.FindFirst<ILevelFlow>() is { Wave: 1 })
                    firstWaveAt = engine.Clock.FrameCount;
            },
            "--headless", "--seconds", "13", "--fps", "10", "--seed", "1", "--prefs", folder.SavePath,
            "--input", folder.ScriptPath, "--dump-state", folder.DumpPath);

        Assert.Empty(log.Messages);
        Assert.Equal(waveFrame, firstWaveAt);
        var run = JsonNode.Parse(File.ReadAllText(folder.DumpPath))!["run"]!;
        Assert.Equal((frames, 13.0), ((long)run["frames"]!, (double)run["time"]!));
        // A warning on a played action would mean that a click did not go as scripted, and the
        // frame counts would then prove nothing.
        Assert.All(harness.Player!.Played, p => Assert.Null(p.Warning));
    }
}

/*
 * Drives a level through its waves and airdrops in game time and checks when each begins and ends.
 * GameStart on the hub opens a 5 s countdown, its end starts a wave, and the wave's end opens the
 * next countdown. A wave's end is looked for when an enemy dies or a spawn point is destroyed, so
 * the tests act through kills, hub calls and scene changes. LevelFixture holds the engine, hub and
 * screen and records started and completed waves; time passes only through its Run.
 */
using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Level;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public class LevelControllerTests
{
    // A spawn point that releases nothing for a long time: during a wave it is not done.
    private const string SlowPoint = """
        { "name": "Slow Point", "components": { "EnemySpawnPoint": {
            "enemyPrefab": "walker", "vaultManager": "core/hub", "spawnCount": 1, "spawnDelay": 1000 } } }
        """;

    /// <summary>
    /// Being inactive at set-up, this point is not among those the level controller collects, so it
    /// cannot hold a wave open even after it is switched on.
    /// </summary>
    private const string InactiveSlowPoint = """
        { "name": "Slow Point", "active": false, "components": { "EnemySpawnPoint": {
            "enemyPrefab": "walker", "vaultManager": "core/hub", "spawnCount": 1, "spawnDelay": 1000 } } }
        """;

    /// <summary>
    /// Creates a walker without Hub.SpawnNewEnemy, so the level's enemy count does not rise, yet
    /// killing it still reports a death. That lets a test set off the wave-end check at will.
    /// </summary>
    private static WalkableEnemy Uncounted(LevelFixture level) =>
        level.Scene.Container.Create(level.Engine.Content.GetTemplate<WalkableEnemy>("walker"), Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void The_countdown_shows_each_second_from_the_delay_down_to_one_and_starts_wave_one_when_it_runs_out()
    {
        using var level = new LevelFixture();
        level.Run(LevelFixture.Frame);
        var start = level.Engine.Clock.TimeAsDouble;

        level.Hub.GameStart();
        // The first entry is taken before any frame has run, so it proves that GameStart itself
        // shows the timer.
        var seen = new List<(double Elapsed, string? Timer, int Wave)> { (0, level.Screen.WaveCountdown, level.Flow.Wave) };
        for (var i = 0; i < 60; i++)
        {
            level.Run(LevelFixture.Frame);
            seen.Add((Math.Round(level.Engine.Clock.TimeAsDouble - start, 2), level.Screen.WaveCountdown, level.Flow.Wave));
        }

        string? TimerAt(double elapsed) => seen.Single(s => Math.Abs(s.Elapsed - elapsed) < 1e-6).Timer;
        // Remaining time is shown rounded up: after 0.9 s there are 4.1 s left, shown as 00:05,
        // and after 1.0 s exactly 4, shown as 00:04. 00:00 is never shown; the timer disappears at
        // 5.0 s, as wave one starts.
        Assert.Equal(["00:05", "00:05", "00:04", "00:03", "00:02", "00:01", "00:01", null],
            new[] { 0, 0.9, 1.0, 2.0, 3.0, 4.0, 4.9, 5.0 }.Select(TimerAt));
        Assert.Equal(["00:05", "00:04", "00:03", "00:02", "00:01", null], seen.Select(s => s.Timer).Distinct());
        Assert.Equal(5.0, seen.First(s => s.Wave == 1).Elapsed, 6);
        Assert.Equal([1], level.StartedWaves);
    }

    [Theory]
    [InlineData(5, "00:05")]
    [InlineData(1, "00:01")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    public void The_wave_timer_shows_minutes_and_seconds(int seconds, string shown)
    {
        using var level = new LevelFixture();

        level.Hud.FillNextWaveTimer(seconds);
        level.Hud.ChangeStateNextWaveTimer(true);

        Assert.Equal(shown, level.Screen.WaveCountdown);
    }

    /// <summary>
    /// Each case gives a name, extra scene objects, an action performed during wave one, and
    /// whether that action must end the wave.
    /// </summary>
    public static TheoryData<string, string, Action<LevelFixture>, bool> WaveEndCases => new()
    {
        { "an uncounted kill with no counted enemy alive", "", l => Uncounted(l).Kill(true), true },
        { "uncounted kills bring the count to zero while counted enemies live", "", l =>
            {
                // The two hub calls raise the count to 2 and two kills of other walkers bring it
                // back to 0. The first two walkers still stand, so the number decides, not which
                // enemies are alive.
                Uncounted(l);
                l.Hub.SpawnNewEnemy();
                Uncounted(l);
                l.Hub.SpawnNewEnemy();
                Uncounted(l).Kill(true);
                Uncounted(l).Kill(true);
            }, true },
        { "a kill that leaves a counted enemy alive", "", l =>
            {
                // The count goes up to 2 and one kill leaves 1, so the wave goes on.
                Uncounted(l);
                l.Hub.SpawnNewEnemy();
                Uncounted(l);
                l.Hub.SpawnNewEnemy();
                Uncounted(l).Kill(true);
            }, false },
        { "a kill while a spawn point still has groups to release", SlowPoint, l => Uncounted(l).Kill(true), false },
        { "the destruction of the last spawn point with no enemy alive", SlowPoint,
            l => l.Scene.FindFirst<EnemySpawnPoint>()!.Destroy(), true },
        { "a kill while a spawn point that was inactive at set-up still has groups to release", InactiveSlowPoint, l =>
            {
                // The point missed the start of wave one, so once active it is given a frame and
                // the wave is announced again. The assertion makes sure that it really has groups
                // left when the kill ends the wave regardless.
                l.Scene.FindByPath("/Slow Point")!.SetActive(true);
                l.Run(LevelFixture.Frame);
                l.Hub.StartNewWave(1);
                Assert.False(l.Scene.FindFirst<EnemySpawnPoint>()!.IsSpawnDone);
                Uncounted(l).Kill(true);
            }, true },
        { "a kill after a collected spawn point was switched off", SlowPoint, l =>
            {
                l.Scene.FindByPath("/Slow Point")!.SetActive(false);
                Uncounted(l).Kill(true);
            }, true },
        { "a kill once the level is lost", "", l =>
            {
                l.Hub.GameLose();
                Uncounted(l).Kill(true);
            }, false },
        { "a kill during the countdown of a wave already ended", "", l =>
            {
                // The first kill ends the wave and opens the countdown; the second falls inside
                // that countdown and must not complete a wave again.
                Uncounted(l).Kill(true);
                Uncounted(l).Kill(true);
            }, true },
    };

    [Theory]
    [MemberData(nameof(WaveEndCases))]
    public void A_wave_ends_once_no_counted_enemy_lives_every_spawn_point_is_done_no_countdown_runs_and_the_level_is_in_play(
        string scenario, string objects, Action<LevelFixture> act, bool ends)
    {
        using var level = new LevelFixture(objects);
        level.StartFirstWave();

        act(level);

        Assert.True((ends ? 1 : 0) == level.CompletedWaves, $"{scenario}: {level.CompletedWaves} waves completed");
        Assert.Equal(ends, level.Flow.IsCountingDown);
        // Five seconds is the whole countdown, so wave two has begun exactly when wave one ended.
        level.Run(5f);
        Assert.Equal(ends ? 2 : 1, level.Flow.Wave);
    }

    [Fact]
    public void After_the_last_spawn_point_is_gone_an_empty_wave_waits_for_the_next_death_before_the_next_countdown()
    {
        using var level = new LevelFixture(SlowPoint);
        level.StartFirstWave();

        level.Scene.FindFirst<EnemySpawnPoint>()!.Destroy();
        // Destroying the point ends wave one, and wave two starts 5 s later. With no point and no
        // enemy left, nothing then sets off the wave-end check, so the remaining 15 s change
        // nothing.
        level.Run(20f);
        Assert.Equal([1, 2], level.StartedWaves);
        Assert.Equal(1, level.CompletedWaves);

        Uncounted(level).Kill(true);
        level.Run(5f);
        Assert.Equal([1, 2, 3], level.StartedWaves);
        Assert.Equal(2, level.CompletedWaves);
    }

    [Fact]
    public void Enemies_a_spawn_point_releases_are_counted_and_the_wave_ends_with_the_last_of_them()
    {
        using var level = new LevelFixture("""
            { "name": "Point", "position": [30, 0, 0], "components": { "EnemySpawnPoint": {
                "enemyPrefab": "walker", "vaultManager": "core/hub", "spawnCount": 3, "groupSpawnCount": 2, "spawnDelay": 4 } } }
            """);
        var spawned = 0;
        level.Hub.OnSpawnEnemy += () => spawned++;
        level.StartFirstWave();

        // The run covers two spawn delays of 4 s, by which time all 3 × 2 = 6 walkers are out.
        level.Run(8.5f);
        var walkers = level.Scene.FindAll<WalkableEnemy>();
        Assert.Equal((6, 6, 6), (spawned, walkers.Count, level.Level.CurrentEnemiesCount));
        // Far from the character, out of its reach and out of their sight of it.
        Assert.All(walkers, w => Assert.Equal(new Vector3(30, 0, 0), w.Transform.Position));

        foreach (var walker in walkers.Take(5))
            walker.Kill(true);
        Assert.Equal(0, level.CompletedWaves);
        walkers[5].Kill(true);
        Assert.Equal(1, level.CompletedWaves);
    }

    [Fact]
    public void A_new_level_scene_puts_the_hub_back_into_init_and_only_its_own_controller_answers_the_hub()
    {
        using var level = new LevelFixture();
        level.StartFirstWave();
        level.Hub.GameWin();

        level.Engine.LoadScene("Level");
        level.Run(LevelFixture.Frame);
        Assert.Equal(GameVaultManager.GameState.Init, level.Hub.CurrentGameState);
        Assert.Equal(0, level.Flow.Wave);

        // A controller of the old scene still listening would start a second countdown, or fail on its destroyed object.
        level.Hub.GameStart();
        level.Run(5f);
        Uncounted(level).Kill(true);
        // The first 1 comes from the old scene and the second from the new one. Winning did not
        // complete the old scene's wave, so the only completed wave is the one this kill ended.
        Assert.Equal([1, 1], level.StartedWaves);
        Assert.Equal(1, level.CompletedWaves);
    }

    private const string OneAirdropPoint = """
        { "name": "Drop Zone", "components": { "AirdropPoint": { "vaultManager": "core/hub", "landMarkPointTransform": "/Drop Zone", "launchOffsetY": 20 } } }
        """;

    /// <summary>
    /// These are fields for the level controller, not a whole object. The variant's Drop has to
    /// equal the dropInfo of a listed crate for a launch to happen, and its Count becomes the
    /// point's CurrentAirdropCount.
    /// </summary>
    private const string Airdrops = """ "delayBetweenWaves": 5, "airdropDelay": 10, "airdrops": ["crates/wood"], "airdropVariants": [ { "Drop": "kinds/wood", "Count": 6 } ] """;

    private static readonly (string, string) CrateTemplate =
        ("templates/crates/wood.json", """{ "name": "Wood Crate", "components": { "Airdrop": { "dropInfo": "kinds/wood" } } }""");

    /// <summary>Game times, counted from the level's start, at which crates appeared.</summary>
    private static List<double> LaunchTimes(LevelFixture level, float seconds, Action<double>? each = null)
    {
        var times = new List<double>();
        var start = level.Engine.Clock.TimeAsDouble;
        // The small margin keeps float error in the summed frames from adding one more frame.
        for (var t = 0f; t < seconds - 1e-4f; t += LevelFixture.Frame)
        {
            var before = level.Scene.FindAll<Airdrop>().Count;
            level.Run(LevelFixture.Frame);
            var elapsed = Math.Round(level.Engine.Clock.TimeAsDouble - start, 2);
            if (level.Scene.FindAll<Airdrop>().Count > before)
                times.Add(elapsed);
            // Called after the frame's crates are counted, so whatever it changes shows in a later
            // frame's result.
            each?.Invoke(elapsed);
        }
        return times;
    }

    [Fact]
    public void A_crate_is_launched_every_airdrop_delay_at_a_free_point_and_a_busy_point_still_resets_the_clock()
    {
        using var level = new LevelFixture(OneAirdropPoint, Airdrops, CrateTemplate);
        level.Run(LevelFixture.Frame);
        level.Hub.GameStart();

        // The first crate comes just after 10 s and keeps the point busy at the attempt just after 20 s,
        // which resets the clock: freed at 25 s, the point gets its next crate 10 s after that attempt.
        var launches = LaunchTimes(level, 35f, elapsed =>
        {
            if (Math.Abs(elapsed - 25) < 1e-6)
                level.Scene.Destroy(level.Scene.FindFirst<Airdrop>()!.SceneObject);
        });

        // The delay must be exceeded, which takes one 0.1 s frame more than 10 s: attempts fall at
        // 10.1, 20.2 and 30.3. Had the busy attempt at 20.2 not reset the clock, the point freed
        // at 25 would have been served at once.
        Assert.Equal([10.1, 30.3], launches);
        // It fell from 20 units up onto the spot in three seconds and waits there.
        var crate = level.Scene.FindFirst<Airdrop>()!;
        Assert.Equal(Vector3.Zero, crate.Transform.Position);
        Assert.True(level.Scene.FindFirst<ICrateSpot>()!.IsLanded);
        Assert.Equal(6, level.Scene.FindFirst<AirdropPoint>()!.CurrentAirdropCount);
    }

    [Fact]
    public void Without_airdrop_points_the_clock_is_not_reset_so_the_first_point_to_register_gets_a_crate_at_once()
    {
        // The replacement must match the text of OneAirdropPoint exactly; otherwise the point
        // stays active and gets its crate just after 10 s.
        using var level = new LevelFixture(OneAirdropPoint.Replace("\"name\": \"Drop Zone\",", "\"name\": \"Drop Zone\", \"active\": false,"),
            Airdrops, CrateTemplate);
        level.Run(LevelFixture.Frame);
        level.Hub.GameStart();

        var launches = LaunchTimes(level, 16f, elapsed =>
        {
            if (Math.Abs(elapsed - 15) < 1e-6)
                level.Scene.FindByPath("/Drop Zone")!.SetActive(true);
        });

        Assert.Equal([15.1], launches);
    }

    [Fact]
    public void A_variant_without_a_crate_template_launches_nothing_and_before_the_start_no_crate_comes()
    {
        // The only crate holds kinds/wood, so a variant asking for kinds/stone finds no template.
        using var level = new LevelFixture(OneAirdropPoint,
            Airdrops.Replace("\"Drop\": \"kinds/wood\"", "\"Drop\": \"kinds/stone\""), CrateTemplate);

        Assert.Empty(LaunchTimes(level, 12f));
        level.Hub.GameStart();
        // Long enough for two attempts, just after 10 s and 20 s.
        Assert.Empty(LaunchTimes(level, 25f));
    }
}

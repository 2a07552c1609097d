/*
 * Checks the game clock's speed and pause, and the two HUD controls for speed and settings. The
 * countdown cases set the clock directly and run real time through LevelFixture, then read the
 * displayed countdown and the wave number. The control tests load the Corner JSON, which wires
 * both buttons to their components, and click them by object name. Visibility depends on the phase
 * of the level, so the tests record it before the start, in play and after the end, and assert on
 * the records.
 */
using Stockade.Engine.Services;
using Stockade.Game.Settings;
using Stockade.Game.Speed;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Speed;

public class GameSpeedTests
{
    // The HUD's corner as the shipped one wires it: the two controls and their labels.
    private const string Corner = """
        { "name": "Corner", "components": {
            "GameSpeedControl": { "vaultManager": "core/hub", "button": "Speed", "label": "Speed/Label" },
            "SettingsControl": { "vaultManager": "core/hub", "button": "Settings" } },
          "children": [
            { "name": "Speed", "active": false, "components": { "Button": { "onClick": [ { "target": "..", "method": "GameSpeedControl.Toggle" } ] } },
              "children": [ { "name": "Label", "components": { "TextLabel": {} } } ] },
            { "name": "Settings", "components": { "Button": { "onClick": [ { "target": "..", "method": "SettingsControl.Open" } ] } } } ] }
        """;

    /// <summary>
    /// Starting from a countdown of five seconds, real time is multiplied by the speed: 2 seconds
    /// at double speed take off 4 and leave 00:01, and 2.5 seconds take off all 5, so the countdown
    /// disappears and wave 1 runs. While paused, 10 real seconds take off nothing, whatever the
    /// speed.
    /// </summary>
    public static TheoryData<string, float, bool, float, string?, int> CountdownCases => new()
    {
        // speed, paused, real seconds after the start -> the countdown shown, the wave running
        { "at normal speed two seconds take two off the countdown", GameSpeed.Normal, false, 2f, "00:03", 0 },
        { "at double speed two seconds take four off", GameSpeed.Double, false, 2f, "00:01", 0 },
        { "at double speed the five seconds run out in two and a half", GameSpeed.Double, false, 2.5f, null, 1 },
        { "paused, the countdown stands still", GameSpeed.Normal, true, 10f, "00:05", 0 },
        { "paused at double speed, too", GameSpeed.Double, true, 10f, "00:05", 0 },
    };

    [Theory]
    [MemberData(nameof(CountdownCases))]
    public void The_wave_countdown_runs_at_the_games_speed_and_stands_still_while_paused(
        string scenario, float speed, bool paused, float realSeconds, string? shown, int wave)
    {
        using var level = new LevelFixture();
        level.Run(LevelFixture.Frame);
        level.Hub.GameStart();
        level.Run(LevelFixture.Frame);
        // Needed only for the failure message, which reports how much game time passed during the
        // real seconds.
        var before = level.Engine.Clock.TimeAsDouble;

        // Speed and pause are set after the start and one normal frame, so they act on a countdown
        // that is already running.
        level.Engine.Clock.TimeScale = speed;
        level.Engine.Clock.Paused = paused;
        level.Run(realSeconds);

        // Comparing one tuple checks the countdown and the wave together, and a null countdown
        // means that none is shown.
        Assert.True((shown, wave) == (level.Screen.WaveCountdown, level.Flow.Wave),
            $"{scenario}: {level.Screen.WaveCountdown}, wave {level.Flow.Wave} after {level.Engine.Clock.TimeAsDouble - before:0.##} s of game time");
    }

    [Fact]
    public void The_speed_control_shows_in_play_switches_the_speed_and_names_it_however_it_was_switched()
    {
        using var level = new LevelFixture(Corner);
        // The object is inactive in the scene JSON, so something has to activate it when play
        // starts.
        var speed = level.Scene.FindByPath("/Corner/Speed")!;
        var label = level.Scene.FindByPath("/Corner/Speed/Label")!.GetComponent<Engine.UI.TextLabel>()!;
        level.Run(LevelFixture.Frame);
        var shownBeforeTheStart = speed.ActiveSelf;

        level.Hub.GameStart();
        var shownInPlay = speed.ActiveSelf;
        level.Scene.UI.Click("Speed");
        level.Run(LevelFixture.Frame);
        var afterTheClick = (level.Engine.Clock.TimeScale, label.Text);
        // Switches the clock without going through the control. The label must still change, so it
        // has to follow the clock and not the button's own clicks.
        GameSpeed.Toggle(level.Engine.Clock);
        level.Run(LevelFixture.Frame);
        var afterTheKey = (level.Engine.Clock.TimeScale, label.Text);
        level.Hub.GameWin();

        Assert.Equal((false, true), (shownBeforeTheStart, shownInPlay));
        Assert.Equal((GameSpeed.Double, "Speed x2"), afterTheClick);
        Assert.Equal((GameSpeed.Normal, "Speed x1"), afterTheKey);
        Assert.False(speed.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_control_shows_before_the_level_starts_where_the_platform_has_a_settings_panel_and_opens_it(bool hasPanel)
    {
        // Created in both cases, so that the count of openings can be checked as 0 when the
        // platform has no panel.
        var panel = new CountingPanel();
        var platform = new Platform
        {
            Preferences = Engine.Preferences.PreferenceStore.InMemory(),
            SettingsMenu = hasPanel ? panel : null,
        };
        // Builds a bare engine instead of LevelFixture, because the platform must be chosen here.
        // The hub asset has to be included since both controls refer to it.
        var engine = GameFixture.Engine(platform, 
            ("assets/core/hub.json", """{ "GameVaultManager": {} }"""),
            ("scenes/Start.json", $$"""{ "objects": [ {{Corner}} ] }"""));
        engine.LoadScene("Start");
        var hub = engine.Content.GetAsset<GameVaultManager>("core/hub");
        // Puts the hub in the state before the start, where the settings button may show.
        hub.GameInit();
        var settings = engine.ActiveScene!.FindByPath("/Corner/Settings")!;

        engine.RunFrame(0.1f);
        var shownBeforeTheStart = settings.ActiveSelf;
        // Click reports whether it reached a button. Without a panel the control is hidden, so the
        // result must be false and the count must stay 0.
        var opened = engine.ActiveScene.UI.Click("Settings");
        hub.GameStart();

        Assert.Equal(hasPanel, shownBeforeTheStart);
        Assert.Equal((hasPanel, hasPanel ? 1 : 0), (opened, panel.Opened));
        Assert.False(settings.ActiveSelf);
    }

    /// <summary>
    /// Counts how often it is opened and shows nothing, so a test can tell one opening from none or
    /// several.
    /// </summary>
    private sealed class CountingPanel : ISettingsMenu
    {
        public int Opened { get; private set; }

        public void Open() => Opened++;
    }
}

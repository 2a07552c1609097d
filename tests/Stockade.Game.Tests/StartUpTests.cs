/*
 * Boots the engine from a small start scene and checks what start-up sets on the platform, when
 * the frame rate counter shows and which level is loaded. Boot loads the scene but runs no frame,
 * so a test can still subscribe to events or look up objects before the single frame in which
 * start-up does its work. Settings that start-up reads, such as the refresh rate and the saved
 * level, are put on the platform before the scene loads.
 */
using Stockade.Game.Level;
using Stockade.Game.Save;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public class StartUpTests
{
    /// <summary>
    /// Three levels, the first of them a tutorial, give the numbers behind the saved-level cases.
    /// The level scenes are empty because the tests look only at which one is active.
    /// </summary>
    private static readonly (string, string)[] Content =
    [
        ("assets/levels.json", """{ "LoadLevelManager": { "totalLevels": 3, "tutorialLevels": 1 } }"""),
        ("scenes/Start.json", """
            { "objects": [
                { "name": "Init", "components": { "InitSceneController": { "fpsCounterObject": "/Counter", "levelManager": "levels" } } },
                { "name": "Counter" } ] }
            """),
        ("scenes/Level 1.json", """{ "objects": [] }"""),
        ("scenes/Level 2.json", """{ "objects": [] }"""),
        ("scenes/Level 3.json", """{ "objects": [] }"""),
    ];

    private static (GameEngine Engine, Platform Platform) Boot(int refreshRate, bool development = false)
    {
        var platform = Platform.InMemory(development);
        platform.Display.RefreshRate = refreshRate;
        var engine = GameFixture.Engine(platform, Content);
        engine.LoadScene("Start");
        return (engine, platform);
    }

    /// <summary>
    /// The rates 70 and 71 sit on either side of the limit. The target frame rate is expected to be
    /// 60 in all five cases.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(70, 1)]
    [InlineData(71, 0)]
    [InlineData(90, 0)]
    [InlineData(120, 0)]
    public void Start_up_waits_for_the_vertical_blank_only_on_screens_of_70_hz_or_less(int refreshRate, int vsync)
    {
        var (engine, platform) = Boot(refreshRate);

        engine.RunFrame(1f / 60f);

        Assert.Equal((vsync, 60), (platform.Display.VSyncCount, platform.Display.TargetFrameRate));
        Assert.True(platform.Vibration.IsInitialized);
        Assert.True(platform.Analytics.IsInitialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_frame_rate_counter_shows_only_in_a_development_build(bool development)
    {
        var (engine, _) = Boot(60, development);
        // Looked up before the frame runs, because the level replaces the start scene as the
        // active one.
        var counter = engine.ActiveScene!.FindByPath("/Counter")!;
        // Starts with the wrong answer, so the test fails if the event never fires instead of
        // passing by accident.
        var shownBeforeTheLevelLoads = !development;
        engine.SceneLoaded += _ => shownBeforeTheLevelLoads = counter.ActiveSelf;

        engine.RunFrame(1f / 60f);

        Assert.Equal(development, shownBeforeTheLevelLoads);
    }

    [Fact]
    public void The_frame_rate_counter_shows_and_hides_as_the_display_says_at_any_frame()
    {
        var platform = Platform.InMemory(isDevelopmentBuild: false);
        var engine = GameFixture.Engine(platform, ("scenes/Start.json", """
            { "objects": [ { "name": "Counter", "components": { "FrameRateCounter": { "label": "Label" } },
                             "children": [ { "name": "Label", "components": { "TextLabel": {} } } ] } ] }
            """));
        engine.LoadScene("Start");
        var label = engine.ActiveScene!.FindByPath("/Counter/Label")!.GetComponent<Stockade.Engine.UI.TextLabel>()!;
        var seen = new List<bool>();

        // Going off, on and off again covers the change in both directions, with one frame for
        // each setting to take effect.
        foreach (var shown in new[] { false, true, false })
        {
            platform.Display.ShowFrameRate = shown;
            engine.RunFrame(1f / 60f);
            seen.Add(label.IsActiveAndEnabled);
        }

        Assert.Equal([false, true, false], seen);
    }

    /// <summary>
    /// No save starts at level 1, and 2 loads itself. Numbers past the third level go round levels
    /// 2 and 3, leaving out the tutorial: 4 would be 2, 5 is 3 and 6 is 2 again.
    /// </summary>
    [Theory]
    [InlineData(null, "Level 1")]
    [InlineData(2, "Level 2")]
    [InlineData(5, "Level 3")]
    [InlineData(6, "Level 2")]
    public void Start_up_loads_the_level_the_save_names(int? savedLevel, string expectedScene)
    {
        var platform = Platform.InMemory();
        // With null nothing is written, so the case tests a missing save and not a stored number.
        if (savedLevel is { } level)
            new GameSave(platform.Preferences).LastLevel = level;
        var engine = GameFixture.Engine(platform, Content);
        engine.LoadScene("Start");

        engine.RunFrame(1f / 60f);

        Assert.Equal(expectedScene, engine.ActiveScene!.Name);
    }
}

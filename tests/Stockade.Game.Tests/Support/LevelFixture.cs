using Stockade.Engine.Services;
using Stockade.Game.Level;
using Stockade.Game.Save;

namespace Stockade.Game.Tests.Support;

/// <summary>
/// A small level on an in-memory platform: the hub with wood and stone templates, a level
/// controller, a HUD with its wave countdown, a player and a walking-enemy template. Each test
/// adds its own objects and controller settings.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// The step is coarse to keep long waits cheap: the five-second countdown takes about fifty
    /// frames. Times in tests are only as exact as this step.
    /// </summary>
    public const float Frame = 0.1f;

    public LevelFixture(string extraObjects = "", string controller = """ "delayBetweenWaves": 5, "levelReward": 50 """,
        params (string Path, string Json)[] moreFiles)
        : this("Level", extraObjects, controller, moreFiles)
    {
    }

    /// <summary>The same level in a scene of its own name (a campaign level is called "Level 2").</summary>
    public static LevelFixture Named(string sceneName, string controller = """ "delayBetweenWaves": 5, "levelReward": 50 """) =>
        new(sceneName, "", controller, []);

    private LevelFixture(string sceneName, string extraObjects, string controller, (string Path, string Json)[] moreFiles)
    {
        Platform = Platform.InMemory();
        var objects = $$"""
            {{PlayerWorld.PlayerEntry()}},
            { "name": "Level", "components": { "LevelController": { "vaultManager": "core/hub", {{controller}} } } },
            { "name": "HUD", "components": { "LevelUIController": {
                "vaultManager": "core/hub", "nextWaveTimerObject": "/HUD/Timer", "nextWaveTimerText": "/HUD/Timer" } },
              "children": [ { "name": "Timer", "active": false, "components": { "TextLabel": {} } },
                            { "name": "Joystick", "components": { "Joystick": {} } } ] },
            { "name": "Context", "components": {
                "PlayerInstaller": { "playerMoveController": "/Player", "levelController": "/Level", "levelUIController": "/HUD" } } }
            {{(extraObjects.Length > 0 ? "," + extraObjects : "")}}
            """;
        Engine = GameFixture.Engine(Platform, [
            ("project.json", PlayerWorld.Project.Replace("\"startScene\": \"Level\"", $"\"startScene\": \"{sceneName}\"")),
            .. PlayerWorld.Files("", "", "[0, 0, 0]").Where(f => f.Path.StartsWith("templates/ui/") || f.Path == "templates/bullet.json"),
            ("assets/kinds/wood.json", """{ "DropInfo": { "Name": "Wood" } }"""),
            ("assets/kinds/stone.json", """{ "DropInfo": { "Name": "Stone" } }"""),
            ("assets/kinds/gold.json", """{ "DropInfo": { "Name": "Gold" } }"""),
            ("assets/core/hub.json", """{ "GameVaultManager": { "allDrops": ["drops/wood", "drops/stone"] } }"""),
            ("templates/drops/wood.json", """{ "name": "Wood", "components": { "Drop": { "dropInfo": "kinds/wood" } } }"""),
            ("templates/drops/stone.json", """{ "name": "Stone", "components": { "Drop": { "dropInfo": "kinds/stone" } } }"""),
            .. CombatFiles.Files,
            ($"scenes/{sceneName}.json", $$"""{ "objects": [ {{objects}} ] }"""),
            .. moreFiles,
        ]);
        Engine.LoadScene(sceneName);
        Hub.OnChangeGameState += state => States.Add(state);
        Hub.OnCompleteWave += () => CompletedWaves++;
        Hub.OnStartWave += wave => StartedWaves.Add(wave);
    }

    public Platform Platform { get; }

    public GameEngine Engine { get; }

    /// <summary>The game's save, as the scenes have it injected.</summary>
    public GameSave Save => Engine.Services.Resolve<GameSave>();

    /// <summary>
    /// Looked up on each use, as are Level and Hud, so they follow the engine if a test loads
    /// another scene.
    /// </summary>
    public Scene Scene => Engine.ActiveScene!;

    public GameVaultManager Hub => Engine.Content.GetAsset<GameVaultManager>("core/hub");

    public LevelController Level => Scene.FindFirst<LevelController>()!;

    /// <summary>The level's flow as the read model shows it.</summary>
    public ILevelFlow Flow => Level;

    public LevelUIController Hud => Scene.FindFirst<LevelUIController>()!;

    /// <summary>The HUD as the read model shows it.</summary>
    public IHud Screen => Hud;

    /// <summary>
    /// The cast relies on the in-memory platform supplying the recording kind of analytics.
    /// </summary>
    public RecordingAnalytics Analytics => (RecordingAnalytics)Platform.Analytics;

    public RecordingSound Sound => (RecordingSound)Platform.Sound;

    public DropInfo Kind(string name) => Engine.Content.GetAsset<DropInfo>("kinds/" + name);

    public List<GameVaultManager.GameState> States { get; } = [];

    public List<int> StartedWaves { get; } = [];

    public int CompletedWaves { get; private set; }

    /// <summary>Runs frames of <see cref="Frame"/> seconds for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Engine.Run(seconds, Frame);

    /// <summary>Starts the level and lets its first countdown run out, so that wave 1 is under way.</summary>
    public void StartFirstWave()
    {
        Run(Frame);
        Hub.GameStart();
        Run(5f);
        Assert.Equal(1, Flow.Wave);
    }

    /// <summary>Takes the scene down, as the end of a run does.</summary>
    public void Dispose() => Engine.Shutdown();
}

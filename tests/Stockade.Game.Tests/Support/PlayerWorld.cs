using Stockade.Engine.Services;
using Stockade.Game.Player;
using Stockade.Game.Resources;
using Stockade.Game.Save;

namespace Stockade.Game.Tests.Support;

/// <summary>
/// A flat level on an in-memory platform with a whole player character (joystick, animator,
/// weapons, counters, stack), the hub with wood and stone drops, and whatever objects a test adds.
/// Frames are one physics step long, so a step's effects are seen after each <see cref="Step"/>.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float Frame = 0.02f;

    public const string Project = """
        { "layers": ["Default", "Ground", "Player", "Enemies", "Drops", "Resources", "Triggers"],
          "tags": ["Player", "Death", "MainCamera"], "startScene": "Level" }
        """;

    /// <summary>The player's authored values; a test changes some with <c>playerFields</c>.</summary>
    public const string PlayerFields = """
        "moveSpeed": 5, "baseHp": 100, "hpPerLevelUpgrade": 20, "damage": 10, "damagePerLevelUpgrade": 5,
        "collectDistance": 2, "collectDelay": 0.5, "delayBeforeAttack": 0.2, "hpRecoverySpeed": 5, "hpRecoveryTime": 1,
        "collectDropRadius": 3, "attackAngle": 60, "attackDistance": 6, "attackDelay": 0.5,
        "isNeedStack": true, "gridSize": [2, 2], "yOffset": 0.3, "xOffset": 0.4, "zOffset": 0.5, "dropLimit": 10, "stackPerDrop": 1,
        "joystick": "/HUD/Joystick", "rigidbody": ".", "animator": "Model",
        "collectableMask": ["Resources"], "attackMask": ["Enemies"], "dropMask": ["Drops"],
        "storeCanvasContainer": "Canvas/Counters", "storeElementPrefab": "ui/counter", "gameVaultManager": "core/hub",
        "lootEffectPrefab": "ui/loot", "hpBar": "Canvas/Hp", "canvasTransform": "Canvas", "stackContainer": "Stack",
        "playerRecoveryDelay": 3, "giveDropDelay": 1, "giveDropDelayStep": 0.25, "deltaDropCreate": 0.5,
        "fireParticlePlace": "Muzzle", "visualBulletPrefab": "bullet", "attackRadiusTransform": "Reach",
        "weapons": [ { "WeaponObject": "Model/Sword", "Type": "Sword" }, { "WeaponObject": "Model/Pickaxe", "Type": "Pickaxe" },
                     { "WeaponObject": "Model/Axe", "Type": "Axe" } ]
        """;

    /// <param name="objects">More object entries for the scene, as JSON list items.</param>
    /// <param name="playerFields">Authored values that replace the defaults above (later keys win).</param>
    /// <param name="playerPosition">Where the character starts; it faces +z.</param>
    /// <param name="ground">The level's ground entry, in place of a flat 60 × 60 plain.</param>
    /// <param name="hud">The level's HUD entry (it must hold "/HUD/Joystick"), in place of a bare one.</param>
    /// <param name="reuse">False: the engine reuses no pooled copies and no forgotten shakes.</param>
    public PlayerWorld(string objects = "", string playerFields = "", string playerPosition = "[0, 0, 0]",
        Platform? platform = null, string ground = DefaultGround, string hud = DefaultHud, bool reuse = true,
        params (string Path, string Json)[] moreFiles)
    {
        Platform = platform ?? Platform.InMemory();
        Engine = GameFixture.Engine(Platform, reuse, [.. Files(objects, playerFields, playerPosition, ground, hud), .. moreFiles]);
        Engine.LoadScene("Level");
    }

    public Platform Platform { get; }

    public GameEngine Engine { get; }

    /// <summary>The game's save, as the scenes have it injected.</summary>
    public GameSave Save => Engine.Services.Resolve<GameSave>();

    public Scene Scene => Engine.ActiveScene!;

    public PlayerMoveController Player => Scene.FindFirst<PlayerMoveController>()!;

    /// <summary>The character as the read model shows it.</summary>
    public ICharacter Character => Player;

    public GameVaultManager Hub => Engine.Content.GetAsset<GameVaultManager>("core/hub");

    public RecordingVibration Vibration => (RecordingVibration)Platform.Vibration;

    public RecordingSound Sound => (RecordingSound)Platform.Sound;

    public DropInfo Kind(string name) => Engine.Content.GetAsset<DropInfo>("kinds/" + name);

    public T Get<T>(string path) where T : class => Scene.FindByPath(path)!.GetComponent<T>()!;

    /// <summary>Holds the joystick at <paramref name="x"/>, <paramref name="y"/> (up the screen is +z).</summary>
    public void Hold(float x, float y) => Engine.Input.MoveAxes = new Vector2(x, y);

    public void Release() => Engine.Input.MoveAxes = Vector2.Zero;

    /// <summary>One frame of one physics step.</summary>
    public void Step() => Engine.RunFrame(Frame);

    public void Run(float seconds) => Engine.Run(seconds, Frame);

    /// <summary>
    /// Steps until <paramref name="done"/> holds; a fault that keeps it from ever holding fails the
    /// test after <paramref name="seconds"/> of game time instead of hanging the suite.
    /// </summary>
    public void StepUntil(Func<bool> done, float seconds = 10f, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "")
    {
        for (var time = 0f; !done(); time += Frame)
        {
            if (time >= seconds)
                Assert.Fail($"{what} did not come true within {seconds} s of game time");
            Step();
        }
    }

    /// <summary>A loose drop of a kind at a point.</summary>
    public DropObject Drop(string kind, Vector3 at) =>
        Scene.Create(Engine.Content.GetTemplate<DropObject>("drops/" + kind), at, Quaternion.Identity);

    public const string DefaultGround =
        """{ "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": { "BoxCollider": { "size": [60, 1, 60] } } }""";

    public const string DefaultHud = """
        { "name": "HUD", "components": { "Canvas": {}, "LevelUIController": { "vaultManager": "core/hub" } },
          "children": [ { "name": "Joystick", "components": { "Joystick": {} } } ] }
        """;

    public static IEnumerable<(string Path, string Json)> Files(string objects, string playerFields, string playerPosition,
        string ground = DefaultGround, string hud = DefaultHud) =>
    [
        ("project.json", Project),
        ("assets/kinds/wood.json", """{ "DropInfo": { "Name": "Wood", "Icon": { "Shape": "Square" } } }"""),
        ("assets/kinds/stone.json", """{ "DropInfo": { "Name": "Stone", "Icon": { "Shape": "Hexagon" } } }"""),
        ("assets/kinds/gold.json", """{ "DropInfo": { "Name": "Gold" } }"""),
        ("assets/core/hub.json", """{ "GameVaultManager": { "allDrops": ["drops/wood", "drops/stone"] } }"""),
        ("templates/drops/wood.json", DropTemplate("Wood", "kinds/wood")),
        ("templates/drops/stone.json", DropTemplate("Stone", "kinds/stone")),
        ("templates/ui/counter.json", """
            { "name": "Counter", "components": { "StoreUIElement": { "dropCountText": "Count", "icon": "Icon" } },
              "children": [ { "name": "Count", "components": { "TextLabel": {} } }, { "name": "Icon", "components": { "Image": {} } } ] }
            """),
        ("templates/ui/loot.json", """
            { "name": "Loot", "components": { "Canvas": { "mode": "World" }, "LootEffect": { "text": "Text", "icon": "Icon" } },
              "children": [ { "name": "Text", "components": { "TextLabel": {} } }, { "name": "Icon", "components": { "SpriteRenderer": {} } } ] }
            """),
        ("templates/bullet.json", """{ "name": "Bullet", "components": { "Bullet": { "moveSpeed": 30, "distanceToDamage": 0.3 } } }"""),
        .. CombatFiles.Files,
        ("scenes/Level.json", $$"""
            { "objects": [
                {{ground}},
                {{hud}},
                { "name": "Level", "components": { "LevelController": { "vaultManager": "core/hub" } } },
                { "name": "Context", "components": {
                    "PlayerInstaller": { "playerMoveController": "/Player", "levelController": "/Level", "levelUIController": "/HUD" } } },
                {{PlayerEntry(playerFields, playerPosition)}}
                {{(objects.Length > 0 ? "," + objects : "")}}
            ] }
            """),
    ];

    public static string PlayerEntry(string playerFields = "", string playerPosition = "[0, 0, 0]") => $$"""
        { "name": "Player", "tag": "Player", "layer": "Player", "position": {{playerPosition}},
          "components": {
            "PlayerMoveController": {{Merged(PlayerFields, playerFields)}},
            "Rigidbody": { "isKinematic": true, "freezeRotation": true },
            "CapsuleCollider": { "center": [0, 0.9, 0], "radius": 0.4, "height": 1.8 } },
          "children": [
            { "name": "Model", "components": { "Animator": {} },
              "children": [ { "name": "Sword" }, { "name": "Pickaxe" }, { "name": "Axe" } ] },
            { "name": "Muzzle", "position": [0, 1, 0.5] },
            { "name": "Reach" },
            { "name": "Stack", "position": [0, 1, -0.5] },
            { "name": "Canvas", "position": [0, 2.5, 0], "components": { "Canvas": { "mode": "World" } },
              "children": [ { "name": "Hp", "components": { "Slider": {} } }, { "name": "Counters" } ] } ] }
        """;

    /// <summary>The fields of <paramref name="defaults"/> with those of <paramref name="changes"/> put over them.</summary>
    private static string Merged(string defaults, string changes)
    {
        var merged = System.Text.Json.Nodes.JsonNode.Parse("{" + defaults + "}")!.AsObject();
        if (changes.Length > 0)
        {
            foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse("{" + changes + "}")!.AsObject().ToList())
                merged[key] = value?.DeepClone();
        }
        return merged.ToJsonString();
    }

    private static string DropTemplate(string name, string kind) => $$"""
        { "name": "{{name}}", "layer": "Drops",
          "components": {
            "DropObject": { "dropInfo": "{{kind}}", "collider": ".", "rigidbody": ".", "removeDistance": 0.3, "moveSpeed": 10,
                            "timeToUp": 0.2, "deltaYOnBuildTarget": 1.5, "deltaYOnPlayerTarget": 1, "freezeFlyTime": 0.3 },
            "Rigidbody": { "mass": 0.5 },
            "SphereCollider": { "radius": 0.15 } } }
        """;

    /// <summary>Takes the scene down, as the end of a run does.</summary>
    public void Dispose() => Engine.Shutdown();
}

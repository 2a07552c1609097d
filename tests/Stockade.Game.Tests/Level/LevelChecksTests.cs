using Stockade.Game.Level;
using Stockade.Game.Tests.Support;
using static Stockade.Game.Tests.Construction.Sites;

namespace Stockade.Game.Tests.Level;

public class LevelChecksTests
{
    // The main ground, and an island beyond a gap of 10 m, which a bridge inside a location joins
    // to the main ground once that location opens.
    private const string Island = """
        { "name": "Island", "layer": "Ground", "position": [0, -0.5, 45], "components": { "BoxCollider": { "size": [10, 1, 10] } } },
        { "name": "Surface", "components": { "NavigationSurface": { "size": [100, 10, 110], "walkableLayers": ["Ground"], "obstacleLayers": ["Default"] } } }
        """;

    private const string Bridge = """
        { "name": "Far Side", "children": [
            { "name": "Bridge", "layer": "Ground", "position": [0, -0.5, 35], "components": { "BoxCollider": { "size": [4, 1, 12] } } } ] }
        """;

    private static string Tree(float x, float z) => $$"""
        { "name": "Tree", "layer": "Resources", "position": [{{x}}, 0, {{z}}],
          "components": { "Resource": { "drop": "drops/wood", "collider": ".", "bounceTransform": ".", "weaponType": "Axe",
                                        "resourceCount": 1, "collectedMesh": ["Trunk"] },
                          "SphereCollider": { "radius": 0.4 } },
          "children": [ { "name": "Trunk" } ] }
        """;

    private static string EnemyBase(float z, string name = "Enemy Base") => $$"""
        { "name": "{{name}}", "layer": "Enemies", "position": [0, 0, {{z}}],
          "components": { "EnemyBase": { "hpBar": "Bar", "canvasTransform": ".", "particlesPointTransform": ".", "vaultManager": "core/hub" },
                          "BoxCollider": { "size": [2, 2, 2] } },
          "children": [ { "name": "Bar", "components": { "Slider": {} } } ] }
        """;

    public static TheoryData<string, string, string?> Levels => new()
    {
        {
            "a level whose site asks for wood, which a tree yields, in reach",
            $"{Tree(4, 0)}, {Site("Hut", "hut", [Needing("wood:3")], z: 5)}, {EnemyBase(20)}",
            null
        },
        {
            "a site asking for a kind nothing in the level yields",
            $"{Tree(4, 0)}, {Site("Hut", "hut", [Needing("wood:3"), Needing("wood:1 gold:2")], z: 5)}, {EnemyBase(20)}",
            "/Hut: TakeDrop.levels[1].NeedDrops[1].Drop asks for 'Gold', but nothing in this level yields it"
        },
        {
            "two sites keeping their progress under one id",
            $"{Tree(4, 0)}, {Site("Hut", "hut", [Needing("wood:1")], z: 5)}, {Site("Shed", "hut", [Needing("wood:1")], x: -3, z: 5)}, {EnemyBase(20)}",
            "/Shed: TakeDrop.id 'hut' is also the id of /Hut"
        },
        {
            "a site on an island the character cannot walk to",
            $"{Tree(4, 0)}, {Site("Hut", "hut", [Needing("wood:1")], z: 45)}, {EnemyBase(20)}",
            "/Hut: the character cannot walk into the TakeDrop's dropTrigger from its start at (0, -10)"
        },
        {
            "a site on an island that a location's bridge joins once it opens",
            $$"""{{Tree(4, 0)}}, {{Bridge}}, {{Site("Gate", "gate", [Needing("wood:1")], type: "OpenLocationTrigger",
                fields: "\"locationTransform\": \"/Far Side\"", z: 5)}}, {{Site("Hut", "hut", [Needing("wood:1")], z: 45)}}, {{EnemyBase(20)}}""",
            null
        },
        {
            "an enemy base out of the character's reach",
            $"{Tree(4, 0)}, {EnemyBase(47)}",
            "/Enemy Base: the character cannot come within shooting distance (6) of the enemy base"
        },
        {
            "a second level controller, which would pay a win twice",
            $$"""{{Tree(4, 0)}}, {{EnemyBase(20)}}, { "name": "Bonus", "components": { "LevelController": { "vaultManager": "core/hub" } } }""",
            "a level holds exactly one level controller (LevelController), and this one has 2: /Level, /Bonus"
        },
        {
            "a second HUD",
            $$"""{{Tree(4, 0)}}, {{EnemyBase(20)}}, { "name": "Spare HUD", "active": false, "components": { "Canvas": {}, "LevelUIController": { "vaultManager": "core/hub" } } }""",
            "a level holds exactly one HUD (LevelUIController), and this one has 2: /HUD, /Spare HUD"
        },
        {
            "a second character",
            $"{Tree(4, 0)}, {EnemyBase(20)}, {PlayerWorld.PlayerEntry(playerPosition: "[3, 0, -10]").Replace("\"name\": \"Player\"", "\"name\": \"Twin\"")}",
            "a level holds exactly one character (PlayerMoveController), and this one has 2: /Player, /Twin"
        },
        {
            "two enemy bases, either of which would win the level",
            $"{Tree(4, 0)}, {EnemyBase(20)}, {EnemyBase(16, "Outpost")}",
            "a level holds exactly one enemy base (EnemyBase), and this one has 2: /Enemy Base, /Outpost"
        },
        {
            "no enemy base, so that the level is never won",
            $"{Tree(4, 0)}",
            "content/scenes/Level.json: a level holds exactly one enemy base (EnemyBase), and this one has none"
        },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_passes_only_when_what_it_asks_for_can_be_had_reached_and_kept_apart(string level, string objects, string? problem)
    {
        var content = GameFixture.Load([.. PlayerWorld.Files($"{Island}, {objects}", "", "[0, 0, -10]")]);

        var problems = LevelChecks.Check(content, "content").Select(p => p.ToString()).ToList();

        if (problem is null)
        {
            Assert.True(problems.Count == 0, $"{level}: {string.Join("; ", problems)}");
        }
        else
        {
            var found = Assert.Single(problems);
            Assert.StartsWith("content/scenes/Level.json: ", found);
            Assert.Contains(problem, found);
        }
    }

    [Fact]
    public void A_scene_the_level_table_names_is_a_level_even_holding_nothing_of_one_and_the_start_up_scene_is_none()
    {
        var content = GameFixture.Load(
            ("assets/levels.json", """{ "LoadLevelManager": { "totalLevels": 1, "tutorialLevels": 0 } }"""),
            ("scenes/Level 1.json", """{ "objects": [ { "name": "Sky" } ] }"""),
            ("scenes/Start.json", """{ "objects": [ { "name": "Loading" } ] }"""));

        var problems = LevelChecks.Check(content, "content").Select(p => p.ToString()).ToList();

        Assert.Equal(
            ["content/scenes/Level 1.json: a level holds exactly one level controller (LevelController), and this one has none",
             "content/scenes/Level 1.json: a level holds exactly one HUD (LevelUIController), and this one has none",
             "content/scenes/Level 1.json: a level holds exactly one character (PlayerMoveController), and this one has none",
             "content/scenes/Level 1.json: a level holds exactly one enemy base (EnemyBase), and this one has none"],
            problems);
    }
}

/*
 * Exercises the structures that can be destroyed or shut down: the enemy base, towers and spawn
 * points. Small JSON builders supply the objects, World places them in a PlayerWorld with the
 * character far off, and the tests then call AddDamage, AddToStore or the hub directly and step
 * time forward. A step comes before the first such call in each world, and GameStart must precede
 * anything that should count as play. Restarts are imitated by building a second world over the
 * first one's Preferences.
 */
using Stockade.Engine.Services;
using Stockade.Engine.UI;
using Stockade.Game.Combat;
using Stockade.Game.Save;
using Stockade.Game.Tests.Construction;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Combat;

public class StructureTests
{
    private const string EnemyBase = """
        { "name": "Enemy Base", "layer": "Enemies", "position": [0, 0, 30],
          "components": { "EnemyBase": { "hpBar": "Bar", "hp": 50, "canvasTransform": ".", "particlesPointTransform": ".", "vaultManager": "core/hub" },
                          "BoxCollider": { "size": [2, 2, 2] } },
          "children": [ { "name": "Bar", "components": { "Slider": {} } } ] }
        """;

    /// <summary>
    /// The id is what lands in the saved list of destroyed towers, so a restarted world must use
    /// the same one to recognise it.
    /// </summary>
    private static string Tower(string id = "north") => $$"""
        { "name": "Tower", "layer": "Enemies", "position": [10, 0, 30],
          "components": { "Tower": { "id": "{{id}}", "hp": 20, "radius": 6, "hpBar": "Bar", "canvasTransform": ".", "vaultManager": "core/hub",
                                     "towerHeads": ["Head"], "drops": [ { "Drop": "kinds/stone", "Count": 3 } ] },
                          "BoxCollider": { "size": [1, 3, 1] } },
          "children": [ { "name": "Bar", "components": { "Slider": {} } }, { "name": "Head", "position": [0, 3, 0] } ] }
        """;

    /// <summary>
    /// The link is a bare JSON property, such as a linkedEnemyTower entry, without a comma; the
    /// comma is added only when the link is not empty, which keeps the JSON valid in both cases.
    /// </summary>
    private static string Point(string link = "", int groups = 1) => $$"""
        { "name": "Point", "position": [-10, 0, 30], "components": { "EnemySpawnPoint": { "enemyPrefab": "walker", "vaultManager": "core/hub",
            "spawnCount": {{groups}}, "spawnDelay": 1, {{(link.Length > 0 ? link + "," : "")}} "loot": [ { "Drop": "kinds/wood", "Count": 2 } ] } } }
        """;

    /// <summary>
    /// The character stands at z -20 and the structures at z 30, 50 units apart.
    /// </summary>
    private static PlayerWorld World(string objects, Platform? platform = null) =>
        new(objects, playerPosition: "[0, 0, -20]", platform: platform, moreFiles: Sites.ModelFiles);

    private static int Drops(PlayerWorld world) => world.Scene.FindAll<Stockade.Game.Resources.DropObject>().Count;

    [Fact]
    public void The_enemy_base_is_won_once_even_when_two_hits_finish_it_in_one_frame()
    {
        using var world = World(EnemyBase);
        world.Step();
        world.Hub.GameStart();
        var enemyBase = world.Scene.FindFirst<EnemyBase>()!;
        var wins = 0;
        world.Hub.OnChangeGameState += state => wins += state == GameVaultManager.GameState.Win ? 1 : 0;

        // 40 and 10 use up the 50 health exactly, and the third hit lands on a beaten base before
        // any frame has passed. The win must therefore be settled inside AddDamage or guarded
        // until the step, and not be announced twice.
        enemyBase.AddDamage(40);
        enemyBase.AddDamage(10);
        enemyBase.AddDamage(10);
        world.Step();

        Assert.Equal(1, wins);
        Assert.Equal(2, world.Save.LastLevel);
        Assert.False(enemyBase.IsAlive());
    }

    [Fact]
    public void Shots_at_the_enemy_base_before_the_level_starts_change_nothing()
    {
        using var world = World(EnemyBase);
        world.Step();
        var enemyBase = world.Scene.FindFirst<EnemyBase>()!;

        // The hit is twice the base's health, so it would win the level outright if it counted
        // before GameStart.
        enemyBase.AddDamage(100);

        Assert.Equal(50f, enemyBase.CurrentHp);
        Assert.Equal(GameVaultManager.GameState.Init, world.Hub.CurrentGameState);
    }

    [Fact]
    public void A_destroyed_tower_spills_its_loot_is_saved_and_after_a_restart_in_the_same_attempt_removes_itself_and_its_spawn_point_quietly()
    {
        var objects = $"{Tower()}, {Point("\"linkedEnemyTower\": \"/Tower\"")}";
        using var world = World(objects);
        world.Step();
        var tower = world.Scene.FindFirst<Tower>()!;
        var barAtStart = world.Scene.FindByPath("/Tower/Bar")!.ActiveSelf;
        tower.AddDamage(5);
        var barAfterHit = world.Scene.FindByPath("/Tower/Bar")!.ActiveSelf;

        // 5 and 15 make up the 20 health; the further 15 strikes a tower already finished. One
        // saved id and a single set of loot show that the extra hit added nothing.
        tower.AddDamage(15);
        tower.AddDamage(15);
        world.Run(1f);

        Assert.Equal((false, true), (barAtStart, barAfterHit));
        Assert.Equal("""{"Elements":["north"]}""", world.Platform.Preferences.GetString("destroyed_enemy_bases"));
        Assert.False(world.Scene.FindByPath("/Point").IsAlive());
        // Three stones come from the tower and two wood from the spawn point linked to it, which
        // falls with it.
        Assert.Equal(3 + 2, Drops(world));

        // Sharing the Preferences carries the save over, while a new vibration recorder starts
        // empty, so a buzz during the restart would be seen.
        using var restarted = World(objects, new Platform { Preferences = world.Platform.Preferences, Vibration = new RecordingVibration() });
        restarted.Step();
        restarted.Step();
        Assert.False(restarted.Scene.FindByPath("/Tower").IsAlive());
        Assert.False(restarted.Scene.FindByPath("/Point").IsAlive());
        Assert.Equal(0, Drops(restarted));
        Assert.Empty(restarted.Vibration.Requests);
    }

    [Fact]
    public void Paying_the_linked_site_destroys_the_spawn_point_with_its_loot_and_it_releases_nothing_more()
    {
        var site = Sites.Site("Site", "gate", [Sites.Needing("wood:1")]);
        using var world = World($"{site}, {Point("\"linkedTrigger\": \"/Site\"", groups: 5)}");
        world.Step();
        world.Hub.GameStart();
        world.Hub.StartNewWave(1);
        // With a spawnDelay of 1, a run of 1.5 seconds covers one release and stops short of the
        // second.
        world.Run(1.5f);
        var released = world.Scene.FindAll<WalkableEnemy>().Count;

        world.Get<Stockade.Game.Construction.TakeDrop>("/Site").AddToStore(world.Kind("wood"));
        // Four of the five groups are still due, and three seconds would leave time for more of
        // them, so a count that stays at one shows the releases stopped.
        world.Run(3f);

        Assert.Equal(1, released);
        Assert.Single(world.Scene.FindAll<WalkableEnemy>());
        Assert.False(world.Scene.FindByPath("/Point").IsAlive());
        Assert.Equal(2, Drops(world));
    }

    [Fact]
    public void A_spawn_point_releases_only_while_the_level_is_played()
    {
        using var world = World(Point(groups: 3));
        world.Step();
        world.Hub.GameStart();
        world.Hub.StartNewWave(1);
        world.Run(1.2f);
        world.Hub.GameWin();
        world.Run(3f);

        // Inactive walkers are counted too, so one that was released after the win but switched
        // off would still fail the test.
        Assert.Single(world.Scene.FindAll<WalkableEnemy>(includeInactive: true));
    }

    [Fact]
    public void Heads_turn_about_the_vertical_towards_a_point_at_once_or_part_of_the_way_and_tip_back_after_a_shot()
    {
        using var world = World(Tower());
        world.Step();
        var tower = world.Scene.FindFirst<Tower>()!;
        var head = world.Scene.FindByPath("/Tower/Head")!.Transform;

        // The head stands at (10, 3, 30), so the point is 10 units along x and 7 higher. A forward
        // of (1, 0, 0) shows that the height is ignored and only the turn about the vertical
        // remains.
        tower.RotateToTarget(new Vector3(20, 10, 30), isNeedLerp: false);
        // Read before the kickback, because the head's direction changes from the next step on.
        var facing = head.Forward;
        tower.SetKickback();
        world.Step();
        var tipped = head.Forward;
        world.Run(0.5f);

        Assert.Equal(1, facing.X, 3);
        Assert.Equal(0, facing.Y, 3);
        Assert.NotEqual(0, tipped.Y, 2);
        Assert.Equal(0, head.Forward.Y, 3);
        Assert.Equal(1, head.Forward.X, 3);
    }
}

/*
 * Plays short tutorials inside a PlayerWorld and checks which step is current, what text it shows
 * and where the two arrows stand. World builds the level from site entries and from the JSON that
 * Tutorial and Step write, with the Conditions assets beside it. Every test runs a frame before it
 * reads the outcome, mostly through ITutorial, whose Step counts from 1 and is 0 once the tutorial
 * is over. What must outlast a world lies in its Platform, so a restart is played by handing the
 * same platform to a second world.
 */
using Stockade.Engine.Services;
using Stockade.Game.Construction;
using Stockade.Game.Save;
using Stockade.Game.Tests.Construction;
using Stockade.Game.Tests.Player;
using Stockade.Game.Tests.Support;
using Stockade.Game.Tutorial;

namespace Stockade.Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Step names these as "tutorial/" plus the file name, so a new condition needs an entry here
    /// before a step can use it. The wood condition asks for 3, the number the loops below count
    /// to.
    /// </summary>
    private static readonly (string Path, string Json)[] Conditions =
    [
        ("assets/tutorial/move.json", """{ "MoveEndCondition": { "vaultManager": "core/hub" } }"""),
        ("assets/tutorial/wave.json", """{ "WaveEndCondition": { "vaultManager": "core/hub" } }"""),
        ("assets/tutorial/wood.json", """{ "ResourceEndCondition": { "dropInfo": "kinds/wood", "count": 3 } }"""),
        .. Sites.ModelFiles,
    ];

    /// <summary>
    /// The steps run in the order given. The arrows are root objects found by absolute path, while
    /// "Text" is a child found relative to the tutorial, so renaming any of them means changing its
    /// path too.
    /// </summary>
    private static string Tutorial(params string[] steps) => $$"""
        { "name": "Tutorial", "components": { "TutorialController": { "steps": [ {{string.Join(", ", steps)}} ],
            "tutorialText": "Text", "tutorialArrowTransform": "/Arrow", "navigationArrowTransform": "/Compass", "vaultManager": "core/hub" } },
          "children": [ { "name": "Text", "components": { "TextLabel": {} } } ] },
        { "name": "Arrow" }, { "name": "Compass", "position": [0, 1, 0] }
        """;

    /// <summary>
    /// A key is left out altogether when its argument is null, which is how a test gets a step with
    /// no target or no condition. The callback is a scene path such as "/Hut", the condition a bare
    /// name such as "wood".
    /// </summary>
    private static string Step(string text, string? condition = null, string? callback = null, string? active = null) =>
        "{ \"Text\": \"" + text + "\"" + (condition is null ? "" : $", \"EndCondition\": \"tutorial/{condition}\"") +
        (callback is null ? "" : $", \"Callback\": \"{callback}\"") + (active is null ? "" : $", \"ActiveObject\": \"{active}\"") + " }";

    private static PlayerWorld World(string objects, Platform? platform = null) =>
        new(objects, playerPosition: "[0, 0, 0]", platform: platform, moreFiles: Conditions);

    private static ITutorial Controller(PlayerWorld world) => world.Scene.FindFirst<ITutorial>()!;

    /// <summary>
    /// A platform whose preferences already hold the hut at level 1. The Id must match the one
    /// given to Sites.Site, or the site starts unbuilt and its step is not passed over.
    /// </summary>
    private static Platform SiteSaved()
    {
        var platform = Platform.InMemory();
        platform.Preferences.SetString("level_buy_objects", """{"Elements":[{"Id":"hut","Level":1}]}""");
        return platform;
    }

    [Fact]
    public void A_first_step_already_done_is_passed_over_and_the_second_starts_with_its_text_and_arrow()
    {
        var site = Sites.Site("Hut", "hut", [Sites.Needing("wood:1"), Sites.Needing("wood:2")], x: 10, z: 10);
        var hut = Sites.Site("Shed", "shed", [Sites.Needing("stone:1")], x: -10, z: 10);
        // The hut has two levels and only the first is saved, yet that is enough to count its step
        // as done.
        using var world = World($"{site}, {hut}, {Tutorial(Step("Pay the hut", callback: "/Hut"), Step("Pay the shed", callback: "/Shed"))}", SiteSaved());
        world.Step();
        var tutorial = Controller(world);

        Assert.Equal((2, "Pay the shed"), (tutorial.Step, tutorial.Text));
        var arrow = world.Scene.FindByPath("/Arrow")!;
        Assert.True(arrow.ActiveSelf);
        // Low over the shed's patch, where the character pays, bobbing up from there.
        Assert.Equal((-10f, 10f), (arrow.Transform.Position.X, arrow.Transform.Position.Z));
        Assert.InRange(arrow.Transform.Position.Y, 3, 3.2f);
    }

    [Fact]
    public void A_step_with_neither_target_nor_condition_ends_at_once_and_the_last_step_done_ends_the_tutorial_for_good()
    {
        using var world = World(Tutorial(Step("Welcome"), Step("Move", condition: "move")));
        world.Step();
        var tutorial = Controller(world);
        // Copied out now, because tutorial is the live controller and will read differently after
        // the next frame.
        var atStart = (tutorial.Step, tutorial.Text);

        // One frame of held joystick is enough to meet the move condition and so end the last
        // step.
        world.Hold(1, 0);
        world.Step();

        Assert.Equal((2, "Move"), atStart);
        Assert.Equal((0, ""), (tutorial.Step, tutorial.Text));
        Assert.True(world.Save.IsTutorialComplete);
        // The second world shares only the platform with the first, so a Step of 0 here shows that
        // completion was read back from the save.
        using var again = World(Tutorial(Step("Welcome"), Step("Move", condition: "move")), world.Platform);
        again.Step();
        Assert.Equal(0, Controller(again).Step);
    }

    [Fact]
    public void A_condition_already_met_when_its_step_starts_hands_over_to_the_next_step_and_nothing_of_the_old_step_follows()
    {
        var site = Sites.Site("Hut", "hut", [Sites.Needing("wood:1")], x: 10, z: 10);
        // No wave is started in this test, so the second step stays open and any move past it
        // would have to come from the first step.
        using var world = World($"{site}, {Tutorial(Step("Get wood", condition: "wood", callback: "/Hut"), Step("Now wait", condition: "wave"))}");
        world.Step();
        for (var i = 0; i < 3; i++)
            world.Player.AddToStore(world.Kind("wood"));
        // A fresh start of the same tutorial with the wood already carried.
        using var again = World($"{site}, {Tutorial(Step("Get wood", condition: "wood", callback: "/Hut"), Step("Now wait", condition: "wave"))}",
            world.Platform);
        again.Step();
        var tutorial = Controller(again);
        var onSecond = (tutorial.Step, tutorial.Text);

        // The first step's object reporting later must not end the second step.
        again.Get<TakeDrop>("/Hut").AddToStore(again.Kind("wood"));

        Assert.Equal((2, "Now wait"), onSecond);
        Assert.Equal((2, "Now wait"), (tutorial.Step, tutorial.Text));
        // The second step has no target, so an arrow still showing would be left over from the
        // hut.
        Assert.False(again.Scene.FindByPath("/Arrow")!.ActiveSelf);
    }

    [Fact]
    public void The_resource_arrow_stands_over_the_nearest_node_with_drops_then_over_a_building_output_then_nowhere()
    {
        var tree = PlayerHarvestTests.Node("Tree", 5, 0);
        using var world = World($"{tree}, {Stockade.Game.Tests.Processing.ProcessingTests.Mill(withInput: false)}, {Tutorial(Step("Get wood", condition: "wood"))}");
        world.Step();
        var arrow = world.Scene.FindByPath("/Arrow")!;
        // Taken before the tree is emptied, as the arrow moves on afterwards. A frame has already
        // run, so the height may include some bob.
        var overTree = arrow.Transform.Position;
        var condition = world.Engine.Content.GetAsset<ResourceEndCondition>("tutorial/wood");

        // Three collections use up the tree, leaving it in the scene but with nothing to point at.
        for (var i = 0; i < 3; i++)
            world.Get<Stockade.Game.Resources.Resource>("/Tree").SetCollected();
        // The tutorial is already tracking this shared asset. Stopping it first lets Track choose
        // a target afresh from the emptied tree and the mill.
        condition.ForceStop();
        condition.Track(LevelOf(world, arrow.Transform));
        // Read with no frame in between, so the arrow has not bobbed and its height can be
        // compared exactly.
        var overOutput = arrow.Transform.Position;

        // The same level with the mill not yet built: once the tree is empty there is no output to
        // fall back on, and the arrow must hide.
        using var unbuilt = World($"{PlayerHarvestTests.Node("Tree", 5, 0)}, {Stockade.Game.Tests.Processing.ProcessingTests.Mill(withInput: false, preBuilt: false)}, " +
                                  Tutorial(Step("Get wood", condition: "wood")));
        unbuilt.Step();
        for (var i = 0; i < 3; i++)
            unbuilt.Get<Stockade.Game.Resources.Resource>("/Tree").SetCollected();
        var unbuiltCondition = unbuilt.Engine.Content.GetAsset<ResourceEndCondition>("tutorial/wood");
        unbuiltCondition.ForceStop();
        unbuiltCondition.Track(LevelOf(unbuilt, unbuilt.Scene.FindByPath("/Arrow")!.Transform));

        Assert.Equal(new Vector3(5, 4, 0), Flattened(overTree, 4));
        Assert.Equal(new Vector3(3, 4, 10), overOutput);
        Assert.False(unbuilt.Scene.FindByPath("/Arrow")!.ActiveSelf);
    }

    /// <summary>What a condition watches in <paramref name="world"/>, as its tutorial would hand it over.</summary>
    private static TutorialScene LevelOf(PlayerWorld world, Transform arrow) =>
        new(arrow, world.Player, world.Scene.FindAll<Stockade.Game.Processing.DropProcessingBuild>(includeInactive: true),
            world.Scene.FindAll<Stockade.Game.Resources.Resource>(includeInactive: true),
            world.Scene.FindAll<Stockade.Game.Combat.GunTower>(includeInactive: true));

    /// <summary>The point with its height put back to where a bob starts.</summary>
    private static Vector3 Flattened(Vector3 point, float height)
    {
        // Checked before the height is overwritten, so a wrong height still fails: 4.1 passes and
        // becomes 4, while 4.3 fails.
        Assert.InRange(point.Y, height, height + 0.2f);
        return point with { Y = height };
    }

    [Fact]
    public void A_win_clears_the_text_and_the_arrows()
    {
        var site = Sites.Site("Hut", "hut", [Sites.Needing("wood:1")], x: 10, z: 10);
        using var world = World($"{site}, {Tutorial(Step("Pay the hut", callback: "/Hut"))}");
        world.Step();
        world.Hub.GameStart();

        world.Hub.GameWin();

        Assert.Equal("", Controller(world).Text);
        Assert.False(world.Scene.FindByPath("/Arrow")!.ActiveSelf);
    }

    [Fact]
    public void When_the_scene_ends_the_condition_watching_for_it_lets_go()
    {
        using var world = World(Tutorial(Step("Move", condition: "move")));
        world.Step();
        // The condition is a content asset and not a scene object, so it does not go away with the
        // scene and has to be released by the tutorial.
        var condition = world.Engine.Content.GetAsset<MoveEndCondition>("tutorial/move");
        var tracking = condition.IsTracking;

        // The using disposes the world later and shuts the engine down a second time, so Shutdown
        // must bear being repeated.
        world.Engine.Shutdown();

        Assert.True(tracking);
        Assert.False(condition.IsTracking);
    }

    [Fact]
    public void The_navigation_arrow_turns_only_about_the_vertical_towards_the_world_arrow()
    {
        var site = Sites.Site("Hut", "hut", [Sites.Needing("wood:1")], x: 10, z: 0);
        using var world = World($"{site}, {Tutorial(Step("Pay the hut", callback: "/Hut"))}");
        world.Step();
        world.Step();

        var compass = world.Scene.FindByPath("/Compass")!;
        Assert.True(compass.ActiveSelf);
        // The hut lies straight along +x from the compass. The world arrow hangs near height 3 and
        // the compass is placed at 1, so aiming directly at it would give a Forward.Y of about 0.2
        // instead of 0.
        Assert.Equal(1, compass.Transform.Forward.X, 3);
        Assert.Equal(0, compass.Transform.Forward.Y, 3);
    }
}

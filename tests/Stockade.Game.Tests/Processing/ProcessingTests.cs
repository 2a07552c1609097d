/*
 * Checks buildings that turn one kind of drop into another, or make drops from nothing, at a fixed
 * interval. Mill writes the JSON of such a building and World puts it into a PlayerWorld. Tests
 * then run frames and compare the numbers the building reports through IProcessingBuilding with
 * the frozen drops in the scene and the record saved under last_processing_drop. Tests of a
 * restored building must put that record into the preferences before the scene loads, as it is
 * read when the building starts.
 */
using Stockade.Engine.Rendering;
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Game.Tests.Construction;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Processing;

public class ProcessingTests
{
    /// <summary>A sawmill at (0, 0, 10) turning stone into wood (or, without input, making wood), with its input and output volumes.</summary>
    internal static string Mill(bool withInput = true, int capacity = 3, float delay = 2, int modifier = 1, bool preBuilt = true) => Sites.Site(
        "Mill", "mill", [Sites.Needing("wood:1")], type: "DropProcessingBuild", x: 0, z: 10,
        fields: Sites.BuildFields + (preBuilt ? ", \"isPreBuild\": true" : "") + $$"""
            , {{(withInput ? "\"input\": \"kinds/stone\"," : "")}} "output": "kinds/wood",
            "processingLevels": [ { "Capacity": {{capacity}}, "ProcessingDelay": {{delay}}, "InputModifier": {{modifier}} } ],
            "inputStoreElement": "Input Counter", "outputCanvas": "Output Canvas", "gridSize": [2, 2], "yOffset": 0.5, "xOffset": 0.4, "zOffset": 0.3,
            "stackContainer": "Stack", "createDropTransform": "Chute", "inputTrigger": "In", "outputTransform": "Out", "progressBarRenderer": "Arc"
            """,
        extraChildren: Sites.BuildChildren + """
            , { "name": "Input Counter", "components": { "StoreUIElement": { "dropCountText": "Text", "icon": "Icon" } },
                "children": [ { "name": "Text", "components": { "TextLabel": {} } }, { "name": "Icon", "components": { "Image": {} } } ] },
              { "name": "Output Canvas", "components": { "Canvas": { "mode": "World" } } },
              { "name": "Stack", "position": [2, 0, 0] }, { "name": "Chute", "position": [0, 2, 0] }, { "name": "Arc", "components": { "SpriteRenderer": {} } },
              { "name": "In", "layer": "Triggers", "position": [-3, 0, 0],
                "components": { "DropProcessingBuildInput": { "processingBuild": "..", "collider": "." }, "BoxCollider": { "isTrigger": true, "size": [2, 2, 2] } } },
              { "name": "Out", "layer": "Triggers", "position": [3, 0, 0],
                "components": { "DropProcessingBuildOutput": { "processingBuild": "..", "collider": "." }, "BoxCollider": { "isTrigger": true, "size": [2, 2, 2] } } }
            """);

    /// <summary>
    /// The default position is far from the mill at (0, 0, 10), so the character triggers neither
    /// volume unless a test places it nearer.
    /// </summary>
    private static PlayerWorld World(string mill, Platform? platform = null, string position = "[-20, 0, -20]") =>
        new(mill, playerPosition: position, platform: platform, moreFiles: Sites.ModelFiles);

    /// <summary>
    /// Frozen drops are the ones resting on the building's stack. Drops already released, and the
    /// models on a character's back, are in other phases and are left out.
    /// </summary>
    private static List<DropObject> Stacked(PlayerWorld world) =>
        world.Scene.FindAll<DropObject>().Where(d => ((IDrop)d).Phase == DropPhase.Frozen).ToList();

    [Fact]
    public void A_producer_makes_one_output_per_interval_into_the_next_cell_and_stops_when_its_stack_is_full()
    {
        using var world = World(Mill(withInput: false));
        var times = new List<double>();
        var seen = 0;
        // A frame lasts about 0.02 s, so 450 frames cover some 9 s. Three outputs at 2 s apiece
        // need only 6, which leaves time for a fourth to appear if the full stack did not stop the
        // work.
        for (var i = 0; i < 450; i++)
        {
            world.Step();
            var now = world.Scene.FindFirst<IProcessingBuilding>()!.StackedOutputs;
            // Only a rise in the count is timed, so each output is recorded once, on the frame it
            // appeared.
            if (now > seen)
                times.Add(Math.Round(world.Engine.Clock.TimeAsDouble, 1));
            seen = now;
        }
        var mill = world.Scene.FindFirst<DropProcessingBuild>()!;
        var stack = world.Scene.FindByPath("/Mill/Stack")!.Transform;

        // The first output comes one whole interval after the building starts, each next one an interval
        // (and up to a frame or two) later.
        Assert.Equal(3, times.Count);
        // Output i is due at 2 × (i + 1) seconds: 2, 4 and 6. Lateness adds up from one interval
        // to the next and times are rounded to a tenth, so up to 0.15 s is accepted, but an early
        // output is not.
        Assert.All(times.Select((t, i) => t - 2 * (i + 1)), late => Assert.InRange(late, 0, 0.15));
        Assert.Equal(3, ((IProcessingBuilding)mill).StackedOutputs);
        Assert.False(((IProcessingBuilding)mill).IsWorking);
        // Positions are turned into the container's space, as the container stands away from the
        // building. Cells fill along z in steps of 0.3 and then along x in steps of 0.4. Three
        // drops do not complete the 2 by 2 layer, so y stays 0.
        Assert.Equal([new(0, 0, 0), new(0, 0, 0.3f), new(0.4f, 0, 0)],
            Stacked(world).Select(d => Round(stack.InverseTransformPoint(d.Transform.Position))));
    }

    [Fact]
    public void Inputs_are_taken_up_to_the_capacity_and_used_two_for_an_output_and_what_is_held_is_saved_on_every_change()
    {
        using var world = World(Mill(capacity: 4, modifier: 2, delay: 1));
        world.Step();
        var mill = world.Scene.FindFirst<DropProcessingBuild>()!;
        var input = world.Scene.FindFirst<DropProcessingBuildInput>()!;
        var stone = world.Kind("stone");

        var room = input.NeedDropCount(stone);
        input.AddToStore(stone);
        // Read before another frame runs, so the save must have been made by the AddToStore call
        // itself.
        var savedAfterOne = world.Platform.Preferences.GetString("last_processing_drop");
        // Two seconds are twice the interval, so only the missing second stone can be holding the
        // output back.
        world.Run(2f);
        var afterOneInput = ((IProcessingBuilding)mill).StackedOutputs;
        input.AddToStore(stone);
        world.Run(1.1f);

        Assert.Equal(4, room);
        // Wood is what this mill makes, not what it takes, so it has room for none.
        Assert.Equal(0, input.NeedDropCount(world.Kind("wood")));
        Assert.Equal("""{"Elements":[{"Id":"mill","Input":1,"Output":0}]}""", savedAfterOne);
        Assert.Equal(0, afterOneInput);
        // Both stones are used for one output, 2 inputs to 1, and the saved record shows the same
        // numbers.
        Assert.Equal((0, 1), (((IProcessingBuilding)mill).HeldInputs, ((IProcessingBuilding)mill).StackedOutputs));
        Assert.Equal("""{"Elements":[{"Id":"mill","Input":0,"Output":1}]}""", world.Platform.Preferences.GetString("last_processing_drop"));
    }

    [Fact]
    public void Walking_into_the_output_releases_the_stack_which_stays_saved_as_the_buildings_until_the_character_has_each_drop()
    {
        using var world = World(Mill(withInput: false, delay: 1), position: "[3, 0, 4]");
        // At one output a second, 2.5 s give the two drops expected in the stack before the walk.
        world.Run(2.5f);
        var mill = world.Scene.FindFirst<DropProcessingBuild>()!;
        var wood = world.Kind("wood");
        var before = Stacked(world).Count;

        world.Hold(0, 1);
        // The output volume is 2 wide around z = 10, so it begins at z = 9. Stopping at 9.5 leaves
        // the character inside it.
        world.StepUntil(() => world.Player.Transform.Position.Z >= 9.5f);
        world.Release();
        world.Step();
        var afterEntering = (Stacked(world).Count, ((IProcessingBuilding)mill).StackedOutputs, SavedOutput());
        // Counted on the same frame as the tuple above, because a drop stops belonging to the
        // building once it has been handed over.
        var letGo = world.Scene.FindAll<DropObject>().Count(d => d.Owner == mill);
        // Every output made is in exactly one saved place at every frame: the building's record or the carried drops.
        for (var i = 0; i < 60; i++)
        {
            world.Step();
            // A drop is either carried, stacked, or released and still owned by the building. The
            // sum of the three must equal both saves together on each frame, or a game closed at
            // that moment would lose or double a drop.
            var made = world.Player.Store.GetValueOrDefault(wood) + ((IProcessingBuilding)mill).StackedOutputs +
                       world.Scene.FindAll<DropObject>().Count(d => d.Owner == mill);
            Assert.Equal(made, SavedOutput() + SavedCarried());
        }

        Assert.Equal(2, before);
        // The stack is empty at once, yet the saved output still equals the number let go, since
        // none has arrived.
        Assert.Equal((0, 0, letGo), afterEntering);
        Assert.True(letGo >= 2);
        Assert.True(mill.IsPlayerStay);
        Assert.Empty(Stacked(world));
        // The building may make more during the 60 frames, so at least the released drops are
        // expected, not an exact number.
        Assert.True(world.Player.Store.TryGetValue(wood, out var carried) && carried >= letGo);
        Assert.Equal(carried, SavedCarried());

        int SavedOutput() => world.Save.LastProcessingDrop.Single().Output;
        // No entry exists until the first drop has arrived, which counts as 0. More than one kind
        // carried would throw.
        int SavedCarried() => world.Save.PlayerStore.SingleOrDefault()?.Count ?? 0;
    }

    [Fact]
    public void A_reload_gives_back_what_the_building_held_only_if_it_still_stands()
    {
        var platform = Platform.InMemory();
        platform.Preferences.SetString("last_processing_drop", """{"Elements":[{"Id":"mill","Input":2,"Output":2}]}""");
        using (var standing = World(Mill(), platform))
        {
            standing.Step();
            var mill = standing.Scene.FindFirst<DropProcessingBuild>()!;
            Assert.Equal((2, 2), (((IProcessingBuilding)mill).HeldInputs, ((IProcessingBuilding)mill).StackedOutputs));
            // 0.8 s is shorter than the 2 s interval, so the count of 2 is made up of restored
            // drops alone.
            standing.Run(0.8f);
            Assert.Equal(2, Stacked(standing).Count);
        }

        var lost = Platform.InMemory();
        lost.Preferences.SetString("last_processing_drop", """{"Elements":[{"Id":"mill","Input":2,"Output":2}]}""");
        using var unbuilt = World(Mill(preBuilt: false), lost);
        unbuilt.Step();
        var fresh = unbuilt.Scene.FindFirst<DropProcessingBuild>()!;
        Assert.Equal((0, 0), (((IProcessingBuilding)fresh).HeldInputs, ((IProcessingBuilding)fresh).StackedOutputs));
        Assert.Empty(Stacked(unbuilt));
        // The record of a building that no longer stands is also removed from the save, so it
        // cannot come back once the site is built again.
        Assert.Equal("""{"Elements":[]}""", lost.Preferences.GetString("last_processing_drop"));
    }

    [Fact]
    public void The_arc_counts_the_degrees_left_from_a_whole_circle_down_past_nothing_on_the_frame_the_output_comes()
    {
        using var world = World(Mill(withInput: false, delay: 2));
        var arc = world.Scene.FindByPath("/Mill/Arc")!.GetComponent<SpriteRenderer>()!.Material;
        var values = new List<int>();
        for (var i = 0; i < 102; i++)
        {
            world.Step();
            // The value is read after every frame, so index n holds the state after n + 1 frames
            // of about 0.02 s, or roughly 3.6 degrees each.
            values.Add(arc.GetInt(DropProcessingBuild.ArcProperty));
        }

        Assert.InRange(values[0], 350, 360);
        // After 49 frames nearly 1 s of the 2 s has passed, which leaves about half of the circle.
        Assert.InRange(values[48], 170, 190);
        Assert.InRange(values[95], 0, 30);
        // The frame that makes the output has overrun its interval; the next interval starts again from the whole circle.
        Assert.True(values.Min() < 0, $"lowest {values.Min()}");
        Assert.InRange(values[^1], 340, 360);
    }

    /// <summary>
    /// All rows use a capacity of 3. A record within it is restored as written. Anything above is
    /// cut to 3 and reported, from 4, just one too many, up to the largest int.
    /// </summary>
    public static TheoryData<string, (int Input, int Stacked), bool> RestoredRecords => new()
    {
        { """{"Id":"mill","Input":2,"Output":2}""", (2, 2), false },
        { """{"Id":"mill","Input":100000000,"Output":100000000}""", (3, 3), true },
        { """{"Id":"mill","Input":0,"Output":2147483647}""", (0, 3), true },
        { """{"Id":"mill","Input":4,"Output":0}""", (3, 0), true },
    };

    [Theory]
    [MemberData(nameof(RestoredRecords))]
    public void A_restored_building_holds_what_its_record_says_up_to_its_capacity_and_more_is_reported_once(
        string record, (int Input, int Stacked) expected, bool reported)
    {
        var log = new RecordingLog();
        var platform = Platform.InMemory(log: log);
        platform.Preferences.SetString("last_processing_drop", $$"""{"Elements":[{{record}}]}""");
        using var world = World(Mill(capacity: 3), platform);
        world.Step();
        // The second frame would bring out a warning that was repeated each frame.
        world.Step();

        var mill = world.Scene.FindFirst<DropProcessingBuild>()!;
        // The drops in the scene are counted as well as the reported number, so a huge record must
        // not create models beyond the capacity.
        Assert.Equal(expected, (((IProcessingBuilding)mill).HeldInputs, Stacked(world).Count));
        Assert.Equal(expected.Stacked, ((IProcessingBuilding)mill).StackedOutputs);
        var warnings = log.Messages.Where(m => m.Contains("last_processing_drop")).ToList();
        Assert.Equal(reported ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void The_production_clock_starts_with_the_game_so_a_building_reloaded_later_with_its_input_produces_at_once()
    {
        using var world = World(Mill(delay: 2));
        // Three seconds without input go past the 2 s interval. The clock is not restarted by
        // loading the scene, so the restored stone is already due.
        world.Run(3f);
        // Must come before LoadScene, or the new building would start without the stone.
        world.Platform.Preferences.SetString("last_processing_drop", """{"Elements":[{"Id":"mill","Input":1,"Output":0}]}""");

        world.Engine.LoadScene("Level");
        world.Step();
        world.Step();

        var mill = world.Scene.FindFirst<DropProcessingBuild>()!;
        Assert.Equal((0, 1), (((IProcessingBuilding)mill).HeldInputs, ((IProcessingBuilding)mill).StackedOutputs));
    }

    /// <summary>
    /// Two decimals remove the small errors of moving and transforming, so positions can be
    /// compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

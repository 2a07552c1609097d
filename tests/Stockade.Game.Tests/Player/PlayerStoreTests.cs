/*
 * Checks how the drops a character carries are counted, saved, announced and drawn. Apart from the
 * two tests that call the StackLayout arithmetic directly, each test builds a PlayerWorld, steps
 * it once, and then changes the store through AddToStore and RemoveFromStore. Results are read
 * from three places that must agree: the Store itself, the JSON kept under player_store, and the
 * counters, pop-ups and models found in the scene. The store and its saved text are read straight
 * after a call, but a frame is run before the stack models are examined.
 */
using System.Text.Json.Nodes;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;
using Stockade.Engine.Preferences;
using Stockade.Engine.Services;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Resources;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerStoreTests
{
    private static string Saved(PlayerWorld world) => world.Platform.Preferences.GetString("player_store");

    /// <summary>
    /// Keeps the order of the saved array, so a test can compare the order of kinds apart from
    /// their counts. A save without an Elements array makes this throw, which fails the calling
    /// test.
    /// </summary>
    private static string[] SavedNames(PlayerWorld world) =>
        JsonNode.Parse(Saved(world))!["Elements"]!.AsArray().Select(e => (string)e!["DropName"]!).ToArray();

    [Fact]
    public void Kinds_fill_the_slot_last_freed_while_the_save_keeps_the_order_of_first_arrival()
    {
        using var world = new PlayerWorld(playerFields: "\"isNeedStack\": false");
        world.Step();
        var (wood, stone, gold) = (world.Kind("wood"), world.Kind("stone"), world.Kind("gold"));

        world.Player.AddToStore(wood);
        world.Player.AddToStore(stone);
        world.Player.AddToStore(wood);
        // Only 2 wood are carried, so asking for 5 removes the kind altogether instead of leaving
        // -3. That frees its slot for the next new kind.
        world.Player.RemoveFromStore(wood, 5);
        world.Player.AddToStore(gold);
        world.Player.AddToStore(wood);

        // Gold takes the slot wood left, ahead of stone, and the returning wood goes to the end,
        // the way a Dictionary reuses a freed entry. The save instead puts Stone first, because it
        // has been carried longest without a break. Neither order can be derived from the other.
        Assert.Equal([(gold, 1), (stone, 1), (wood, 1)], world.Player.Store.Select(p => (p.Key, p.Value)));
        Assert.Equal(["Stone", "Gold", "Wood"], SavedNames(world));
        // Comparing the whole text also fixes the property names, their order and the lack of
        // spaces, which saves already on disk depend on.
        Assert.Equal("""{"Elements":[{"Count":1,"DropName":"Stone"},{"Count":1,"DropName":"Gold"},{"Count":1,"DropName":"Wood"}]}""", Saved(world));
    }

    [Fact]
    public void A_removal_is_announced_before_it_happens_and_an_addition_after()
    {
        using var world = new PlayerWorld();
        world.Step();
        var wood = world.Kind("wood");
        var seen = new List<int>();
        // The handler notes the wood held at the moment of the call, or 0 if the kind is absent,
        // so the list reveals whether an event came before or after its change.
        world.Player.OnChangeStore += () => seen.Add(world.Player.Store.TryGetValue(wood, out var n) ? n : 0);

        world.Player.AddToStore(wood);
        world.Player.AddToStore(wood);
        world.Player.RemoveFromStore(wood, 1);
        world.Player.RemoveFromStore(wood, 9);
        world.Player.RemoveFromStore(wood, 1);

        // The two additions report 1 and 2, the counts after them. Removing 1 reports 2 and
        // removing 9 reports 1, the counts before them. The last removal finds no wood left and
        // raises no event, so there is no fifth entry.
        Assert.Equal([1, 2, 2, 1], seen);
        Assert.Empty(world.Player.Store);
    }

    [Fact]
    public void Drops_arriving_within_a_second_count_up_on_one_pop_up_which_lives_one_second()
    {
        using var world = new PlayerWorld();
        world.Step();
        var wood = world.Kind("wood");

        // Five drops spaced 0.1 s apart all fall within the life of the first pop-up, so they must
        // raise its number to 5 rather than make five pop-ups.
        for (var i = 0; i < 5; i++)
        {
            world.Player.AddToStore(wood);
            world.Run(0.1f);
        }
        var popUp = Assert.Single(world.Scene.FindAll<LootEffect>());
        var shown = popUp.Text;
        // This brings the time to 1.1 s since the first drop but only about 0.7 s since the last.
        // The pop-up being gone shows that later drops do not extend its life. The text was read
        // beforehand, while the pop-up still existed.
        world.Run(0.6f);
        var afterASecond = world.Scene.FindAll<LootEffect>().Count;
        world.Player.AddToStore(wood);

        Assert.Equal("+5", shown);
        Assert.Equal(0, afterASecond);
        Assert.Equal("+1", Assert.Single(world.Scene.FindAll<LootEffect>()).Text);
        Assert.Contains(VibrationRequest.Single(20), world.Vibration.Requests);
    }

    [Fact]
    public void A_counter_per_kind_keeps_its_place_and_the_row_shows_only_while_something_is_carried()
    {
        using var world = new PlayerWorld();
        world.Step();
        var row = world.Scene.FindByPath("/Player/Canvas/Counters")!;
        var hiddenAtStart = !row.ActiveSelf;

        world.Player.AddToStore(world.Kind("wood"));
        world.Player.AddToStore(world.Kind("stone"));
        world.Player.AddToStore(world.Kind("wood"));
        // ToList copies the names and texts now, because the removals below take these counters
        // away. The second wood must raise the existing counter to 2 without moving it behind
        // stone.
        var counters = world.Scene.FindAll<StoreUIElement>().Select(c => (c.Kind!.Name, c.Text)).ToList();
        world.Player.RemoveFromStore(world.Kind("wood"), 2);
        world.Player.RemoveFromStore(world.Kind("stone"), 1);
        world.Step();

        Assert.True(hiddenAtStart);
        Assert.Equal([("Wood", "2"), ("Stone", "1")], counters);
        Assert.False(row.ActiveSelf);
        // Inactive objects are included, so a counter that was merely hidden with its row would
        // still fail here.
        Assert.Empty(world.Scene.FindAll<StoreUIElement>(includeInactive: true));
    }

    /// <summary>
    /// With 2 drops to a model, 1 gives 0.5 and rounds to 0, 3 gives 1.5 and rounds to 2, 5 gives
    /// 2.5 and also rounds to 2, and 7 gives 3.5 and rounds to 4. 40 would give 20 but stops at the
    /// limit of 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(40, 10)]
    public void The_stack_shows_one_model_per_two_drops_rounded_half_to_even_up_to_the_limit(int carried, int models)
    {
        using var world = new PlayerWorld(playerFields: "\"stackPerDrop\": 2");
        world.Step();

        for (var i = 0; i < carried; i++)
            world.Player.AddToStore(world.Kind("wood"));
        world.Step();

        Assert.Equal(models, world.Character.StackSize);
        // The number the character reports must match the models really standing under the
        // container. Children without a DropObject are not counted.
        Assert.Equal(models, world.Scene.FindByPath("/Player/Stack")!.Transform.Children.Count(c => c.SceneObject.GetComponent<DropObject>() is not null));
    }

    /// <summary>Each step adds (a positive count) or takes away drops of a kind.</summary>
    [Theory]
    [InlineData("wood+2 stone+1 wood+1", "wood")]
    [InlineData("wood+3 stone+2 wood-3 gold+1", "stone")]
    [InlineData("wood+2 stone+2 stone-1 wood-1 wood+2", "wood")]
    [InlineData("wood+4 wood-4 stone+1", "stone")]
    [InlineData("stone+1 wood+2", "stone")]
    public void The_stack_after_any_changes_shows_what_a_fresh_build_of_the_store_shows_and_a_drop_arriving_keeps_the_models_standing(string steps, string arriving)
    {
        using var changed = new PlayerWorld();
        changed.Step();
        foreach (var step in steps.Split(' '))
        {
            // A step such as "wood+2" splits into the name before the last two characters, the
            // sign, and one final digit, so a count can only be 0 to 9.
            var (name, count) = (step[..^2], step[^1] - '0');
            if (step[^2] == '+')
            {
                for (var i = 0; i < count; i++)
                    changed.Player.AddToStore(changed.Kind(name));
            }
            else
            {
                changed.Player.RemoveFromStore(changed.Kind(name), count);
            }
            changed.Step();
        }
        using var fresh = BuiltAfresh(changed);
        var before = Models(changed);
        // ToList is needed here: the queries are lazy, and without it both would run only in the
        // assertions, after the arriving drop had changed the stacks.
        var freshBefore = ShownIn(fresh).ToList();
        var changedBefore = ShownIn(changed).ToList();
        // A kind before another grows: the other's models move up a cell.
        changed.Player.AddToStore(changed.Kind(arriving));
        changed.Step();
        fresh.Player.AddToStore(fresh.Kind(arriving));
        fresh.Step();
        using var afresh = BuiltAfresh(fresh);

        Assert.Equal(freshBefore, changedBefore);
        Assert.Equal(ShownIn(afresh), ShownIn(changed));
        Assert.Equal(before.Count + 1, changed.Character.StackSize);
        // The models that stood before must still be there as the same objects. A stack rebuilt
        // from nothing would show the right picture but fail this check.
        Assert.All(before, model => Assert.Contains(model, Models(changed)));

        // A new character given, in slot order, what the other one carries.
        static PlayerWorld BuiltAfresh(PlayerWorld other)
        {
            var world = new PlayerWorld();
            world.Step();
            // Going through Store in its own order matters, since slot order decides which cells a
            // kind fills. After "wood+3 stone+2 wood-3 gold+1" the new world receives gold first,
            // then stone. Names are lowered because Kind is asked for "wood" while the kind is
            // named "Wood".
            foreach (var (kind, count) in other.Player.Store)
            {
                for (var i = 0; i < count; i++)
                    world.Player.AddToStore(world.Kind(kind.Name.ToLowerInvariant()));
            }
            world.Step();
            return world;
        }

        static List<DropObject> Models(PlayerWorld world) =>
            world.Scene.FindByPath("/Player/Stack")!.Transform.Children.Select(c => c.SceneObject.GetComponent<DropObject>()).OfType<DropObject>().ToList();

        // Which kind stands in which cell, whatever order the models were made in.
        static IEnumerable<(string, (float, float, float))> ShownIn(PlayerWorld world) => Models(world).Select(Shown).Order();

        // A model is reduced to its kind's name and local position, values that can be sorted and
        // compared between two separate worlds.
        static (string, (float, float, float)) Shown(DropObject model) =>
            (model.DropInfo.Name, (model.Transform.LocalPosition.X, model.Transform.LocalPosition.Y, model.Transform.LocalPosition.Z));
    }

    /// <summary>
    /// A count of 0 goes in with a second argument of 0 and must give 0 models, not an error. A
    /// limit of 2.5 lets 3 models through, so it is not rounded half to even, which would give 2. A
    /// limit of 0 allows none.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0)]
    [InlineData(4, 2.5f, 3)]
    [InlineData(4, 0f, 0)]
    public void Rounding_and_the_limit_follow_floating_point(int count, float limit, int models) =>
        Assert.Equal(models, StackLayout.ItemsFor(count, count == 0 ? 0 : 1, limit));

    [Fact]
    public void Every_cell_of_a_layer_holds_one_model_whatever_the_shape_of_the_grid()
    {
        // Steps of 1, 10 and 100 along x, y and z make it plain which axis an index moved. In a
        // grid of 3 by 2, index 3 is the second cell along both z and x, (1, 0, 100), and index 6
        // opens the next layer at (0, 10, 0). Twelve cells fill exactly two layers.
        var cells = Enumerable.Range(0, 12).Select(i => StackLayout.Cell(i, new Int2(3, 2), 1, 10, 100)).ToList();

        Assert.Equal([new(0, 0, 0), new(0, 0, 100), new(1, 0, 0), new(1, 0, 100), new(2, 0, 0), new(2, 0, 100), new(0, 10, 0)], cells.Take(7));
        Assert.Equal(12, cells.Distinct().Count());
        // A square grid is laid out the same either way: along z, then x, then up.
        Assert.Equal([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(1, 0, 1), new(0, 1, 0)],
            Enumerable.Range(0, 5).Select(i => StackLayout.Cell(i, new Int2(2, 2), 1, 1, 1)));
    }

    [Fact]
    public void Stack_models_are_pictures_that_nothing_picks_up_so_carried_drops_never_multiply()
    {
        using var world = new PlayerWorld();
        world.Step();
        for (var i = 0; i < 4; i++)
            world.Player.AddToStore(world.Kind("wood"));

        // Two seconds give the character time to collect anything within reach, so a model that
        // acted as a loose drop would push the count above 4.
        world.Run(2f);

        Assert.Equal(4, world.Player.Store[world.Kind("wood")]);
        var models = world.Scene.FindAll<DropObject>();
        Assert.Equal(4, models.Count);
        Assert.All(models, m =>
        {
            Assert.Equal(DropPhase.Inert, ((IDrop)m).Phase);
            Assert.False(m.GetComponent<Collider>()!.Enabled);
        });
    }

    [Fact]
    public void Carried_drops_come_back_with_the_scene_cleaned_of_unknown_kinds_empty_counts_and_repeated_kinds_and_the_file_kept_aside()
    {
        var directory = Directory.CreateTempSubdirectory("stockade-store-").FullName;
        // Declared outside the try block so that the finally block can reach it. It stays null if
        // the setup fails before the second opening.
        PreferenceStore? store = null;
        try
        {
            var path = Path.Combine(directory, "save.json");
            var log = new RecordingLog();
            // The damaged save is written and flushed through one store, then opened through
            // another, so the world reads it from the file.
            var seed = PreferenceStore.Open(path, log);
            seed.SetString("player_store",
                """{"Elements":[{"Count":2,"DropName":"Wood"},{"Count":3,"DropName":"Ruby"},{"Count":0,"DropName":"Stone"},{"Count":4,"DropName":"Wood"},{"Count":1,"DropName":"Stone"}]}""");
            seed.Flush();
            store = PreferenceStore.Open(path, log);
            var platform = new Platform { Preferences = store, Vibration = new RecordingVibration(), Log = log };
            using var world = new PlayerWorld(platform: platform);
            world.Step();

            // Ruby is dropped as unknown and the Stone entry with 0 as empty. The two Wood entries
            // add up, 2 + 4 = 6, and the later Stone with 1 is kept.
            Assert.Equal([("Wood", 6), ("Stone", 1)], world.Player.Store.Select(p => (p.Key.Name, p.Value)));
            Assert.Equal("""{"Elements":[{"Count":6,"DropName":"Wood"},{"Count":1,"DropName":"Stone"}]}""", Saved(world));
            var warning = Assert.Single(log.Messages);
            Assert.Contains("3 of Ruby", warning);
            Assert.Contains("a second entry for Wood", warning);
            var copy = Assert.Single(Directory.GetFiles(directory, "save.json.unreadable-value-*"));
            Assert.Contains("Ruby", File.ReadAllText(copy));
            Assert.Equal(2, world.Scene.FindAll<StoreUIElement>().Count);
        }
        finally
        {
            // The save is written off the test's thread: its last write must be done before the folder goes.
            store?.WaitForWrites();
            Directory.Delete(directory, recursive: true);
        }
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void Once_the_attempt_is_over_the_carried_drops_are_gone_and_nothing_writes_them_back(string end)
    {
        using var world = new PlayerWorld();
        world.Step();
        world.Hub.GameStart();
        world.Player.AddToStore(world.Kind("wood"));

        if (end == "Win")
            world.Hub.GameWin();
        else
            world.Hub.GameLose();
        // The reset comes after the end of the attempt, and stone is added after that, so a late
        // write of either kind would show up in the save.
        world.Save.ResetPlayerSave();
        world.Player.AddToStore(world.Kind("stone"));

        // The key may be missing altogether or hold a save without the kind. Both count as gone,
        // hence the test of HasKey before the text is read.
        Assert.False(world.Platform.Preferences.HasKey("player_store") && Saved(world).Contains("Wood"));
        Assert.DoesNotContain("Stone", world.Platform.Preferences.HasKey("player_store") ? Saved(world) : "");
        Assert.DoesNotContain(world.Kind("wood"), world.Player.Store.Keys);
    }
}

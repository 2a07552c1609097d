/*
 * Drives construction sites inside a simulated world and checks how paid drops turn into site
 * levels, saved records, counters and visible objects. World builds a scene from site
 * descriptions, Saved fills the preferences before the scene loads, and Needs and Counters turn
 * the result into short texts such as "Stone:1", one from the site's own data and the other from
 * its canvas. A test steps the world once before it touches a site, so that the start steps have
 * restored the save. Drops then arrive through AddToStore, or by walking the character into the
 * site.
 */
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Construction;
using Stockade.Game.Counters;
using Stockade.Game.Player;
using Stockade.Game.Tests.Support;
using static Stockade.Game.Tests.Construction.Sites;

namespace Stockade.Game.Tests.Construction;

public class TakeDropTests
{
    /// <summary>
    /// The default position keeps the character well away from a site at x = 3, so that a test
    /// which calls AddToStore itself is the one paying.
    /// </summary>
    private static PlayerWorld World(string objects, Platform? platform = null, string position = "[0, 0, -10]") =>
        new(objects, playerPosition: position, platform: platform, moreFiles: ModelFiles);

    /// <summary>
    /// Takes bare records, joined by commas, and adds the "Elements" wrapper itself. An argument
    /// left empty leaves its key absent, which is the state of a fresh save and not that of a saved
    /// empty list. The result must be passed to World, because sites read their records when they
    /// start.
    /// </summary>
    private static Platform Saved(string buildLevels = "", string dropObjects = "")
    {
        var platform = Platform.InMemory();
        if (buildLevels.Length > 0)
            platform.Preferences.SetString("level_buy_objects", $$"""{"Elements":[{{buildLevels}}]}""");
        if (dropObjects.Length > 0)
            platform.Preferences.SetString("level_drop_objects", $$"""{"Elements":[{{dropObjects}}]}""");
        return platform;
    }

    /// <summary>
    /// Gives the kind's display name with the count still owed: a site needing "wood:2 stone:1"
    /// that has received two wood gives "Stone:1".
    /// </summary>
    private static string[] Needs(ISite site) => site.Missing.Select(m => $"{m.Kind.Name}:{m.Count}").ToArray();

    /// <summary>
    /// Reads what the player would see, not the site's data. Children whose object is no longer
    /// alive are skipped, so the counter of a need already met does not appear in the result.
    /// </summary>
    private static string[] Counters(PlayerWorld world, string site) =>
        world.Scene.FindByPath($"/{site}/Canvas/Needs")!.Transform.Children
            .Where(c => c.SceneObject.IsAlive()).Select(c => c.SceneObject.GetComponent<StoreUIElement>()!)
            .Select(e => $"{e.Kind!.Name}:{e.Text}").ToArray();

    [Fact]
    public void Paying_the_last_drop_of_a_level_saves_the_level_at_once_and_shows_the_next_levels_needs()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:2 stone:1", "Place 1"), Needing("wood:3", "Place 2")]));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");
        var (wood, stone) = (world.Kind("wood"), world.Kind("stone"));

        // Two wood meet the wood need exactly and leave one stone, so the level is one drop short
        // when the "before" values are taken.
        site.AddToStore(wood);
        site.AddToStore(wood);
        world.Step();
        var needsBefore = Needs(site);
        var countersBefore = Counters(world, "Site");
        // Taken before the stone arrives: an unfinished level must not have written the level key
        // yet.
        var savedBefore = world.Platform.Preferences.HasKey("level_buy_objects");
        site.AddToStore(stone);
        world.Step();

        Assert.Equal(["Stone:1"], needsBefore);
        Assert.Equal(["Stone:1"], countersBefore);
        Assert.False(savedBefore);
        // Level counts the levels already paid, so 1 also selects the second entry of the needs,
        // "wood:3", and its object "Place 2".
        Assert.Equal(1, ((ISite)site).Level);
        Assert.Equal("""{"Elements":[{"Id":"hut","Level":1}]}""", world.Platform.Preferences.GetString("level_buy_objects"));
        Assert.Equal(["Wood:3"], Counters(world, "Site"));
        Assert.Equal(3, site.NeedDropCount(wood));
        Assert.Equal((false, true), (world.Scene.FindByPath("/Site/Place 1")!.ActiveSelf, world.Scene.FindByPath("/Site/Place 2")!.ActiveSelf));
    }

    [Fact]
    public void After_the_last_level_the_site_takes_nothing_more_and_a_late_drop_is_absorbed()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:1", "Place 1")]));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");
        var wood = world.Kind("wood");

        site.AddToStore(wood);
        // The first wood already completed the single level, so this one stands for a drop that
        // was still in flight. It must neither throw nor raise the level.
        site.AddToStore(wood);
        world.Step();

        Assert.True(((ISite)site).IsComplete);
        Assert.Equal(0, site.NeedDropCount(wood));
        Assert.False(site.GetComponent<Collider>()!.Enabled);
        Assert.Empty(Counters(world, "Site"));
        Assert.False(world.Scene.FindByPath("/Site/Place 1")!.ActiveSelf);
    }

    [Fact]
    public void A_pre_built_site_with_no_save_starts_past_its_first_level()
    {
        // The site has two levels and the world gets no saved records, so a level above 0 can come
        // only from "isPreBuild".
        using var world = World(Site("Site", "hut", [Needing("wood:1"), Needing("stone:2")], type: "Build",
            fields: BuildFields + ", \"isPreBuild\": true", extraChildren: BuildChildren));
        world.Step();
        var build = world.Get<Build>("/Site");

        Assert.Equal(1, ((ISite)build).Level);
        Assert.True(build.IsCanUse);
        Assert.Equal("Model 1", build.CurrentBuild!.Name);
        // The first entry, "wood:1", counts as paid without a drop, which leaves the needs of the
        // second.
        Assert.Equal(["Stone:2"], Needs(build));
    }

    [Fact]
    public void A_chained_site_stays_closed_until_its_previous_site_completes_a_level()
    {
        // The first site has two levels on purpose: one wood completes a level but not the site,
        // which shows that the next site waits for a level and not for the whole site.
        using var world = World(Site("First", "a", [Needing("wood:1"), Needing("wood:5")]) + "," +
                                Site("Second", "b", [Needing("stone:2", "Place 1")], x: -3, fields: "\"prevTakeDrop\": \"/First\", \"visualObjects\": [\"Look\"]"));
        world.Step();
        var second = world.Get<TakeDrop>("/Second");
        // Copied into a tuple now, because the payment below changes these same objects. It covers
        // both ways a closed site could show itself: taking drops, and being seen.
        var closed = (((ISite)second).IsAccepting, second.GetComponent<Collider>()!.Enabled, world.Scene.FindByPath("/Second/Look")!.ActiveSelf,
            world.Scene.FindByPath("/Second/Place 1")!.ActiveSelf, world.Scene.FindByPath("/Second/Canvas/Needs")!.ActiveSelf);

        world.Get<TakeDrop>("/First").AddToStore(world.Kind("wood"));
        world.Step();

        Assert.Equal((false, false, false, false, false), closed);
        Assert.True(((ISite)second).IsAccepting);
        Assert.True(second.GetComponent<Collider>()!.Enabled);
        Assert.True(world.Scene.FindByPath("/Second/Look")!.ActiveSelf);
        Assert.True(world.Scene.FindByPath("/Second/Place 1")!.ActiveSelf);
        Assert.Equal(["Stone:2"], Counters(world, "Second"));
    }

    [Theory]
    [InlineData("A B C")]
    [InlineData("C B A")]
    [InlineData("B C A")]
    public void A_restored_chain_opens_as_far_as_it_was_paid_whatever_the_order_of_its_start_steps(string order)
    {
        // The three sites depend on each other as A, then B, then C. The saved records pay A and B
        // in full, so C is the one that should be open and unpaid.
        var sites = new Dictionary<char, string>
        {
            ['A'] = Site("A", "a", [Needing("wood:1")], x: 3),
            ['B'] = Site("B", "b", [Needing("wood:1")], x: 6, fields: "\"prevTakeDrop\": \"/A\", \"visualObjects\": [\"Look\"]"),
            ['C'] = Site("C", "c", [Needing("wood:1")], x: 9, fields: "\"prevTakeDrop\": \"/B\", \"visualObjects\": [\"Look\"]"),
        };
        // The order of the letters becomes the order of the objects in the scene. With "C B A"
        // each site comes before the one it waits for, so it cannot rely on the earlier site
        // having been restored first.
        using var world = World(string.Join(",", order.Split(' ').Select(n => sites[n[0]])),
            Saved("""{"Id":"a","Level":1},{"Id":"b","Level":1}"""));
        // A single step has to open the whole chain; no later frame is allowed to finish the work.
        world.Step();

        var c = world.Get<TakeDrop>("/C");
        Assert.True(((ISite)c).IsAccepting);
        Assert.True(world.Scene.FindByPath("/C/Look")!.ActiveSelf);
        Assert.True(world.Scene.FindByPath("/B/Look")!.ActiveSelf);
        Assert.Equal(["Wood:1"], Counters(world, "C"));
    }

    [Fact]
    public void Deliveries_are_saved_at_the_end_of_a_hand_over_and_a_complete_site_keeps_no_record()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:3")]));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");

        site.AddToStore(world.Kind("wood"));
        // AddToStore alone is not relied on to write a partial delivery: the record of one wood
        // out of three is read after this call.
        site.SaveDropProgress();
        var partly = world.Platform.Preferences.GetString("level_drop_objects");
        site.AddToStore(world.Kind("wood"));
        site.AddToStore(world.Kind("wood"));
        // Read before SaveDropProgress is called again, so the emptied list must come from
        // completing the level itself.
        var withTheLevel = world.Platform.Preferences.GetString("level_drop_objects");
        site.SaveDropProgress();

        Assert.Equal("""{"Elements":[{"Id":"hut","Store":[{"Count":1,"DropName":"Wood"}]}]}""", partly);
        // The level and the emptied deliveries are written together: the old drops never count towards the next level.
        Assert.Equal("""{"Elements":[]}""", withTheLevel);
        Assert.Equal("""{"Elements":[]}""", world.Platform.Preferences.GetString("level_drop_objects"));
    }

    /// <summary>Saved records for the site "hut" (of two levels: 2 wood, then 3 stone) and how it starts.</summary>
    public static TheoryData<string, string, string, int, string[]> Restored => new()
    {
        { "level and deliveries", """{"Id":"hut","Level":1}""", """{"Id":"hut","Store":[{"Count":2,"DropName":"Stone"}]}""", 1, ["Stone:1"] },
        { "deliveries that already meet the level's needs", "", """{"Id":"hut","Store":[{"Count":2,"DropName":"Wood"}]}""", 1, ["Stone:3"] },
        { "a kind saved twice, and one the game does not know", "",
            """{"Id":"hut","Store":[{"Count":1,"DropName":"Wood"},{"Count":9,"DropName":"Ruby"},{"Count":1,"DropName":"Wood"}]},{"Id":"other","Store":[]}""", 1, ["Stone:3"] },
        { "a level above the table", """{"Id":"hut","Level":7}""", "", 2, [] },
        { "a level below 0", """{"Id":"hut","Level":-3}""", "", 0, ["Wood:2"] },
    };

    [Theory]
    [MemberData(nameof(Restored))]
    public void A_site_comes_back_as_the_save_left_it_made_sound(string scenario, string level, string delivered, int expectedLevel, string[] missing)
    {
        // The site needs 2 wood, then 3 stone. Level 1 with 2 stone delivered leaves 3 - 2 = 1
        // stone. Two saved entries of 1 wood add up to 2 and meet the first level, while the
        // unknown "Ruby" is ignored. Level 7 is cut to 2, the number of levels, and level -3 is
        // raised to 0.
        using var world = World(Site("Site", "hut", [Needing("wood:2"), Needing("stone:3")]), Saved(level, delivered));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");

        // The scenario is passed as the message so that a failing row names itself.
        Assert.True(expectedLevel == ((ISite)site).Level, scenario);
        Assert.Equal(missing, Needs(site));
    }

    [Fact]
    public void A_site_without_an_id_neither_saves_nor_restores_a_record()
    {
        using var world = World(Site("Site", "", [Needing("wood:2"), Needing("stone:3")]),
            Saved("""{"Id":"","Level":1}""", """{"Id":"","Store":[{"Count":1,"DropName":"Wood"}]}"""));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");
        // Taken before a drop is added, so it shows the restored state alone: the store holds a
        // level of 1 and one wood, and the site takes neither.
        var restored = (((ISite)site).Level, ((ISite)site).Delivered.Count());

        site.AddToStore(world.Kind("wood"));
        site.AddToStore(world.Kind("wood"));
        site.SaveDropProgress();

        Assert.Equal((0, 0), restored);
        Assert.Equal("""{"Elements":[{"Id":"","Level":1}]}""", world.Platform.Preferences.GetString("level_buy_objects"));
    }

    [Fact]
    public void A_level_that_needs_nothing_is_met_at_once()
    {
        // Levels without needs stand at both ends. The first is passed during the start step, and
        // the last must be passed in the same call that pays the middle one.
        using var world = World(Site("Site", "hut", [Needing(""), Needing("wood:1"), Needing("")]));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");
        var first = ((ISite)site).Level;

        // This one wood moves the site from level 1 to 2, and level 2 needs nothing, so it goes
        // straight on to 3.
        site.AddToStore(world.Kind("wood"));

        Assert.Equal(1, first);
        Assert.True(((ISite)site).IsComplete);
        Assert.Equal("""{"Elements":[{"Id":"hut","Level":3}]}""", world.Platform.Preferences.GetString("level_buy_objects"));
    }

    [Fact]
    public void Once_the_attempt_is_won_or_lost_a_site_writes_nothing()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:2")]));
        world.Step();
        var site = world.Get<TakeDrop>("/Site");
        world.Hub.GameStart();
        // Delivered while the attempt is still running, so the site holds progress that it could
        // write later.
        site.AddToStore(world.Kind("wood"));

        world.Hub.GameWin();
        // Clears the save after the win. A site that wrote now would carry old progress into the
        // next attempt.
        world.Save.ResetPlayerSave();
        site.SaveDropProgress();
        // The second wood meets "wood:2", which would normally save a level at once.
        site.AddToStore(world.Kind("wood"));

        // The empty default matters because the key may be absent; either an absent key or a list
        // without the site passes.
        Assert.DoesNotContain("hut", world.Platform.Preferences.GetString("level_drop_objects", ""));
        Assert.DoesNotContain("hut", world.Platform.Preferences.GetString("level_buy_objects", ""));
    }

    [Fact]
    public void The_counters_show_near_the_player_grow_while_it_is_close_and_shrink_back_when_it_leaves()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:2")]), position: "[30, 0, 0]");
        world.Step();
        var canvas = world.Scene.FindByPath("/Site/Canvas")!;
        var needs = world.Scene.FindByPath("/Site/Canvas/Needs")!.Transform;
        // Half a second gives the scale time to settle, so that the values read are end states and
        // not points on the way.
        world.Run(0.5f);
        var far = (canvas.ActiveSelf, needs.LocalScale.X);

        world.Player.Teleport(new Vector3(3, 0, -2));
        world.Run(0.5f);
        var near = (canvas.ActiveSelf, needs.LocalScale.X);
        // Seven units away the counters are back to normal size but the canvas is still active:
        // the distance for growing is shorter than the one for showing.
        world.Player.Teleport(new Vector3(3, 0, -7));
        world.Run(0.5f);
        var outside = (canvas.ActiveSelf, needs.LocalScale.X);

        Assert.Equal((false, 1f), far);
        // The scale is reached by an animation, so it is rounded to three places before it is
        // compared.
        Assert.Equal((true, 1.2f), (near.Item1, MathF.Round(near.Item2, 3)));
        Assert.Equal((true, 1f), (outside.Item1, MathF.Round(outside.Item2, 3)));
    }

    /// <summary>The character, carrying five wood, walks from the origin into the site's volume at x = 3 and stops.</summary>
    private static void WalkInWithFiveWood(PlayerWorld world)
    {
        // Five is more than a "wood:3" level takes, so the callers can check that two stay with
        // the character.
        for (var i = 0; i < 5; i++)
            world.Player.AddToStore(world.Kind("wood"));
        // Steers along x only, so the world must have been made with the character at z = 0, in
        // line with the site.
        world.Hold(1, 0);
        world.StepUntil(() => world.Player.Transform.Position.X >= 3);
        world.Release();
    }

    [Fact]
    public void Drops_on_their_way_to_a_site_are_saved_as_delivered_so_closing_the_game_then_completes_the_level_at_the_next_start()
    {
        // Created outside both worlds, because it plays the part of the disk: the second world
        // reads what the first one left in it.
        var platform = Platform.InMemory();
        var scene = PlayerWorld.DefaultGround + ", " + Site("Site", "hut", [Needing("wood:3"), Needing("wood:3")]);
        using (var world = new PlayerWorld(playerPosition: "[0, 0, 0]", platform: platform, moreFiles: ModelFiles, ground: scene))
        {
            world.Step();
            world.Hub.GameStart();
            WalkInWithFiveWood(world);
            // Taken from the character at once, launched one by one: the first is about to land.
            world.Run(0.3f);
            // Fewer than three drops have landed, which proves that the saved count of 3 below
            // runs ahead of the site's own count.
            Assert.True(((ISite)world.Get<TakeDrop>("/Site")).Delivered.Sum(d => d.Count) < 3);

            // Five carried less three taken leaves two. Both records must change together, or
            // closing the game now would lose or double the drops in flight.
            Assert.Equal("""{"Elements":[{"Count":2,"DropName":"Wood"}]}""", platform.Preferences.GetString("player_store"));
            Assert.Equal("""{"Elements":[{"Id":"hut","Store":[{"Count":3,"DropName":"Wood"}]}]}""", platform.Preferences.GetString("level_drop_objects"));
            world.Engine.Shutdown();
        }

        // The character starts far from the site this time, so its two remaining wood cannot be
        // paid towards the second level.
        using var again = new PlayerWorld(playerPosition: "[-10, 0, 0]", platform: platform, moreFiles: ModelFiles, ground: scene);
        again.Step();

        var site = again.Get<TakeDrop>("/Site");
        // The three saved drops meet the first level on loading. They are used up by it, so
        // nothing counts towards the second.
        Assert.Equal((1, 0), (((ISite)site).Level, ((ISite)site).Delivered.Count()));
        Assert.Equal(2, again.Player.Store[again.Kind("wood")]);
        Assert.Equal("""{"Elements":[{"Id":"hut","Level":1}]}""", platform.Preferences.GetString("level_buy_objects"));
    }

    [Fact]
    public void The_character_pays_a_site_by_standing_in_it_and_the_level_is_in_the_save()
    {
        using var world = World(Site("Site", "hut", [Needing("wood:3")]), position: "[0, 0, 0]");
        world.Step();

        WalkInWithFiveWood(world);
        // Long enough for the three drops to be launched one after another and to land.
        world.Run(6f);

        Assert.True(((ISite)world.Get<TakeDrop>("/Site")).IsComplete);
        Assert.Equal(2, world.Player.Store[world.Kind("wood")]);
        Assert.Equal("""{"Elements":[{"Id":"hut","Level":1}]}""", world.Platform.Preferences.GetString("level_buy_objects"));
    }
}

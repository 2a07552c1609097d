/*
 * Tests what happens when a site is paid for: buildings change model, locations rise into place
 * and portals light up. The JSON for the sites comes from the helpers in Sites; a test builds a
 * world from it, steps once, pays with AddToStore and then compares the scene before and after.
 * Values that payment alters are captured first, since scene objects are read live. Saved progress
 * is tested by giving a world a Platform that already holds it, either written by SavedAt or
 * shared with an earlier world.
 */
using Stockade.Engine.Physics;
using Stockade.Engine.Services;
using Stockade.Game.Construction;
using Stockade.Game.Tests.Support;
using static Stockade.Game.Tests.Construction.Sites;

namespace Stockade.Game.Tests.Construction;

public class BuildingTests
{
    /// <summary>
    /// Three levels of one wood match the three models named in BuildFields, so each payment raises
    /// one model.
    /// </summary>
    private static readonly string Hut = Site("Hut", "hut", [Needing("wood:1"), Needing("wood:1"), Needing("wood:1")], type: "Build",
        fields: BuildFields, extraChildren: BuildChildren);

    private static PlayerWorld World(string objects, Platform? platform = null) =>
        new(objects, playerPosition: "[0, 0, -10]", platform: platform, moreFiles: ModelFiles);

    /// <summary>
    /// The entry's id must equal the hut's id, and it has to be stored before the world is built,
    /// because the platform is handed to the constructor.
    /// </summary>
    private static Platform SavedAt(int level)
    {
        var platform = Platform.InMemory();
        platform.Preferences.SetString("level_buy_objects", $$"""{"Elements":[{"Id":"hut","Level":{{level}}}]}""");
        return platform;
    }

    /// <summary>
    /// Returns the names in child order, so a test sees leftover models as well as the current one.
    /// </summary>
    private static string[] Models(PlayerWorld world) =>
        world.Scene.FindByPath("/Hut/Parent")!.Transform.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void Paying_the_first_level_raises_model_one_with_a_shake_that_ends_at_the_authored_scale_and_a_buzz()
    {
        using var world = World(Hut);
        world.Step();
        var parent = world.Scene.FindByPath("/Hut/Parent")!;
        var scale = parent.Transform.LocalScale;
        // Captured before paying, to show that the model's parent and the sign start hidden and
        // that nothing has buzzed yet.
        var before = (parent.ActiveSelf, world.Scene.FindByPath("/Hut/Sign")!.ActiveSelf, world.Vibration.Requests.Count);

        world.Get<Build>("/Hut").AddToStore(world.Kind("wood"));
        world.Run(0.1f);
        // Looked at 0.1 seconds in, while the shake still runs; by 0.5 seconds it must be over.
        var shaking = parent.Transform.LocalScale != scale;
        world.Run(0.4f);

        Assert.Equal((false, false, 0), before);
        Assert.Equal(["Model 1"], Models(world));
        Assert.True(world.Scene.FindByPath("/Hut/Sign")!.ActiveSelf);
        Assert.True(shaking);
        // The comparison is exact, so the shake has to put the authored scale back and not merely
        // come close to it.
        Assert.Equal(scale, parent.Transform.LocalScale);
        Assert.Equal([VibrationRequest.Single(50)], world.Vibration.Requests);
    }

    [Fact]
    public void An_upgrade_leaves_only_the_new_model_under_the_parent()
    {
        using var world = World(Hut);
        world.Step();
        var hut = world.Get<Build>("/Hut");

        hut.AddToStore(world.Kind("wood"));
        world.Step();
        hut.AddToStore(world.Kind("wood"));
        // Read in the same frame as the payment: the old model must leave the parent at once, as
        // one that lingered until the next step would show up here.
        var rightAway = Models(world);
        world.Step();

        Assert.Equal(["Model 2"], rightAway);
        Assert.Equal(["Model 2"], Models(world));
        Assert.Equal("Model 2", hut.CurrentBuild!.Name);
    }

    [Theory]
    [InlineData(2, "Model 2", 1)]
    [InlineData(0, null, 0)]
    public void A_restored_building_stands_at_its_level_at_once_without_a_shake_and_buzzes_once(int level, string? model, int buzzes)
    {
        using var world = World(Hut, level > 0 ? SavedAt(level) : null);
        var parent = world.Scene.FindByPath("/Hut/Parent")!;
        var scale = parent.Transform.LocalScale;
        world.Step();
        world.Step();

        Assert.Equal(model is null ? [] : [model], Models(world));
        Assert.Equal(level > 0, parent.ActiveSelf);
        // Only two steps have passed, early enough for a running shake to show as a changed scale.
        Assert.Equal(scale, parent.Transform.LocalScale);
        Assert.Equal(buzzes, world.Vibration.Requests.Count);
    }

    [Fact]
    public void A_location_opens_rising_into_place_hides_its_site_and_stays_open_after_a_reload()
    {
        // The location's own position, z 20 and y 0, is where the rise has to end.
        const string location = """{ "name": "Meadow", "position": [0, 0, 20], "children": [ { "name": "Tree" } ] }""";
        var opener = Site("Gate", "gate", [Needing("stone:1")], type: "OpenLocationTrigger",
            fields: """ "locationTransform": "/Meadow", "hideObjectsOnOpen": ["/Fence"], "visualObjects": ["Look"], "hideDeltaPositionY": 2 """);
        var objects = $$"""{{location}}, { "name": "Fence" }, {{opener}}""";
        using var world = World(objects);
        world.Step();
        var meadow = world.Scene.FindByPath("/Meadow")!;
        var hidden = meadow.ActiveSelf;

        world.Get<OpenLocationTrigger>("/Gate").AddToStore(world.Kind("stone"));
        // Read straight after paying, before any step: hideDeltaPositionY of 2 starts the meadow
        // at y -2, and 0.6 seconds later it must be back at exactly 0.
        var risingFrom = meadow.Transform.Position.Y;
        world.Run(0.6f);

        Assert.False(hidden);
        Assert.True(meadow.ActiveSelf);
        Assert.Equal(-2, risingFrom, 3);
        Assert.Equal(new Vector3(0, 0, 20), meadow.Transform.Position);
        Assert.Equal(Vector3.One, meadow.Transform.LocalScale);
        Assert.False(world.Scene.FindByPath("/Fence")!.ActiveSelf);
        Assert.False(world.Scene.FindByPath("/Gate/Look")!.ActiveSelf);
        Assert.False(world.Get<Collider>("/Gate").Enabled);
        Assert.True(world.Get<OpenLocationTrigger>("/Gate").IsOpen);

        // Only the Preferences are carried over, so the open state in the second world can come
        // from nothing but the save.
        using var reloaded = World(objects, new Platform { Preferences = world.Platform.Preferences, Vibration = new RecordingVibration() });
        reloaded.Run(0.6f);
        Assert.True(reloaded.Scene.FindByPath("/Meadow")!.ActiveSelf);
        Assert.False(reloaded.Scene.FindByPath("/Fence")!.ActiveSelf);
        Assert.True(reloaded.Get<OpenLocationTrigger>("/Gate").IsOpen);
    }

    [Fact]
    public void Once_a_location_has_risen_into_place_the_way_leads_across_it()
    {
        // An island beyond a gap; the location brings the bridge over it.
        const string land = """
            { "name": "Island", "layer": "Ground", "position": [0, -0.5, 45], "components": { "BoxCollider": { "size": [10, 1, 10] } } },
            { "name": "Surface", "components": { "NavigationSurface": { "size": [100, 10, 110], "walkableLayers": ["Ground"] } } },
            { "name": "Far Side", "children": [
                { "name": "Bridge", "layer": "Ground", "position": [0, -0.5, 35], "components": { "BoxCollider": { "size": [4, 1, 12] } } } ] }
            """;
        var opener = Site("Gate", "gate", [Needing("stone:1")], type: "OpenLocationTrigger", fields: """ "locationTransform": "/Far Side" """);
        using var world = World($"{land}, {opener}");
        world.Step();
        var corners = new List<Vector3>();
        // The end of the path shows how far the character could get: when the goal cannot be
        // reached, the path still has corners but stops short of it. Calling this again after the
        // opening asks the navigation afresh.
        Vector3 WayEnd()
        {
            world.Scene.Navigation.FindPath(world.Player.Transform.Position, new Vector3(0, 0, 45), corners);
            return corners[^1];
        }
        var before = WayEnd();

        world.Get<OpenLocationTrigger>("/Gate").AddToStore(world.Kind("stone"));
        world.Run(0.6f);

        Assert.True(before.Z < 31, $"the way ended at {before} before the opening");
        Assert.True(Vector3.Distance(WayEnd(), new Vector3(0, 0, 45)) < 1, $"the way ends at {WayEnd()} after it");
    }

    [Fact]
    public void An_open_location_ignores_later_levels_of_the_site_before_it()
    {
        var first = Site("Hall", "hall", [Needing("wood:1"), Needing("wood:1")], x: -5);
        var opener = Site("Gate", "gate", [Needing("stone:1")], type: "OpenLocationTrigger",
            fields: """ "locationTransform": "/Meadow", "visualObjects": ["Look"], "prevTakeDrop": "/Hall" """);
        using var world = World($$"""{ "name": "Meadow" }, {{first}}, {{opener}}""");
        world.Step();
        var hall = world.Get<TakeDrop>("/Hall");
        // The order matters: the hall's first level is paid, then the gate is opened, and only
        // then does the hall reach its second level, which must not bring the gate's look or
        // collider back.
        hall.AddToStore(world.Kind("wood"));
        world.Get<OpenLocationTrigger>("/Gate").AddToStore(world.Kind("stone"));

        hall.AddToStore(world.Kind("wood"));

        Assert.False(world.Scene.FindByPath("/Gate/Look")!.ActiveSelf);
        Assert.False(world.Get<Collider>("/Gate").Enabled);
    }

    [Fact]
    public void A_paid_portal_shows_its_active_objects_buzzes_in_a_pattern_and_carries_the_character_to_its_exit()
    {
        // The arch sits 3 units beyond the portal's z of 6, so its trigger is at z 9, straight
        // ahead of a character walking from the origin along z.
        var portal = Site("Portal", "portal", [Needing("wood:1")], type: "Portal", x: 0, z: 6,
            fields: """ "portalActiveObjects": ["Glow"], "entrance": "Arch", "exit": "/Far Exit" """,
            extraChildren: """{ "name": "Glow" }, { "name": "Arch", "layer": "Triggers", "position": [0, 0, 3], "components": { "PortalEntrance": { "portal": ".." }, "SphereCollider": { "isTrigger": true, "radius": 0.8, "center": [0, 1, 0] } } }""");
        using var world = World($$"""{{portal}}, { "name": "Far Exit", "position": [20, 0, 20] }""");
        world.Step();
        var active = world.Get<Portal>("/Portal");
        world.Player.Teleport(new Vector3(0, 0, 0));
        world.Step();

        active.AddToStore(world.Kind("wood"));
        world.Step();
        world.Hold(0, 1);
        // The limit of 15 lies between the arch at 9 and the exit at 20, so being carried over
        // ends the loop; 200 steps bound it if that never happens.
        for (var i = 0; i < 200 && world.Player.Transform.Position.Z < 15; i++)
            world.Step();

        Assert.True(((IPortal)active).IsLit);
        Assert.True(world.Scene.FindByPath("/Portal/Glow")!.ActiveSelf);
        Assert.Contains(world.Vibration.Requests, r => r.IsPattern);
        // Walking past the arch would leave x near 0, so an x close to 20 proves the jump to the
        // exit.
        Assert.InRange(world.Player.Transform.Position.X, 19, 21);
    }
}

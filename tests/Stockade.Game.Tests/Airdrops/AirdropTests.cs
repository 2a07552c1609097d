/*
 * Plays an airdrop from launch to opened crate in a PlayerWorld built from JSON. Spot places the
 * drop point and Files adds the crate and landing mark templates it refers to. The tests launch a
 * crate at the point, run the world for the length of the stages, and read the crate, the drops
 * and the state of the spot.
 */
using Stockade.Game.Airdrops;
using Stockade.Game.Resources;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Airdrops;

public class AirdropTests
{
    /// <summary>
    /// The launch height of 10, the trigger radius of 1.5 and the position at z = 8 are the numbers
    /// the tests' timings and expected places rest on.
    /// </summary>
    private const string Spot = """
        { "name": "Spot", "layer": "Triggers", "position": [0, 0, 8],
          "components": { "AirdropPoint": { "vaultManager": "core/hub", "landMarkPointTransform": ".", "launchOffsetY": 10, "landMarkPrefab": "effects/mark" },
                          "SphereCollider": { "isTrigger": true, "radius": 1.5 } } }
        """;

    /// <summary>
    /// Content names leave out the folder and the extension: "crates/wood" is
    /// templates/crates/wood.json. The flyObject field names the child that is switched off during
    /// the descent.
    /// </summary>
    private static readonly (string, string)[] Files =
    [
        ("templates/crates/wood.json", """{ "name": "Crate", "components": { "Airdrop": { "dropInfo": "kinds/wood", "flyObject": "Chute" } }, "children": [ { "name": "Chute" } ] }"""),
        ("templates/effects/mark.json", """{ "name": "Mark", "components": { "ParticleEffect": { "duration": 1.5 } } }"""),
    ];

    [Fact]
    public void A_crate_waits_out_its_landing_mark_falls_most_of_the_way_fast_then_bounces_onto_the_spot()
    {
        using var world = new PlayerWorld(Spot, playerPosition: "[0, 0, -10]", moreFiles: Files);
        world.Step();
        var spot = world.Scene.FindFirst<AirdropPoint>()!;

        spot.LaunchAirdrop(world.Engine.Content.GetTemplate<Airdrop>("crates/wood"), 3);
        // The crate is inactive until the mark is over, so a search without inactive objects would
        // miss it.
        var crate = world.Scene.FindFirst<Airdrop>(includeInactive: true)!;
        var during = (crate.SceneObject.ActiveSelf, spot.IsCanLaunch);
        // The mark lasts 1.5 s and the fast fall fits in the next 2 s, which brings the crate from
        // height 10 to about 3.
        world.Run(1.5f + 2f);
        var afterFirstStage = (crate.Transform.Position.Y, crate.SceneObject.Transform.Children[0].SceneObject.ActiveSelf);
        world.Run(1.1f);

        Assert.Equal((false, false), during);
        Assert.Equal(3, afterFirstStage.Y, 1);
        Assert.False(afterFirstStage.Item2);
        Assert.Equal(new Vector3(0, 0, 8), crate.Transform.Position);
        Assert.True(((ICrateSpot)spot).IsLanded);
    }

    [Fact]
    public void Walking_onto_a_landed_crate_opens_it_into_its_drops_and_frees_the_spot_but_standing_there_while_it_lands_gives_nothing()
    {
        using var world = new PlayerWorld(Spot, playerPosition: "[0, 0, 8]", playerFields: "\"collectDropRadius\": 0", moreFiles: Files);
        world.Step();
        var spot = world.Scene.FindFirst<AirdropPoint>()!;
        spot.LaunchAirdrop(world.Engine.Content.GetTemplate<Airdrop>("crates/wood"), 3);

        // Longer than the 4.6 s that the other test allows for mark, fall and bounce, so the crate
        // has landed under the player.
        world.Run(5f);
        var whileStanding = world.Scene.FindAll<DropObject>().Count;
        // Walks off the spot and back for equal times, because opening takes a fresh entry into
        // the trigger.
        world.Hold(0, -1);
        world.Run(0.6f);
        world.Hold(0, 1);
        world.Run(0.6f);
        world.Release();
        world.Step();

        Assert.Equal(0, whileStanding);
        Assert.Equal(3, world.Scene.FindAll<DropObject>().Count);
        // Made within a unit of the spot, they may have rolled a little since.
        Assert.All(world.Scene.FindAll<DropObject>(), d => Assert.InRange(Vector3.Distance(d.Transform.Position, new Vector3(0, 0, 8)), 0, 2.5f));
        Assert.True(spot.IsCanLaunch);
    }
}

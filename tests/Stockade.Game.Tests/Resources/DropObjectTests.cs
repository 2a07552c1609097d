/*
 * Follows a single drop through its phases: loose on the ground, rising and flying to a target
 * that claimed it, frozen in place, or left as a picture on a stack. Tests make a drop in a
 * PlayerWorld, call SetTarget, Freeze or UnFreeze, run game time and check its phase, position and
 * receiver. A TestSink records what arrives where the character is not the target. Setting
 * collectDropRadius to 0 keeps the character from claiming the drop first.
 */
using Stockade.Engine.Physics;
using Stockade.Game.Resources;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Resources;

public class DropObjectTests
{
    private const string Sink = """{ "name": "Sink", "position": [0, 0, 10], "components": { "TestSink": {} } }""";

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void A_claimed_drop_loses_its_physics_rises_by_the_height_for_its_target_then_flies_there(bool isBuild, float rise)
    {
        using var world = new PlayerWorld(Sink, playerFields: "\"collectDropRadius\": 0");
        var sink = world.Get<TestSink>("/Sink");
        var drop = world.Drop("wood", new Vector3(0, 0.15f, 20));
        // The drop settles first, so the rise is measured from where it rests and not from where
        // it was made.
        world.Run(1f);
        var restingHeight = drop.Transform.Position.Y;

        drop.SetTarget(sink, isBuild);
        // Read before any frame runs: the claim itself must switch off the collider and make the
        // body kinematic, or physics would disturb the rise.
        var afterClaim = (((IDrop)drop).Phase, drop.GetComponent<Collider>()!.Enabled, drop.GetComponent<Rigidbody>()!.IsKinematic);
        world.Run(0.2f);
        var risen = drop.Transform.Position;
        world.Run(2f);

        Assert.Equal((DropPhase.Rising, false, true), afterClaim);
        Assert.Equal(restingHeight + rise, risen.Y, 2);
        // Still at z = 20 after 0.2 s, so the drop goes straight up before it starts towards the
        // sink.
        Assert.Equal(20, risen.Z, 2);
        Assert.Equal([world.Kind("wood")], sink.Arrived);
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void A_drop_made_under_the_ground_is_put_back_on_top_of_it_instead_of_falling_for_ever()
    {
        using var world = new PlayerWorld(playerFields: "\"collectDropRadius\": 0");
        var drop = world.Drop("wood", new Vector3(0, -2, 20));

        world.Run(5f);

        Assert.Equal(DropPhase.Loose, ((IDrop)drop).Phase);
        // Made at y = -2, it must end on or just above the ground, at about the same z.
        Assert.InRange(drop.Transform.Position.Y, 0f, 0.6f);
        Assert.Equal(20, drop.Transform.Position.Z, 1);
    }

    [Fact]
    public void Loose_drops_in_reach_are_picked_up_once_each_and_counted_into_the_store()
    {
        using var world = new PlayerWorld();
        world.Step();
        // Fills a 5 by 5 square from -2 to 2 on both axes. Even numbers from 0 to 24 make 13 wood
        // and odd ones 12 stone.
        for (var i = 0; i < 25; i++)
            world.Drop(i % 2 == 0 ? "wood" : "stone", new Vector3(i % 5 - 2, 0.2f, i / 5 - 2));

        world.Run(3f);

        Assert.Equal(13, world.Player.Store[world.Kind("wood")]);
        Assert.Equal(12, world.Player.Store[world.Kind("stone")]);
        // What remains are the inert models on the character's stack. Any other phase would mean a
        // drop was left behind.
        Assert.DoesNotContain(world.Scene.FindAll<DropObject>(), d => ((IDrop)d).Phase != DropPhase.Inert);
    }

    [Fact]
    public void A_frozen_drop_ignores_claims_and_once_released_falls_and_is_picked_up()
    {
        using var world = new PlayerWorld(playerFields: "\"isNeedStack\": false");
        var drop = world.Drop("wood", new Vector3(0, 0.2f, 8));
        world.Step();

        drop.Freeze(new Vector3(0, 2, 1), new Vector3(0.5f, 2, 1));
        world.Run(1f);
        // The claim falls on a frozen drop, so a second later it must still be at the second point
        // given to Freeze, with nothing in the store.
        drop.SetTarget(world.Player, false);
        world.Run(1f);
        var frozen = (State: ((IDrop)drop).Phase, drop.Transform.Position, world.Player.Store.Count);
        drop.UnFreeze();
        world.Run(3f);

        Assert.Equal((DropPhase.Frozen, new Vector3(0.5f, 2, 1), 0), (frozen.State, Round(frozen.Position), frozen.Count));
        Assert.Equal(1, world.Player.Store[world.Kind("wood")]);
    }

    [Fact]
    public void A_long_frame_never_carries_a_flying_drop_past_its_target()
    {
        using var world = new PlayerWorld(Sink, playerFields: "\"collectDropRadius\": 0");
        var sink = world.Get<TestSink>("/Sink");
        var drop = world.Drop("wood", new Vector3(0, 0.2f, 7));
        world.Step();
        drop.SetTarget(sink, false);
        world.Run(0.3f);

        // Each frame is longer than the flight needs (speed 10 × 0.25 s past a 0.3 arrival distance).
        for (var i = 0; i < 4; i++)
            world.Engine.RunFrame(0.25f);

        Assert.Single(sink.Arrived);
    }

    [Fact]
    public void A_drop_whose_target_disappears_falls_back_and_can_be_picked_up_again()
    {
        using var world = new PlayerWorld(Sink, playerFields: "\"collectDropRadius\": 0");
        var sink = world.Get<TestSink>("/Sink");
        var drop = world.Drop("wood", new Vector3(0, 0.2f, 20));
        world.Step();
        drop.SetTarget(sink, false);
        // The flight of 10 units takes about a second, so after 0.4 s the drop is still on its way
        // when its target is destroyed.
        world.Run(0.4f);

        world.Scene.Destroy(sink.SceneObject);
        world.Run(2f);

        Assert.Equal(DropPhase.Loose, ((IDrop)drop).Phase);
        Assert.InRange(drop.Transform.Position.Y, 0, 0.3f);
        Assert.True(drop.GetComponent<Collider>()!.Enabled);
        // The collecting radius is 0, so the drop has to be claimed by hand to show that it
        // accepts a new target.
        drop.SetTarget(world.Player, false);
        world.Run(4f);
        Assert.Equal(1, world.Player.Store[world.Kind("wood")]);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

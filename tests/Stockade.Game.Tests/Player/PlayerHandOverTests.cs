/*
 * Checks how the character gives carried drops to an object whose volume it stops in. StandingIn
 * builds the world, fills the store, walks the character into the volume and releases the stick,
 * and each test then steps on from there. The amount leaves the store at once, the drops are
 * launched one after another and arrive later, and a save follows. Tests read the TestSink's
 * records of arrivals, saves, questions and drops on the way.
 */
using Stockade.Game.Resources;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerHandOverTests
{
    /// <summary>A level object taking drops, with its volume around the place the character walks to.</summary>
    private static string Sink(string name = "Sink", float x = 3, bool storable = true) => $$"""
        { "name": "{{name}}", "layer": "Triggers", "position": [{{x}}, 0, 0],
          "components": { {{(storable ? "\"TestSink\": {}," : "")}} "BoxCollider": { "size": [2, 2, 2], "center": [0, 1, 0], "isTrigger": true } } }
        """;

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which each test does with its
    /// discarded using variable.
    /// </summary>
    private static (PlayerWorld World, TestSink Sink) StandingIn(int carried, int needed, string more = "", string fields = "")
    {
        var world = new PlayerWorld(Sink() + more, fields);
        world.Step();
        var sink = world.Get<TestSink>("/Sink");
        sink.Needs[world.Kind("wood")] = needed;
        for (var i = 0; i < carried; i++)
            world.Player.AddToStore(world.Kind("wood"));
        // The sink's box spans x from 2 to 4, so stopping at 3 is in its middle. No step runs
        // after the release, so the caller's first step is the first one with the stick let go.
        world.Hold(1, 0);
        world.StepUntil(() => world.Player.Transform.Position.X >= 3);
        world.Release();
        return (world, sink);
    }

    [Fact]
    public void Stopping_in_the_volume_takes_what_is_needed_at_once_and_the_drops_fly_in_one_by_one()
    {
        var (world, sink) = StandingIn(carried: 10, needed: 4);
        using var _ = world;

        world.Step();
        // Read after one step: 10 carried less 4 needed leaves 6, long before the last of the four
        // drops has landed.
        var leftAtOnce = world.Player.Store[world.Kind("wood")];
        world.Run(6f);

        Assert.Equal(6, leftAtOnce);
        Assert.Equal(4, sink.Arrived.Count);
        Assert.DoesNotContain(world.Scene.FindAll<DropObject>(), d => ((IDrop)d).Phase != DropPhase.Inert);
    }

    [Fact]
    public void Carrying_less_than_is_needed_gives_everything_and_the_counter_goes()
    {
        var (world, sink) = StandingIn(carried: 4, needed: 10);
        using var _ = world;

        world.Step();

        // The kind's entry itself must be gone, as a count of zero left in the store would fail
        // here.
        Assert.Empty(world.Player.Store);
        world.Run(3f);
        Assert.Equal(4, sink.Arrived.Count);
    }

    [Fact]
    public void The_waits_between_launches_shorten_by_the_step_until_the_rest_go_together()
    {
        var (world, sink) = StandingIn(carried: 6, needed: 6);
        using var _ = world;
        var launches = new List<double>();
        var launched = new HashSet<DropObject>();

        for (var i = 0; i < 150; i++)
        {
            world.Step();
            // HashSet.Add answers true only the first time, so each drop counts once, at the first
            // step in which it is no longer inert. The phase is tested first, so that inert drops
            // are not marked as launched.
            foreach (var drop in world.Scene.FindAll<DropObject>().Where(d => ((IDrop)d).Phase != DropPhase.Inert && launched.Add(d)))
                launches.Add(Math.Round(world.Engine.Clock.TimeAsDouble, 2));
        }

        // Waits are whole frames: each launch comes within a frame of its time.
        var expected = new[] { 0, 1, 1.75, 2.25, 2.25, 2.25 };
        // The waits are 1, 0.75 and 0.5 s, each shorter by 0.25, which puts the fourth launch at
        // 2.25 s. The last two go in that same step, so their times must be equal and not just
        // close.
        Assert.Equal(6, launches.Count);
        Assert.All(launches.Zip(expected), pair => Assert.InRange(pair.First - launches[0] - pair.Second, -1e-6, 0.021 * 2));
        Assert.Equal(launches[3], launches[5]);
    }

    [Fact]
    public void One_stop_starts_one_hand_over_which_is_repeated_every_three_seconds_while_the_character_stays()
    {
        var (world, sink) = StandingIn(carried: 2, needed: 2);
        using var _ = world;
        world.Step();
        var start = world.Engine.Clock.TimeAsDouble;

        world.Run(11f);

        // Launches at 0 and 1 s, each followed by its wait (1, then 0.75 s); the save 3 s after the
        // last wait; then, the character still inside, an empty hand-over and its save every 3 s.
        Assert.Equal(3, sink.Saves.Count);
        // The first save is due at 1 + 0.75 + 3 = 4.75 s and the others 3 s apart, so three fit
        // into the 11 s. The tenth of a second allowed covers waits rounded up to whole frames.
        Assert.All(sink.Saves.Zip([4.75, 7.75, 10.75]), pair => Assert.InRange(pair.First - start - pair.Second, -1e-6, 0.1));
        Assert.Equal(2, sink.Arrived.Count);
    }

    [Fact]
    public void Leaving_another_volume_does_not_make_the_character_forget_the_one_it_stands_in()
    {
        // The crate's box spans x from 3.5 to 5.5 and overlaps the sink's, which ends at 4. It has
        // no TestSink, so it can enter and leave the character's contacts but take nothing.
        var (world, sink) = StandingIn(carried: 3, needed: 3, more: "," + Sink("Crate", x: 4.5f, storable: false));
        using var _ = world;
        // Into the crate's volume and back out of it, still inside the sink's.
        world.Hold(1, 0);
        world.Run(0.3f);
        world.Hold(-1, 0);
        world.StepUntil(() => world.Player.Transform.Position.X <= 3.2f);
        world.Release();

        world.Run(4f);

        Assert.Equal(3, sink.Arrived.Count);
    }

    [Fact]
    public void An_object_that_disappears_during_a_hand_over_gives_back_what_was_not_launched_and_saves_nothing()
    {
        var (world, sink) = StandingIn(carried: 5, needed: 5);
        using var _ = world;
        // At 1.5 s the launches at 0 and 1 s are done and the one at 1.75 s is not, so 2 of 5
        // drops are out and 3 must come back to the store.
        world.Run(1.5f);
        var launched = sink.Arrived.Count + world.Scene.FindAll<DropObject>().Count(d => ((IDrop)d).Phase is DropPhase.Rising or DropPhase.Flying);

        world.Scene.Destroy(sink.SceneObject);
        // Longer than the 3 s that lie between the last wait and a save, so a save still pending
        // would show up.
        world.Run(5f);

        Assert.Equal(2, launched);
        Assert.Equal(3, world.Player.Store[world.Kind("wood")]);
        Assert.Empty(sink.Saves);
        Assert.Empty(world.Player.HandOverTargets);
    }

    [Fact]
    public void Drops_taken_for_a_hand_over_are_on_their_way_to_the_object_from_the_moment_they_leave_until_each_arrives()
    {
        var (world, sink) = StandingIn(carried: 5, needed: 5);
        using var _ = world;
        var wood = world.Kind("wood");
        var onTheWay = new List<int>();

        for (var i = 0; i < 300; i++)
        {
            world.Step();
            onTheWay.Add(sink.OnTheWay.GetValueOrDefault(wood));
            // Holds after every step: a drop is in the store, on its way or arrived, and never
            // lost or counted twice. A kind without an entry counts as zero.
            Assert.Equal(5, onTheWay[^1] + sink.Arrived.Count + world.Player.Store.GetValueOrDefault(wood));
        }

        // A peak of 5 shows that the whole amount is booked together, although the drops are
        // launched one at a time.
        Assert.Equal(5, onTheWay.Max());
        Assert.Equal(0, onTheWay[^1]);
        Assert.Equal(5, sink.Arrived.Count);
    }

    [Fact]
    public void A_volume_that_takes_nothing_the_character_carries_leaves_the_store_alone()
    {
        var (world, sink) = StandingIn(carried: 3, needed: 0);
        using var _ = world;

        world.Run(4f);

        Assert.Equal(3, world.Player.Store[world.Kind("wood")]);
        Assert.Empty(sink.Arrived);
        // Shows that the sink was really asked about wood and needed none, so the full store is
        // not just the result of missing the volume.
        Assert.Contains(sink.Asked, a => a.Kind == world.Kind("wood"));
    }
}

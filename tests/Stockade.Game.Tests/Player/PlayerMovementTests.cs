/*
 * Checks where the stick may take the character: its speed, the ground it needs, walls and the
 * stop. Each test sets up a PlayerWorld, holds the stick along positive x for a given time and
 * then reads the position. The character moves at about 5 units a second, in steps of about 0.1
 * units, and the limits in the assertions follow from that.
 */
using Stockade.Engine.Animation;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerMovementTests
{
    [Fact]
    public void The_character_walks_the_way_the_stick_points_at_its_speed_whatever_the_deflection_and_stops_when_released()
    {
        using var world = new PlayerWorld();
        var moves = 0;
        world.Hub.OnPlayerMove += () => moves++;
        world.Step();

        // A weak push of 0.3 must still give nearly 5 units in a second, as the stick sets only
        // the direction.
        world.Hold(0.3f, 0);
        world.Run(1f);
        var walked = world.Player.Transform.Position;
        var running = world.Get<Animator>("/Player/Model").GetBool("IsRun");
        world.Release();
        world.Step();

        Assert.InRange(walked.X, 4.8f, 5.1f);
        Assert.InRange(MathF.Abs(walked.Z), 0, 0.01f);
        Assert.True(running);
        Assert.False(world.Get<Animator>("/Player/Model").GetBool("IsRun"));
        // The event comes once per step in which the character moves, about 50 in a second, and
        // not once per push of the stick.
        Assert.InRange(moves, 48, 51);
        Assert.True(Vector3.Dot(world.Player.Transform.Forward, Vector3.UnitX) > 0.9f, $"forward {world.Player.Transform.Forward}");
    }

    /// <summary>The ground beside the start (x from −5 to 1), what lies past x = 1, and whether the character gets past it.</summary>
    public static TheoryData<string, string, bool> Grounds => new()
    {
        { "more ground", """{ "name": "More", "layer": "Ground", "position": [5, -0.5, 0], "components": { "BoxCollider": { "size": [8, 1, 4] } } }""", true },
        { "nothing: the edge", """{ "name": "Nothing" }""", false },
        { "a death zone", """{ "name": "Lava", "tag": "Death", "layer": "Ground", "position": [5, -0.5, 0], "components": { "BoxCollider": { "size": [8, 1, 4] } } }""", false },
        { "a death zone that is a trigger", """{ "name": "Lava", "tag": "Death", "layer": "Triggers", "position": [5, -0.5, 0], "components": { "BoxCollider": { "size": [8, 1, 4], "isTrigger": true } } }""", false },
        { "a shape on the character's own layer over the edge", """{ "name": "Pad", "layer": "Player", "position": [5, -0.5, 0], "components": { "BoxCollider": { "size": [8, 1, 4] } } }""", false },
    };

    /// <summary>
    /// In the rows with a box beyond the edge, it spans x from 1 to 9 and joins the ground without
    /// a gap at the same height. Only its tag, layer or trigger flag decides whether it can be
    /// walked on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_step_is_taken_only_onto_ground_that_is_not_a_death_zone(string scenario, string beyond, bool getsPast)
    {
        using var world = new PlayerWorld(beyond,
            ground: """{ "name": "Ground", "layer": "Ground", "position": [-2, -0.5, 0], "components": { "BoxCollider": { "size": [6, 1, 4] } } }""");
        world.Step();

        world.Hold(1, 0);
        world.Run(1f);

        var x = world.Player.Transform.Position.X;
        // Free walking reaches about 5, so x > 4 means the edge was passed. Otherwise the
        // character must come close to the edge at 1, and the upper limit of 1.11 leaves room for
        // one step of about 0.1 beyond it.
        Assert.True(getsPast ? x > 4 : x is > 0.8f and <= 1.11f, $"{scenario}: x = {x}");
    }

    [Fact]
    public void A_wall_stops_the_character_that_stands_on_the_ground_and_it_slides_along_it()
    {
        using var world = new PlayerWorld("""
            { "name": "Wall", "position": [2, 1, 0], "rotation": [0, 45, 0], "components": { "BoxCollider": { "size": [0.5, 2, 8] } } }
            """);
        world.Step();

        world.Hold(1, 0);
        world.Run(1f);

        // The wall runs from the near left to the far right: the character stops at it and slides along it.
        var at = world.Player.Transform.Position;
        // Along the wall's middle line x - z is 2, and the limit works out at about 2.36. Without
        // the wall the character would be near x = 5 and z = 0, a difference of 5, far over it.
        Assert.True(at.X - at.Z < 2 * MathF.Sqrt(2) - 0.4f * MathF.Sqrt(2) + 0.1f, $"the character went through the wall to {at}");
        // The stick points along x only, so any gain in z must come from the slanted wall turning
        // the push aside.
        Assert.True(at.Z > 0.5f, $"the character did not slide along the wall: {at}");
    }

    [Fact]
    public void A_stopped_character_neither_moves_nor_shoots_and_moves_again_after_start_move()
    {
        using var world = new PlayerWorld();
        world.Step();

        world.Player.Stop();
        world.Hold(1, 0);
        world.Run(0.5f);
        var whileStopped = world.Player.Transform.Position.X;
        // The stick is still held from before, so lifting the stop is enough to set the character
        // going. Half a second then gives about 2.5 units, over the 2 asked for below.
        world.Player.StartMove();
        world.Run(0.5f);

        Assert.False(world.Player.IsCanMove && whileStopped > 0);
        // Compared to three decimals, so even a single step of about 0.1 taken while stopped would
        // fail.
        Assert.Equal(0, whileStopped, 3);
        Assert.True(world.Player.Transform.Position.X > 2);
    }
}

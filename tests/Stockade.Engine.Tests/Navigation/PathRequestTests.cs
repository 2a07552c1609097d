/*
 * Checks how path requests are made, queued, answered and reused. SetDestination only marks a
 * request as pending; a later navigation step answers it, within a budget of requests and of newly
 * computed distance fields, and fills in the agent's status and corners. Many tests therefore read
 * the agent once between the call and the step and again after it. The cases cover routes round
 * walls, starts and destinations off the surface, unreachable areas, fields shared between agents
 * and a rebake of the surface. The tests build their own level, so the navigation system's
 * counters start afresh.
 */
using Stockade.Engine.Navigation;

namespace Stockade.Engine.Tests.Navigation;

public class PathRequestTests
{
    private static readonly Vector3 West = new(-6, 0, 0);
    private static readonly Vector3 East = new(6, 0, 0);

    /// <summary>A level with a wall across the middle (x = 0, z from -5 to 5) between west and east.</summary>
    private static TestLevel Walled()
    {
        var level = TestLevel.Open();
        level.WallAcrossX(0, -5, 5);
        return level;
    }

    /// <summary>What the game's helper reads from an agent: -1 while there is no usable path, else the corners' length.</summary>
    private static float PathRemainingDistance(NavigationAgent agent)
    {
        // Pending is tested first because an agent may still hold its old path, whose length would
        // mislead. Without the test for no corners, the sum would be 0, which looks like having
        // arrived.
        if (agent.PathPending || agent.PathStatus == PathStatus.Invalid || agent.Corners.Count == 0)
            return -1;
        var length = 0f;
        // Adds up the legs between neighbouring corners, so a path of one corner has length 0.
        for (var i = 1; i < agent.Corners.Count; i++)
            length += Vector3.Distance(agent.Corners[i - 1], agent.Corners[i]);
        return length;
    }

    [Fact]
    public void A_path_past_a_wall_turns_round_its_end_and_keeps_to_walkable_cells()
    {
        var level = Walled();
        var agent = level.Agent(West);

        agent.SetDestination(East);
        level.Step();

        var corners = agent.Corners;
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Assert.True(corners.Count > 2);
        // The agent has already moved in this step, so the first corner follows it and does not
        // stay where the path was asked for.
        Assert.Equal(agent.Transform.Position, corners[0]);
        Assert.Equal(East, corners[^1]);
        // Round the wall's end: some corner lies beyond it (|z| > 5), and every leg stays walkable.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 5);
        for (var i = 1; i < corners.Count; i++)
            Assert.True(level.StaysWalkable(corners[i - 1], corners[i]), $"leg {i} from {corners[i - 1]} to {corners[i]} crosses a blocked cell");
        // About the straight way round one end, 2 × √(6² + 5²), a little longer for the wall's widening and the cells.
        Assert.InRange(agent.RemainingDistance, 2 * MathF.Sqrt(36 + 25), 2 * MathF.Sqrt(36 + 25) + 3);
        // The agent's own figure must match the sum of its legs.
        Assert.Equal(PathRemainingDistance(agent), agent.RemainingDistance, 4);
    }

    [Fact]
    public void A_path_asked_for_without_an_agent_is_the_one_an_agent_standing_there_would_walk()
    {
        var level = Walled();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Step();
        var corners = new List<Vector3>();

        var status = level.Navigation.FindPath(West, East, corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(West, corners[0]);
        // The agent has taken its first step since; the corners after it are the same.
        Assert.Equal(agent.Corners.Skip(1), corners.Skip(1));
        // A start far outside the 20-unit level cannot be moved onto the surface, so the result is
        // Invalid and the corners of the earlier path are cleared.
        Assert.Equal(PathStatus.Invalid, level.Navigation.FindPath(new Vector3(500, 0, 0), East, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_leg()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);

        // The direction lies along neither axis nor a diagonal, so a path that merely followed the
        // cells would show extra corners.
        agent.SetDestination(new Vector3(5, 0, 7));
        level.Step();

        Assert.Equal(2, agent.Corners.Count);
        Assert.Equal(new Vector3(5, 0, 7), agent.Corners[1]);
        Assert.Equal(Vector3.Distance(agent.Transform.Position, agent.Corners[1]), agent.RemainingDistance, 4);
    }

    [Fact]
    public void A_request_is_pending_from_the_call_until_the_next_navigation_step()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);

        agent.SetDestination(East);
        // Captured before the step, because the step answers the request and changes all three
        // values.
        var pendingAfterCall = (agent.PathPending, agent.HasPath, PathRemainingDistance(agent));
        level.Step();

        Assert.Equal((true, false, -1f), pendingAfterCall);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void While_a_new_path_is_pending_the_agent_keeps_walking_its_old_one()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Run(0.5f);
        var before = agent.Transform.Position;

        agent.SetDestination(new Vector3(-6, 0, 6));
        // Still the old path's end: the new request does not touch the corners until it is
        // answered.
        var oldEnd = agent.Corners[^1];
        var walking = (agent.HasPath, agent.PathPending);
        // With a budget of zero the step cannot answer the request, so any movement must come from
        // the old path.
        level.Navigation.PathRequestsPerStep = 0;
        level.Step();

        Assert.Equal((true, true), walking);
        Assert.Equal(East, oldEnd);
        // The new destination lies at x = -6, so a growing x can only mean walking towards the old
        // one.
        Assert.True(agent.Transform.Position.X > before.X, "the agent stopped while its new path was pending");
        Assert.True(agent.PathPending);
    }

    /// <summary>
    /// Together with the next test these cases place the edge of the destination's cell between x =
    /// 6.4, which keeps the path, and x = 6.6, which asks anew.
    /// </summary>
    public static TheoryData<string, Vector3> SameDestinationCases => new()
    {
        { "the very same point", East },
        { "a point within the tolerance", East + new Vector3(0.05f, 0, -0.05f) },
        { "another point of the same cell", new Vector3(6.4f, 0, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(SameDestinationCases))]
    public void Asking_again_for_the_same_destination_keeps_the_path_and_asks_for_nothing(string what, Vector3 again)
    {
        var level = Walled();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Step();
        // Copied, so that the later comparison is not between the list and itself.
        var corners = agent.Corners.ToArray();

        agent.SetDestination(again);

        Assert.False(agent.PathPending, what);
        Assert.Equal(corners, agent.Corners);
        // The first destination stays in force; the slightly different point is not taken over.
        Assert.Equal(East, agent.Destination);
    }

    [Fact]
    public void A_destination_in_another_cell_is_a_new_request()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Step();

        agent.SetDestination(East + new Vector3(0.6f, 0, 0));

        Assert.True(agent.PathPending);
    }

    /// <summary>
    /// The ground ends at x = 10, so the first start is 4 units out. The third is the centre of a
    /// block 4 units wide, 2 from its sides.
    /// </summary>
    public static TheoryData<string, Vector3> OffSurfaceCases => new()
    {
        { "beyond the ground's edge", new Vector3(14, 0, 0) },
        { "high above the ground", new Vector3(-6, 5, 0) },
        { "inside a wall, further in than the snap distance", new Vector3(0, 0, -8) },
    };

    [Theory]
    [MemberData(nameof(OffSurfaceCases))]
    public void An_agent_off_the_surface_gets_no_path(string where, Vector3 start)
    {
        var level = TestLevel.Open();
        level.Box("Block", new Vector3(0, 1, -8), new Vector3(4, 2, 4));
        var agent = level.Agent(start);

        agent.SetDestination(East);
        level.Step();

        Assert.True(agent.PathStatus == PathStatus.Invalid, where);
        Assert.False(agent.HasPath);
        Assert.Empty(agent.Corners);
        // An agent without a path must read as -1, not as 0.
        Assert.Equal(-1, PathRemainingDistance(agent));
    }

    [Fact]
    public void An_agent_just_off_the_surface_starts_from_the_nearest_walkable_point()
    {
        var level = TestLevel.Open();
        // Only 0.3 beyond the ground's edge at x = 10, close enough to be moved onto the surface.
        var agent = level.Agent(new Vector3(10.3f, 0, 0));

        agent.SetDestination(East);
        level.Step();

        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // The corners are the agent's own position, the walkable point it enters by, and the
        // destination.
        Assert.Equal(3, agent.Corners.Count);
        Assert.True(level.Navigation.IsWalkable(agent.Corners[1]));
    }

    [Fact]
    public void A_destination_inside_a_closed_off_area_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var level = TestLevel.Open();
        // A pen of four walls round (6, 0): its inside cannot be reached.
        level.Box("North", new Vector3(6, 1, 2), new Vector3(4.4f, 2, 0.4f));
        // The walls are 4.4 long but their centre lines only 4 apart, so they overlap at the
        // corners and leave no gap.
        level.Box("South", new Vector3(6, 1, -2), new Vector3(4.4f, 2, 0.4f));
        level.Box("West", new Vector3(4, 1, 0), new Vector3(0.4f, 2, 4.4f));
        level.Box("East", new Vector3(8, 1, 0), new Vector3(0.4f, 2, 4.4f));
        var agent = level.Agent(West);

        agent.SetDestination(new Vector3(5, 0, 0));
        level.Step();

        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        var end = agent.Corners[^1];
        // Just outside the west wall, nearer than the north and south ones: its face at x = 3.8, widened by the agent's radius.
        Assert.InRange(end.X, 3.0f, 3.5f);
        Assert.InRange(end.Z, -0.5f, 0.5f);
        // A partial path can still be walked, so it has a length and does not read as -1.
        Assert.True(PathRemainingDistance(agent) > 0);
    }

    /// <summary>
    /// The edge is at x = 10. Half a unit beyond it still counts as reaching the destination, 6
    /// units beyond does not, though both paths end at the same edge point.
    /// </summary>
    public static TheoryData<string, Vector3, PathStatus, Vector3> OffSurfaceDestinationCases => new()
    {
        // where, destination, status, end of the path
        { "just beyond the ground's edge", new Vector3(10.5f, 0, 2.25f), PathStatus.Complete, new Vector3(10, 0, 2.25f) },
        { "far beyond the ground's edge", new Vector3(16, 0, 2.25f), PathStatus.Partial, new Vector3(10, 0, 2.25f) },
    };

    [Theory]
    [MemberData(nameof(OffSurfaceDestinationCases))]
    public void A_destination_off_the_surface_is_moved_to_the_nearest_walkable_point(string where, Vector3 destination,
        PathStatus status, Vector3 end)
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);

        agent.SetDestination(destination);
        level.Step();

        Assert.True(status == agent.PathStatus, where);
        Assert.True(Vector3.Distance(end, agent.Corners[^1]) < 0.01f, $"{where}: ends at {agent.Corners[^1]}");
    }

    [Fact]
    public void Many_agents_going_to_one_destination_share_one_distance_field()
    {
        var level = Walled();
        // Eight columns and five rows, with x from -8 to -3.8 and z from -3 to 1.8, so the whole
        // group starts west of the wall.
        var agents = Enumerable.Range(0, 40).Select(i => level.Agent(new Vector3(-8 + i % 8 * 0.6f, 0, -3 + i / 8 * 1.2f))).ToList();

        for (var frame = 0; frame < 10; frame++)
        {
            foreach (var agent in agents)
                agent.SetDestination(East);
            level.Step();
        }

        Assert.All(agents, a => Assert.Equal(PathStatus.Complete, a.PathStatus));
        // The counter runs over the level's lifetime: 400 calls from 40 different starts needed
        // one field, so it depends on the destination and not on the start.
        Assert.Equal(1, level.Navigation.DistanceFieldsComputed);
    }

    [Fact]
    public void A_destination_that_moves_to_another_cell_gets_its_own_field_and_an_earlier_one_is_kept()
    {
        var level = Walled();
        var agent = level.Agent(West);
        var counts = new List<int>();
        // Returning to the first destination is the point of the third round: the count stays at 2
        // only if its field was kept while the other was in use.
        foreach (var destination in new[] { East, East + new Vector3(0, 0, 2), East })
        {
            agent.SetDestination(destination);
            level.Step();
            counts.Add(level.Navigation.DistanceFieldsComputed);
        }

        Assert.Equal([1, 2, 2], counts);
    }

    [Fact]
    public void Each_step_answers_at_most_its_budget_of_requests_in_the_order_they_were_made()
    {
        var level = TestLevel.Open();
        level.Navigation.PathRequestsPerStep = 2;
        var agents = Enumerable.Range(0, 5).Select(i => level.Agent(new Vector3(-6, 0, i))).ToList();
        foreach (var agent in agents)
            agent.SetDestination(East);
        var pending = new List<string>();

        for (var frame = 0; frame < 3; frame++)
        {
            level.Step();
            // One character per agent in the order of their requests, so a string shows who is
            // still waiting after that frame.
            pending.Add(string.Concat(agents.Select(a => a.PathPending ? "P" : "-")));
        }

        // Five requests at two per step are answered as 2, 2 and 1, earliest first.
        Assert.Equal(["--PPP", "----P", "-----"], pending);
    }

    [Fact]
    public void Each_step_computes_at_most_its_budget_of_new_distance_fields()
    {
        var level = Walled();
        level.Navigation.DistanceFieldsPerStep = 1;
        var first = level.Agent(West);
        var second = level.Agent(West + new Vector3(0, 0, 1));
        var third = level.Agent(West + new Vector3(0, 0, 2));
        // The order matters: the first request uses up the step's only field, the second needs
        // another, and the third could reuse the first one's.
        first.SetDestination(East);
        second.SetDestination(East + new Vector3(0, 0, 3));
        third.SetDestination(East);

        level.Step();

        // The second needs a second field and waits; the third would not, but keeps its turn behind it.
        Assert.Equal((false, true, true), (first.PathPending, second.PathPending, third.PathPending));
        level.Step();
        // The second now gets its field and the third reuses the kept one, so a single step
        // answers both.
        Assert.Equal((false, false), (second.PathPending, third.PathPending));
    }

    [Fact]
    public void A_rebake_sends_agents_round_a_new_wall()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Step();
        // Added after the path was found, so the agent still holds a straight path through the
        // wall until the surface is rebaked.
        level.WallAcrossX(0, -5, 5);

        level.Surface.Rebake();
        // Read before the step: the rebake itself puts the agent's request back in the queue,
        // without a new SetDestination.
        var pending = agent.PathPending;
        level.Step();

        Assert.True(pending);
        // The path in the open had two corners, so more than two shows that it was really
        // replaced.
        Assert.True(agent.Corners.Count > 2);
        Assert.Contains(agent.Corners, c => MathF.Abs(c.Z) > 5);
    }
}

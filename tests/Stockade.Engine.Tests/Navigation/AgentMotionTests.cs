/*
 * Checks how agents move once they have a destination: speeding up, turning, stopping, keeping
 * apart, staying on walkable cells and warping. The tests open their own level, place agents, set
 * destinations and advance simulated time in frames of 0.02 s, then compare positions and
 * velocities with values worked out from the agent's settings. A new destination takes effect only
 * in a later step, so state that must be seen before the answer is read before stepping. The
 * allocation test steps the navigation system directly, which keeps the rest of the engine out of
 * its measurement.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Navigation;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests.Navigation;

public class AgentMotionTests
{
    private static readonly Vector3 West = new(-6, 0, 0);
    private static readonly Vector3 East = new(6, 0, 0);

    /// <summary>
    /// Compares each pair once, as j starts past i. With fewer than two agents there is no pair and
    /// the result stays float.MaxValue.
    /// </summary>
    private static float MinimumSpacing(IReadOnlyList<NavigationAgent> agents)
    {
        var least = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
                least = MathF.Min(least, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        return least;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void An_agent_comes_to_rest_at_its_stopping_distance_from_the_end(float stoppingDistance, bool autoBraking)
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;

        agent.SetDestination(East);
        level.Run(6);

        var left = Vector3.Distance(agent.Transform.Position, East);
        // At a stopping distance of 2 the agent must halt between 1.95 and 2.05 from the end, with
        // or without braking.
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arriving does not drop the path; the next test depends on it to walk back.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_agent_moved_off_the_end_of_its_path_walks_back_to_it()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Run(6);

        // Written straight to the transform and not through Warp, so the path survives and the
        // agent returns without a new request. The offset is about 1.1 units.
        agent.Transform.Position = East + new Vector3(-1, 0, 0.5f);
        level.Run(2);

        Assert.True(Vector3.Distance(East, agent.Transform.Position) < 0.05f, $"stayed at {agent.Transform.Position}");
    }

    [Fact]
    public void An_agent_gathers_speed_with_its_acceleration_up_to_its_speed()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        for (var i = 0; i < 10; i++)
            level.Step();
        var early = agent.Velocity.Length();
        // At 8 units/s² the top speed of 3.5 is reached after about 0.44 s, so by 0.8 s the agent
        // has to be held at its limit.
        level.Run(0.6f);

        // 8 units/s² for the 0.2 s it has walked so far.
        Assert.Equal(1.6f, early, 3);
        Assert.Equal(3.5f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void A_change_of_speed_takes_effect_while_walking()
    {
        // A 30-unit walk is far from over after 2.5 s, so slowing down at the end cannot disturb
        // the measured speed.
        var level = TestLevel.Open(40);
        var agent = level.Agent(new Vector3(-15, 0, 0));
        agent.SetDestination(new Vector3(15, 0, 0));
        level.Run(1);

        agent.Speed = 1.5f;
        // Gives the agent time to slow down before the measured second begins.
        level.Run(0.5f);
        var start = agent.Transform.Position;
        level.Run(1);

        Assert.Equal(1.5f, agent.Velocity.Length(), 3);
        Assert.Equal(1.5f, Vector3.Distance(start, agent.Transform.Position), 1);
    }

    [Fact]
    public void An_agent_walks_at_the_ground_height_and_faces_where_it_goes()
    {
        var level = TestLevel.Open();
        // The top lies at 0.2 + 0.4 / 2 = 0.4, and the platform covers x from -3 to 3.
        level.Box("Platform", new Vector3(0, 0.2f, 0), new Vector3(6, 0.4f, 6), TestLevel.GroundLayer);
        var agent = level.Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));

        // At 3.5 units/s, less the time spent speeding up, the agent covers about 6.9 units and is
        // near x = -1, on the platform.
        level.Run(2.2f);

        Assert.InRange(agent.Transform.Position.X, -2.5f, 2.5f);
        Assert.Equal(0.4f, agent.Transform.Position.Y, 4);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void An_agent_turns_no_faster_than_its_angular_speed()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.AngularSpeed = 90;
        // Facing +Z, it is sent along +X: a quarter turn, which takes a second.
        agent.SetDestination(East);
        level.Run(0.5f);
        var halfway = Rotation.Angle(Quaternion.Identity, agent.Transform.Rotation);
        // 1.1 s at 90° per second would allow 99°, so the final check also shows that the turn
        // ends at 90° without overshooting.
        level.Run(0.6f);

        Assert.InRange(halfway, 40f, 47f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, agent.Transform.Rotation), 1);
    }

    [Fact]
    public void A_stopped_agent_stands_still_and_keeps_its_path()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Run(0.5f);

        agent.IsStopped = true;
        var there = agent.Transform.Position;
        level.Run(0.5f);
        var stood = agent.Transform.Position;
        agent.IsStopped = false;
        level.Run(0.5f);

        // Exact equality: the agent may not coast at all after being stopped, though it was at
        // speed.
        Assert.Equal(there, stood);
        Assert.True(agent.Transform.Position.X > stood.X);
    }

    [Fact]
    public void A_group_spawned_on_one_spot_spreads_out_and_gathers_at_the_destination()
    {
        var level = TestLevel.Open();
        level.WallAcrossX(0, -5, 5);
        // All six start at the very same point, so no offset between them tells which way to
        // separate.
        var agents = Enumerable.Range(0, 6).Select(i => level.Agent(West, $"Agent {i}")).ToList();
        foreach (var agent in agents)
            agent.SetDestination(East);

        level.Run(1);
        var spreadOnTheWay = MinimumSpacing(agents);
        level.Run(9);

        Assert.True(spreadOnTheWay > 0.6f, $"closest pair {spreadOnTheWay:0.00} apart on the way");
        Assert.True(MinimumSpacing(agents) > 0.7f, $"closest pair {MinimumSpacing(agents):0.00} apart at the end");
        // They cannot all stand on the destination while keeping their distance, so a ring of 2
        // units counts as arrived.
        Assert.All(agents, a => Assert.InRange(Vector3.Distance(a.Transform.Position, East), 0, 2f));
        // Zero velocity shows that the group settles and its members do not go on shoving one
        // another.
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
    }

    [Fact]
    public void In_a_crowd_of_thousands_exactly_the_agents_that_overlap_are_pushed_apart()
    {
        // Agents 2 m apart over a large field, and beside every fifth one another a little off it,
        // in a direction that turns from one pair to the next, so that pairs straddle every side of
        // the buckets neighbours are looked for in; more agents than the smallest table has slots.
        var level = TestLevel.Open(100);
        var pairs = new List<(NavigationAgent, NavigationAgent)>();
        var alone = new List<NavigationAgent>();
        for (var i = 0; i < 1600; i++)
        {
            // Columns come from i % 40 and rows from the integer division i / 40. For i = 85 that
            // is column 5, row 2, at (-30, 0, -36).
            var at = new Vector3(-40 + i % 40 * 2f, 0, -40 + i / 40 * 2f);
            var agent = level.Agent(at);
            // Multiples of five get a partner: 320 pairs and 1280 single agents, 1920 in all.
            if (i % 5 != 0)
            {
                alone.Add(agent);
                continue;
            }
            var angle = i * 0.7f;
            // The partner stands 0.3 from its agent and at least 1.7 from the other grid points,
            // so only the two of them overlap.
            pairs.Add((agent, level.Agent(at + 0.3f * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)))));
        }
        var before = level.Scene.FindAll<NavigationAgent>().ToDictionary(a => a, a => a.Transform.Position);

        level.Step();

        // No agent has a destination, so a lone one must not move by even a rounding error.
        Assert.All(alone, a => Assert.Equal(before[a], a.Transform.Position));
        Assert.All(pairs.SelectMany(p => new[] { p.Item1, p.Item2 }), a =>
            Assert.True(Vector3.Distance(a.Transform.Position, before[a]) > 0.1f, $"the agent at {before[a]} was not pushed"));
    }

    [Fact]
    public void Agents_crowding_along_a_wall_never_stand_on_a_blocked_cell()
    {
        var level = TestLevel.Open();
        // The wall's near face is at z = 0.8, only 0.6 from the line the agents walk, so crowding
        // presses them towards it.
        level.Box("Wall", new Vector3(0, 1, 1), new Vector3(12, 2, 0.4f));
        var agents = Enumerable.Range(0, 10).Select(i => level.Agent(new Vector3(-5, 0, 0.2f))).ToList();
        foreach (var agent in agents)
            agent.SetDestination(new Vector3(5, 0, 0.2f));
        var offCells = 0;

        for (var frame = 0; frame < 300; frame++)
        {
            level.Step();
            // Counted in every frame, since an agent could step onto a blocked cell and be back
            // off it by the end.
            offCells += agents.Count(a => !level.Navigation.IsWalkable(a.Transform.Position));
        }

        Assert.Equal(0, offCells);
        // Without this, agents that never moved would pass the check above.
        Assert.All(agents, a => Assert.True(a.Transform.Position.X > 2, $"{a.Transform.Position} never got along the wall"));
    }

    [Fact]
    public void A_warped_agent_lands_on_the_surface_and_asks_for_a_path_from_there()
    {
        var level = TestLevel.Open();
        var agent = level.Agent(West);
        agent.SetDestination(East);
        level.Run(0.5f);

        var landed = agent.Warp(new Vector3(0, 3, 6));
        // Read before the step, which answers the request. The warp has dropped the old path but
        // kept the destination, so a new path is already pending.
        var (hasPath, pending) = (agent.HasPath, agent.PathPending);
        level.Step();

        Assert.Equal((true, false, true), (landed, hasPath, pending));
        Assert.Equal(6f, agent.Corners[0].Z, 1);
        // The warp was aimed 3 above the ground, yet the new path starts at ground height.
        Assert.Equal(0f, agent.Corners[0].Y);
    }

    [Fact]
    public void Steady_frames_of_walking_agents_allocate_nothing()
    {
        var level = TestLevel.Open(30);
        level.WallAcrossX(0, -8, 8);
        var agents = Enumerable.Range(0, 30).Select(i => level.Agent(new Vector3(-12 + i % 6, 0, -4 + i / 6 * 2f))).ToList();
        foreach (var agent in agents)
            agent.SetDestination(new Vector3(12, 0, 0));
        // Warm-up: the first paths are answered and one-time allocations happen before measuring
        // starts.
        for (var i = 0; i < 50; i++)
            level.Navigation.Step(TestLevel.Frame);

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                // Asking again for the same destination in each frame is part of what must not
                // allocate.
                foreach (var agent in agents)
                    agent.SetDestination(new Vector3(12, 0, 0));
                level.Navigation.Step(TestLevel.Frame);
            }
        });

        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.Velocity.Length() > 0, "an agent stood still, so the frames measured did not walk"));
    }
}

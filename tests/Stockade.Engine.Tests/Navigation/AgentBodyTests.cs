/*
 * Checks that a kinematic rigid body attached to a navigation agent follows it without altering
 * its route, pushing loose bodies when the agent walks and leaving them alone when it warps. The
 * tests build their own levels, so they share no state. AgentWithBody and LooseBall fill a level,
 * then Walk or TestLevel.Run drives whole engine frames, because the outcome depends on physics
 * and navigation running together.
 */
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Tests.Navigation;

/// <summary>Agents that carry a kinematic rigid body, as the game's enemies do: the physics step carries the body along the agent's moves.</summary>
public class AgentBodyTests
{
    private static readonly Vector3 West = new(-6, 0, 0);
    private static readonly Vector3 East = new(6, 0, 0);

    /// <summary>
    /// The capsule is 1.8 high and centred 0.9 above the object's origin, so it reaches from the
    /// agent's feet up to 1.8.
    /// </summary>
    private static NavigationAgent AgentWithBody(TestLevel level, Vector3 at)
    {
        var agent = level.Agent(at);
        agent.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = agent.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        return agent;
    }

    private static SceneObject LooseBall(TestLevel level, Vector3 at)
    {
        var ball = level.Scene.CreateObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        return ball;
    }

    /// <summary>
    /// Records the pose after each frame, so two walks can be compared frame by frame and not just
    /// by where they end.
    /// </summary>
    private static List<(Vector3, Quaternion)> Walk(TestLevel level, NavigationAgent agent, float seconds)
    {
        agent.SetDestination(East);
        var poses = new List<(Vector3, Quaternion)>();
        for (var t = 0f; t < seconds; t += TestLevel.Frame)
        {
            level.Step();
            poses.Add((agent.Transform.Position, agent.Transform.Rotation));
        }
        return poses;
    }

    [Fact]
    public void A_body_does_not_change_where_its_agent_walks()
    {
        var bare = TestLevel.Open();
        var carrying = TestLevel.Open();
        bare.WallAcrossX(0, -5, 5);
        carrying.WallAcrossX(0, -5, 5);

        var withoutBody = Walk(bare, bare.Agent(West), 6);
        var withBody = Walk(carrying, AgentWithBody(carrying, West), 6);

        // Compares without a tolerance: a single frame in which position or rotation differs fails
        // the test.
        Assert.Equal(withoutBody, withBody);
    }

    [Fact]
    public void The_body_is_where_its_agent_is_after_every_step_and_stands_still_between_them()
    {
        var level = TestLevel.Open();
        level.WallAcrossX(0, -5, 5);
        var agent = AgentWithBody(level, West);
        var body = agent.GetComponent<Rigidbody>()!;
        agent.SetDestination(East);
        var farthestApart = 0f;
        var fastest = 0f;

        // A frame of 0.02 s holds exactly one physics step, run before the navigation moves the
        // object: the body reaches where the previous frame put it.
        var before = agent.Transform.Position;
        // 300 frames are 6 s, enough for the detour of about 16 units round the wall.
        for (var frame = 0; frame < 300; frame++)
        {
            level.Step();
            farthestApart = MathF.Max(farthestApart, Vector3.Distance(body.Position, before));
            fastest = MathF.Max(fastest, body.Velocity.Length());
            // Must follow the comparison above, so that the next frame measures the body against
            // where this frame left the agent.
            before = agent.Transform.Position;
        }

        Assert.True(farthestApart < 1e-4f, $"the body was {farthestApart} from where its agent had been put");
        Assert.Equal(0f, fastest);
        Assert.True(Vector3.Distance(agent.Transform.Position, East) < 0.05f, $"the agent stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void A_walking_agent_pushes_loose_bodies_out_of_its_way()
    {
        var level = TestLevel.Open();
        // With a radius of 0.25 the ball touches the ground at this height, right on the straight
        // line from west to east.
        var ball = LooseBall(level, new Vector3(0, 0.25f, 0));
        var agent = AgentWithBody(level, West);
        level.Run(0.5f);

        Walk(level, agent, 6);

        var left = ball.Transform.Position - agent.Transform.Position;
        // Height is left out, since the ball's centre lies above the agent's origin even when they
        // touch.
        var apart = new Vector2(left.X, left.Z).Length();
        Assert.True(Vector3.Distance(agent.Transform.Position, East) < 0.05f, $"the agent stopped at {agent.Transform.Position}");
        // Capsule and ball touch at 0.4 + 0.25 = 0.65, so 0.6 leaves a little slack.
        Assert.True(apart > 0.6f, $"the ball lies {apart} from the agent's axis, inside it");
        Assert.NotEqual(0f, ball.Transform.Position.X);
    }

    [Fact]
    public void A_warped_agent_jumps_its_body_without_pushing_what_lies_between()
    {
        var level = TestLevel.Open();
        var ball = LooseBall(level, new Vector3(0, 0.25f, 0));
        var agent = AgentWithBody(level, West);
        var body = agent.GetComponent<Rigidbody>()!;
        level.Run(0.5f);
        // Read after the ball has settled, so that settling does not count as a push.
        var resting = ball.Transform.Position;

        agent.Warp(East);
        level.Run(0.5f);

        Assert.True(Vector3.Distance(body.Position, East) < 1e-4f, $"the body is at {body.Position}");
        Assert.True(Vector3.Distance(ball.Transform.Position, resting) < 0.01f, $"the ball moved to {ball.Transform.Position}");
    }
}

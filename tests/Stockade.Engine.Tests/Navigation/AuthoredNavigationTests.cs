/*
 * Checks that navigation works when the surface and agent come from scene JSON instead of test
 * code. The scene is loaded, the agent is given a destination and a single engine frame is enough
 * for the path to be answered.
 */
using Stockade.Engine.Navigation;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests.Navigation;

public class AuthoredNavigationTests
{
    [Fact]
    public void A_surface_and_an_agent_authored_in_a_scene_find_a_way_round_a_wall()
    {
        // The ground's top lies at y = 0, and the wall blocks x = 0 for z from -5 to 5.
        var engine = ContentFixture.Scene("""
            [
              { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": { "BoxCollider": { "size": [20, 1, 20] } } },
              { "name": "Wall", "layer": "Enemies", "position": [0, 1, 0], "components": { "BoxCollider": { "size": [0.4, 2, 10] } } },
              { "name": "Level", "position": [0, 0, 0],
                "components": { "NavigationSurface": { "size": [20, 4, 20], "cellSize": 0.25, "agentRadius": 0.3,
                                                       "walkableLayers": ["Ground"], "obstacleLayers": ["Enemies"] } } },
              { "name": "Walker", "position": [-6, 0, 0],
                "components": { "NavigationAgent": { "speed": 2, "stoppingDistance": 0.5, "radius": 0.3 } } }
            ]
            """);
        var agent = engine.ActiveScene!.FindFirst<NavigationAgent>()!;

        agent.SetDestination(new Vector3(6, 0, 0));
        engine.RunFrame(0.02f);

        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // A corner past |z| = 5 can only come from going round the wall's end.
        Assert.Contains(agent.Corners, c => MathF.Abs(c.Z) > 5);
        // These read back authored values, showing that the JSON settings reached the components.
        Assert.Equal(0.25f, engine.ActiveScene.Navigation.Surface!.CellSize);
        Assert.Equal(2f, agent.Speed);
    }
}

using Stockade.Engine.Mathematics;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Tests.Navigation;

/// <summary>A flat, square level built in code: ground on layer 1, walls on layer 2, a surface over it all.</summary>
public sealed class TestLevel
{
    public const int GroundLayer = 1;
    public const int WallLayer = 2;
    public const float Frame = 0.02f;

    private TestLevel(float size)
    {
        Engine = new GameEngine(seed: 1, log: new RecordingLog());
        Scene = Engine.LoadEmptyScene("Navigation");
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), GroundLayer);
        Surface = Scene.CreateObject("Surface").AddComponent<NavigationSurface>();
        Surface.Size = new Vector3(size, 6, size);
        Surface.WalkableLayers = LayerMask.Of(GroundLayer);
        Surface.ObstacleLayers = LayerMask.Of(WallLayer);
    }

    public GameEngine Engine { get; }

    public Scene Scene { get; }

    public NavigationSurface Surface { get; }

    public NavigationSystem Navigation => Scene.Navigation;

    /// <summary>An empty level of <paramref name="size"/> × <paramref name="size"/> around the origin, ground top at height 0.</summary>
    public static TestLevel Open(float size = 20) => new(size);

    public BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = WallLayer, float yaw = 0)
    {
        var box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Transform.SetPositionAndRotation(center, Rotation.Euler(0, yaw, 0));
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    /// <summary>A wall along Z at <paramref name="x"/>, from <paramref name="fromZ"/> to <paramref name="toZ"/>, 2 high and 0.4 thick.</summary>
    public BoxCollider WallAcrossX(float x, float fromZ, float toZ) =>
        Box("Wall", new Vector3(x, 1, (fromZ + toZ) / 2), new Vector3(0.4f, 2, toZ - fromZ));

    public NavigationAgent Agent(Vector3 at, string name = "Agent")
    {
        var agent = Scene.CreateObject(name);
        agent.Transform.Position = at;
        return agent.AddComponent<NavigationAgent>();
    }

    public void Step() => Engine.RunFrame(Frame);

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
            Engine.RunFrame(Frame);
    }

    /// <summary>Runs until the agent has its path (at most a second), failing when it never comes.</summary>
    public void RunUntilAnswered(NavigationAgent agent)
    {
        for (var i = 0; i < 50 && agent.PathPending; i++)
            Step();
        Assert.False(agent.PathPending, "the path request was never answered");
    }

    /// <summary>Whether the straight line between two points stays on walkable ground, sampled every 5 cm.</summary>
    public bool StaysWalkable(Vector3 from, Vector3 to)
    {
        var samples = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.05f) + 1;
        for (var i = 0; i <= samples; i++)
        {
            if (!Navigation.IsWalkable(Vector3.Lerp(from, to, i / (float)samples)))
                return false;
        }
        return true;
    }
}

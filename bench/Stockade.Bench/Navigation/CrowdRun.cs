/*
 * Times a crowd of navigation agents walking to one point in a level built in code, and reports
 * the cost per frame, the bytes allocated, the bake and the path finding. Measure calls Run twice,
 * and each call builds and shuts down an engine of its own. Run goes through its phases in a fixed
 * order: colliders, surface, agents, steering, bake, warm-up, measured frames. WaveSteering acts
 * inside the engine's frames, so its cost is part of both frame figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;

namespace Stockade.Bench.Navigation;

/// <summary>500 agents crossing a 60 × 60 level with a few walls to one base, their destination set every physics step as the game does.</summary>
public static class CrowdRun
{
    private const int Agents = 500;
    private const int GroundLayer = 1;
    private const int WallLayer = 2;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// At 1/60 s a frame this is 4 s of walking before the measured 5 s.
    /// </summary>
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 300;

    private static readonly Vector3 Base = new(26, 0, 0);

    /// <summary>
    /// Runs the crowd twice and reports the second run: the first, in a fresh process, mostly
    /// measures the compiler (its frame time is given too).
    /// </summary>
    public static string Measure(Figures figures)
    {
        // The order matters: the first call bears the process's one-time compiling, which the
        // second is then mostly free of.
        var cold = Run();
        var warm = Run();
        figures.Add($"navigation, {Agents} agents: frame", warm.MicrosecondsPerFrame, "µs");
        figures.Add($"navigation, {Agents} agents: frame while paths are found", warm.WarmUpMicrosecondsPerFrame, "µs");
        figures.Add($"navigation, {Agents} agents: allocated a frame", warm.BytesPerFrame, "B");
        figures.Add($"navigation, {Agents} agents: bake", warm.BakeMilliseconds, "ms");
        figures.Add($"navigation, {Agents} agents: frame, first run in the process", cold.MicrosecondsPerFrame, "µs");
        return string.Create(CultureInfo.InvariantCulture,
            $"{$"navigation, {Agents} agents to one base",-44} {warm.MicrosecondsPerFrame:0} µs per frame, " +
            $"{warm.BytesPerFrame:0.#} B allocated per frame over {MeasuredFrames} frames ({warm.Walking} walking); " +
            $"while paths are found {warm.WarmUpMicrosecondsPerFrame:0} µs per frame; " +
            $"bake {warm.BakeMilliseconds:0.0} ms, {warm.Fields} distance field(s); first run {cold.MicrosecondsPerFrame:0} µs per frame");
    }

    private static Result Run()
    {
        var engine = new GameEngine(seed: 1);
        var scene = engine.LoadEmptyScene("Navigation");
        // A box one high, centred at -0.5, has its top at y = 0, the height at which the agents
        // and the destination are placed.
        Box(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), GroundLayer, 0);
        Box(scene, "Long wall", new Vector3(0, 1, -4), new Vector3(1, 2, 36), WallLayer, 0);
        Box(scene, "Turned wall", new Vector3(12, 1, 10), new Vector3(1, 2, 16), WallLayer, 35);
        Box(scene, "Block", new Vector3(14, 1, -12), new Vector3(6, 2, 6), WallLayer, 20);
        Box(scene, "Shed", new Vector3(-12, 1, 14), new Vector3(5, 2.5f, 4), WallLayer, 0);
        Box(scene, "Base wall", new Vector3(21, 1, 0), new Vector3(1, 2, 8), WallLayer, 0);
        var surface = scene.CreateObject("Surface").AddComponent<NavigationSurface>();
        surface.Size = new Vector3(60, 10, 60);
        surface.WalkableLayers = LayerMask.Of(GroundLayer);
        surface.ObstacleLayers = LayerMask.Of(WallLayer);
        var agents = new NavigationAgent[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var spawn = scene.CreateObject($"Enemy {i}");
            // A block ten wide and fifty deep on the west side. The integer division comes before
            // the scaling, so each ten agents share a z: agent 0 stands at (-28, -26) and agent
            // 499 at (-19.9, 25.45), still on the ground, which ends at 30.
            spawn.Transform.Position = new Vector3(-28 + i % 10 * 0.9f, 0, -26 + i / 10 * 1.05f);
            agents[i] = spawn.AddComponent<NavigationAgent>();
        }
        // One component steers the whole crowd, so each physics step makes 500 SetDestination
        // calls from a single loop.
        var waves = scene.CreateObject("Waves").AddComponent<WaveSteering>();
        waves.Agents = agents;
        waves.Destination = Base;

        var bake = Stopwatch.StartNew();
        // The answer is not used: the first question makes the navigation bake its surface, so
        // asking here times the bake alone and keeps it out of the warm-up frames. The walls and
        // the surface's size and layers must be set by now.
        scene.Navigation.IsWalkable(Vector3.Zero);
        var bakeTime = bake.Elapsed.TotalMilliseconds;

        // The first frames answer the requests, a budget's worth each frame; then everyone walks.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < WarmUpFrames; i++)
            engine.RunFrame(Frame);
        var warmUpTime = warmUp.Elapsed.TotalMicroseconds / WarmUpFrames;

        var watch = Stopwatch.StartNew();
        // Counts only what this thread allocates, so work on other threads would not show in the
        // figure.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
            engine.RunFrame(Frame);
        watch.Stop();
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
        // Compares squared speeds, so an agent counts as walking above 0.1 units a second. The
        // count comes after both readings, which keeps its own cost out of them.
        var walking = agents.Count(a => a.Velocity.LengthSquared() > 0.01f);
        var fields = scene.Navigation.DistanceFieldsComputed;
        engine.Shutdown();
        return new Result(watch.Elapsed.TotalMicroseconds / MeasuredFrames, allocated, warmUpTime, bakeTime, walking, fields);
    }

    private static void Box(Scene scene, string name, Vector3 center, Vector3 size, int layer, float yaw)
    {
        var box = scene.CreateObject(name);
        box.Layer = layer;
        box.Transform.SetPositionAndRotation(center, Rotation.Euler(0, yaw, 0));
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The first four values are all doubles passed by position, so swapping two would still
    /// compile and only mislabel the figures.
    /// </summary>
    private readonly record struct Result(double MicrosecondsPerFrame, double BytesPerFrame, double WarmUpMicrosecondsPerFrame,
        double BakeMilliseconds, int Walking, int Fields);

    /// <summary>What the game's enemies do: set their destination every physics step, almost always to the same place.</summary>
    private sealed class WaveSteering : Component, IPhysicsStep
    {
        /// <summary>
        /// Empty until Run assigns it, so a step before that would steer no one.
        /// </summary>
        public NavigationAgent[] Agents { get; set; } = [];

        public Vector3 Destination { get; set; }

        public void PhysicsStep()
        {
            foreach (var agent in Agents)
                agent.SetDestination(Destination);
        }
    }
}

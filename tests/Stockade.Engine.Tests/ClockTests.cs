/*
 * Checks how the engine turns frames of uneven length into fixed physics steps, what time a
 * component sees inside each kind of step, and that equal seeds and frames repeat a run. Each test
 * builds its own engine with an empty scene and feeds it frame lengths through RunFrame, so no
 * real time passes.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class ClockTests
{
    /// <summary>
    /// The counts follow from a step of 0.02 s and a frame clamped to 0.25 s. A 5 s frame gives
    /// 0.25 / 0.02 = 12.5, so 12 whole steps; at double speed the clamped frame is doubled to 0.5
    /// s, which gives 25.
    /// </summary>
    public static TheoryData<string, float[], float, bool, long> StepCases => new()
    {
        // frames, time scale, paused, physics steps expected
        { "sixty frames of a second", Enumerable.Repeat(1f / 60f, 60).ToArray(), 1f, false, 50 },
        { "frames shorter than a step wait for it", [0.01f, 0.01f, 0.01f], 1f, false, 1 },
        { "a stalled frame is clamped", [5f], 1f, false, 12 },
        { "a zero time scale runs no physics", [0.5f, 0.5f], 0f, false, 0 },
        { "half speed runs half the steps", Enumerable.Repeat(0.02f, 10).ToArray(), 0.5f, false, 5 },
        { "double speed runs twice the steps a second", Enumerable.Repeat(1f / 60f, 60).ToArray(), 2f, false, 100 },
        { "a stalled frame at double speed runs twice the clamped frame", [5f], 2f, false, 25 },
        { "paused time runs no physics at any speed", [0.5f, 0.5f], 2f, true, 0 },
        { "a bad frame length counts as zero", [float.NaN, -1f], 1f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Physics_runs_in_fixed_steps_that_catch_up_with_game_time(string scenario, float[] frames, float timeScale, bool paused,
        long expectedSteps)
    {
        var engine = new GameEngine();
        engine.LoadEmptyScene("Test");
        engine.Clock.TimeScale = timeScale;
        engine.Clock.Paused = paused;

        foreach (var frame in frames)
            engine.RunFrame(frame);

        Assert.True(expectedSteps == engine.Clock.PhysicsStepCount, $"{scenario}: {engine.Clock.PhysicsStepCount} steps");
        // Physics may lag behind game time but not run ahead of it; the small allowance absorbs
        // rounding.
        Assert.True(engine.Clock.PhysicsStepCount * Clock.PhysicsStepLength <= engine.Clock.TimeAsDouble + 1e-6);
    }

    [Fact]
    public void Inside_a_physics_step_time_and_step_length_are_the_steps_own()
    {
        var engine = new GameEngine();
        var scene = engine.LoadEmptyScene("Test");
        var seen = new List<(float Time, float Delta)>();
        scene.CreateObject("Watcher").AddComponent<StepWatcher>().Seen = seen;

        engine.RunFrame(0.05f);

        // Two physics steps fit into 0.05 s and run before the frame step, which sees the whole
        // frame; the last 0.01 s is left for later.
        Assert.Equal([(0.02f, 0.02f), (0.04f, 0.02f), (0.05f, 0.05f)], seen);
    }

    [Fact]
    public void The_same_frames_and_seed_give_the_same_run()
    {
        static List<string> Run()
        {
            var engine = new GameEngine(seed: 7);
            var scene = engine.LoadEmptyScene("Test");
            var draws = new List<string>();
            var probe = scene.CreateObject("P").AddComponent<Probe>();
            // Time and random draws go into one text, so a change in either, or in the order of
            // draws, shows up.
            probe.OnTick = p => draws.Add($"{p.Clock.Time:0.000}:{engine.Random.Value:0.0000}:{engine.Random.InsideUnitSphere()}");
            foreach (var frame in new[] { 0.016f, 0.033f, 0.1f, 0.5f, 0.016f })
                engine.RunFrame(frame);
            return draws;
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Records both kinds of step into one list, which keeps their order relative to each other.
    /// </summary>
    private sealed class StepWatcher : Component, IPhysicsStep, IFrameStep
    {
        public List<(float, float)> Seen { get; set; } = [];

        void IPhysicsStep.PhysicsStep() => Seen.Add((Clock.Time, Clock.DeltaTime));

        void IFrameStep.FrameStep() => Seen.Add((Clock.Time, Clock.DeltaTime));
    }
}

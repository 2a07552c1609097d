using System.Diagnostics;
using System.Globalization;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Physics;

namespace Stockade.Bench.Combat;

/// <summary>
/// A freshly built world's drops falling and coming to rest, while everything else in it goes on:
/// each physics step's time in the physics world (the step and its triggers, what the drops cost
/// while they fall and roll), and the whole frame that ran it.
/// </summary>
public sealed class LandingRun
{
    private LandingRun(int drops, int frames, int asleep, Distribution physicsStep, Distribution steppedFrame)
    {
        Drops = drops;
        Frames = frames;
        Asleep = asleep;
        PhysicsStep = physicsStep;
        SteppedFrame = steppedFrame;
    }

    public int Drops { get; }

    /// <summary>Frames run until every drop was asleep (or the limit, if some never slept).</summary>
    public int Frames { get; }

    /// <summary>Drops asleep when the landing ended.</summary>
    public int Asleep { get; }

    /// <summary>Milliseconds of each physics step in the physics world.</summary>
    public Distribution PhysicsStep { get; }

    /// <summary>Milliseconds of each frame that ran a physics step, the whole frame.</summary>
    public Distribution SteppedFrame { get; }

    /// <summary>Runs <paramref name="world"/> from its first frame until its drops are all asleep, at most <paramref name="limit"/> frames.</summary>
    public static LandingRun Measure(CombatWorld world, int limit)
    {
        var bodies = world.DropObjects.Select(d => d.GetComponent<Rigidbody>()!).ToArray();
        var engine = world.Engine;
        var profile = new FrameProfile();
        engine.Profile = profile;
        var physics = new List<double>();
        var frames = new List<double>();
        var run = 0;
        while (run < limit && !bodies.All(b => b.IsSleeping))
        {
            var steps = engine.Clock.PhysicsStepCount;
            var before = profile[FrameSection.PhysicsWorld];
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(1f / 60f);
            var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // A frame runs at most one step of 1/50 s at 60 frames a second.
            if (engine.Clock.PhysicsStepCount > steps)
            {
                physics.Add((profile[FrameSection.PhysicsWorld] - before).TotalMilliseconds);
                frames.Add(took);
            }
            world.SendBackArrived();
            world.FeedTowers();
            run++;
        }
        engine.Profile = null;
        return new LandingRun(bodies.Length, run, bodies.Count(b => b.IsSleeping), new Distribution(physics), new Distribution(frames));
    }

    /// <summary>"in 212 steps (4.2 s): the physics world's step …; the whole frame with a step …".</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{(Asleep == Drops ? "all asleep" : $"{Asleep} asleep")} after {PhysicsStep.Count} steps ({Frames / 60.0:0.0} s): " +
        $"the physics world's step {PhysicsStep.Median:0.00} ms median, worst {PhysicsStep.Worst:0.00}; " +
        $"the whole frame with a step {SteppedFrame.Median:0.00} ms median, worst {SteppedFrame.Worst:0.00}");
}

/*
 * Times content loading, scene loading and headless frames in turn, then runs the physics, tween
 * and navigation benchmarks, giving each result to the output as text. The load and frame numbers
 * also go into the shared figures collection, which is handed on to the other three benchmarks as
 * well. Order matters: a cold number is only cold if nothing earlier in the process has run the
 * same code, so content is timed before any engine exists, and the scene load before the frame
 * runs.
 */
using System.Diagnostics;
using System.Globalization;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Content;
using Stockade.Engine.Services;
using Stockade.Game.Core;

namespace Stockade.Bench;

/// <summary>Figures measured over whole runs: frame rate without a window, content and scene loading (cold and warm apart), allocations per frame.</summary>
public static class WholeRun
{
    /// <summary>
    /// The step handed to every frame, whatever the real time taken: 20,000 frames simulate about
    /// 333 seconds of game time however fast they run.
    /// </summary>
    private const float Frame = 1f / 60f;

    public static int Report(TextWriter output, Figures figures)
    {
        var contentDirectory = Path.Combine(AppContext.BaseDirectory, "content");

        // The first load of each is what a player waits for at start-up: the code that reads the
        // files and builds the scene has not run yet. The runs after it are the same work compiled.
        var (coldContent, loadTimes) = Measure(20, () => GameContent.Load(contentDirectory));
        // The timed loads drop their results, so one more load supplies the content the engine is
        // built on.
        var content = GameContent.Load(contentDirectory);
        Line(output, "content load (all files, checked)",
            $"{coldContent:0.00} ms the first in the process (cold), {Median(loadTimes):0.00} ms median of 20 after it (warm)");
        figures.Add("content load, cold", coldContent, "ms");
        figures.Add("content load, warm: median", Median(loadTimes), "ms");

        // Built outside the timed action, so the cold scene figure leaves out the cost of
        // constructing the engine.
        var engine = new GameEngine(content, seed: 1, platform: Platform.InMemory(sound: new FrameSounds()));
        var (coldScene, sceneLoads) = Measure(200, () => engine.LoadScene("Level 1"));
        var objects = CountObjects(engine.ActiveScene!);
        Line(output, "scene load of Level 1",
            $"{coldScene:0.0} ms the first in the process (cold), {Median(sceneLoads):0.000} ms median of 200 after it (warm) ({objects} objects)");
        figures.Add("scene load of Level 1, cold", coldScene, "ms");
        figures.Add("scene load of Level 1, warm: median", Median(sceneLoads), "ms");

        // Each case gets its own content and engine, so no scene or engine state carries over from
        // the case before.
        foreach (var (name, setup) in new (string, Action<GameEngine>)[]
                 {
                     ("an empty level", e => e.LoadEmptyScene("Empty")),
                     ("Level 1", e => e.LoadScene("Level 1")),
                     ("2,000 ticked objects", e => Populate(e.LoadEmptyScene("Busy"), 2000)),
                 })
        {
            var run = new GameEngine(GameContent.Load(contentDirectory), seed: 1, platform: Platform.InMemory(sound: new FrameSounds()));
            setup(run);
            // Ten seconds of game time run unmeasured, which keeps the first frames' one-off work
            // out of the figures.
            for (var i = 0; i < 600; i++)
                run.RunFrame(Frame);
            const int frames = 20_000;
            // Counts this thread's allocations only; what another thread allocates during the
            // frames does not show.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                run.RunFrame(Frame);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            figures.AddRate($"headless frames, {name}", frames / watch.Elapsed.TotalSeconds, "frames/s");
            // The cast keeps the fraction: 30,000 bytes over 20,000 frames is 1.5, where
            // whole-number division would give 1.
            figures.Add($"headless frames, {name}: allocated a frame", allocated / (double)frames, "B");
            Line(output, $"headless frames, {name}",
                $"{frames / watch.Elapsed.TotalSeconds:N0} frames/s, {allocated / (double)frames:0.##} bytes allocated per frame");
        }
        foreach (var line in Physics.PhysicsRun.Measure(figures))
            output.WriteLine(line);
        output.WriteLine(Tweening.TweenRun.Measure(figures));
        output.WriteLine(Navigation.CrowdRun.Measure(figures));
        return 0;
    }

    private static void Populate(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
            scene.CreateObject($"Ticker {i}").AddComponent<Ticker>();
    }

    private static int CountObjects(Scene scene)
    {
        var all = new List<SceneObject>();
        foreach (var root in scene.RootObjects)
            Collect(root, all);
        return all.Count;
    }

    /// <summary>
    /// Adds the object before descending into its children, so a root with two childless children
    /// counts as three.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, into);
    }

    /// <summary>The first run's time (cold), then <paramref name="times"/> runs' times after it (warm).</summary>
    private static (double Cold, List<double> Warm) Measure(int times, Action action)
    {
        var first = Stopwatch.StartNew();
        action();
        var cold = first.Elapsed.TotalMilliseconds;
        var results = new List<double>();
        for (var i = 0; i < times; i++)
        {
            // A fresh watch for each run keeps the list's own growth out of the times.
            var watch = Stopwatch.StartNew();
            action();
            results.Add(watch.Elapsed.TotalMilliseconds);
        }
        return (cold, results);
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list in run order. With an even count it takes the
    /// upper of the two middle values: of 20 times, index 10, the eleventh smallest. The list must
    /// not be empty, or the index is out of range.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Pads the label to 40 characters so the figures line up; a longer label is not cut but pushes
    /// its figure to the right.
    /// </summary>
    private static void Line(TextWriter output, string what, string figure) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-40} {figure}"));

    /// <summary>A ticked object with a little work, like a resource node or a drop at rest.</summary>
    private sealed class Ticker : TickedObject
    {
        private float sum;

        protected override void Tick() => sum += Clock.DeltaTime;

        protected override void PhysicsTick() => sum -= Clock.DeltaTime;
    }
}

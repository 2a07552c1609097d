/*
 * Times physics steps while a field of boxes lands, settles and rests, then times batches of
 * sphere queries among the boxes where they lie. The phases share one engine and build on each
 * other, so their order decides what each figure means. StepTimes runs and times the steps, and
 * the percentile helpers reduce the times to figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;

namespace Stockade.Bench.Physics;

/// <summary>2,000 loose drops settling on the ground, and overlap queries among them.</summary>
public static class PhysicsRun
{
    private const int Drops = 2000;

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates it, and the overlap figure is added
    /// only if the caller goes on past the third line.
    /// </summary>
    public static IEnumerable<string> Measure(Figures figures)
    {
        var engine = new GameEngine(seed: 1);
        var scene = engine.LoadEmptyScene("Physics");
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
        for (var i = 0; i < Drops; i++)
        {
            var drop = scene.CreateObject($"Drop {i}");
            // Fifty columns by forty rows, 0.9 apart, so x runs from -22 to 22.1 and z from -18 to
            // 17.1. Heights cycle through seven levels from 0.5 to 2.9, so neighbours in a row
            // land at different moments.
            drop.Transform.Position = new Vector3(i % 50 * 0.9f - 22, 0.5f + i % 7 * 0.4f, i / 50 * 0.9f - 18);
            drop.Transform.Rotation = engine.Random.Rotation();
            drop.AddComponent<Rigidbody>().Set("angularDamping", 0.05f).Set("linearDamping", 0.01f);
            drop.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        }

        var settling = StepTimes(engine, 100, new List<double>(100));
        // Given its full capacity before the allocation reading, so that the list growing is not
        // counted as the engine's allocation.
        var more = new List<double>(400);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        StepTimes(engine, 400, more);
        var settlingAllocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 400.0;
        var asleep = scene.FindAll<Rigidbody>().Count(b => b.IsSleeping);
        // These times are dropped: the steps only give the drops longer to settle before the
        // resting measurement.
        StepTimes(engine, 1000, new List<double>(1000));
        var resting = new List<double>(1000);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        StepTimes(engine, 1000, resting);
        var restingAllocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1000.0;

        figures.Add($"physics step, {Drops} drops landing: median", Median(settling), "ms");
        figures.Add($"physics step, {Drops} drops landing: worst", settling.Max(), "ms");
        figures.Add($"physics step, {Drops} drops settling: median", Median(more), "ms");
        figures.Add($"physics step, drops at rest: median", Median(resting), "ms");
        figures.Add($"physics step, drops at rest: allocated", restingAllocated, "B");
        yield return Line($"physics step, {Drops} drops landing",
            $"{Median(settling):0.00} ms median, p95 {Percentile(settling, 0.95):0.00} ms, worst {settling.Max():0.00} ms (first 100 steps)");
        yield return Line($"physics step, {Drops} drops settling", $"{Median(more):0.00} ms median, {settlingAllocated:0.#} B allocated per step");
        yield return Line($"physics step, drops at rest ({asleep} asleep)", $"{Median(resting):0.00} ms median, {restingAllocated:0.#} B allocated per step");

        var results = new Collider?[20];
        // The points cover nearly the same rectangle as the drops' starting grid, and are made
        // once so that every batch asks the same questions.
        var points = Enumerable.Range(0, 1000)
            .Select(_ => new Vector3(engine.Random.Range(-22f, 22f), 0.2f, engine.Random.Range(-18f, 18f))).ToArray();
        var mask = LayerMask.Everything;
        // This untimed pass sums the hits for the average and runs the query code once before the
        // batches are timed; 12,000 hits over the 1,000 points would read as 12.0 each.
        var found = 0;
        foreach (var point in points)
            found += scene.Physics.OverlapSphere(point, 3f, results, mask);
        var batches = new List<double>(20);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var batch = 0; batch < 20; batch++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var point in points)
                scene.Physics.OverlapSphere(point, 3f, results, mask);
            batches.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var queryAllocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 20.0;
        figures.Add("1,000 overlap spheres r = 3", Median(batches), "ms");
        yield return Line("1,000 overlap spheres r = 3 among them",
            $"{Median(batches):0.00} ms per batch, {found / 1000.0:0.0} found each (20 slots), {queryAllocated:0} B allocated per batch");
    }

    private static List<double> StepTimes(GameEngine engine, int steps, List<double> times)
    {
        for (var i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // Each frame is given exactly one physics step's length, so a whole frame's time is
            // recorded as that of a step.
            engine.RunFrame(Clock.PhysicsStepLength);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Takes the value at a rank without interpolating: of 100 values, p = 0.95 picks index 95, the
    /// 96th smallest, and p = 0.5 picks index 50, the upper of the middle two. The cap keeps p = 1
    /// on the last value; an empty list throws. Sorting a copy leaves the caller's order alone.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }

    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-44} {figure}");
}

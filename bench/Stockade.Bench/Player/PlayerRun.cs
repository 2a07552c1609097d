/*
 * Measures what the character's step costs among many drops, first when it can take none and then
 * while it collects them. Both stages use the same level, character and drops; only the drops'
 * layer changes between them, which is what lets the claiming begin. The first stage gives a
 * median time and bytes per step, the second divides all the bytes allocated by the number of
 * drops stored.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Game.Player;
using Stockade.Game.Resources;
using Stockade.Reading;

namespace Stockade.Bench.Player;

/// <summary>
/// The character's physics step in the shipped first level with 200 drops lying within its reach
/// (held still, so that they stay there): first on a layer its queries find but cannot use (the
/// node query's buffer full, nothing claimed), then on the drop layer, where it claims them twenty
/// a step and they fly in.
/// </summary>
public static class PlayerRun
{
    private const int Drops = 200;

    /// <summary>
    /// The second stage runs only when the caller asks for the second line, since the method pauses
    /// at each yield.
    /// </summary>
    public static IEnumerable<string> Measure(Figures figures)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var engine = new GameEngine(content, seed: 1, log: new RecordingLog(), Platform.InMemory(sound: new FrameSounds()));
        engine.LoadScene("Level 1");
        // The level runs for 120 steps before the character's position is read as the centre for
        // the drops.
        for (var i = 0; i < 120; i++)
            engine.RunFrame(Clock.PhysicsStepLength);
        var scene = engine.ActiveScene!;
        var player = scene.FindFirst<PlayerMoveController>()!;
        var template = content.GetTemplate<DropObject>("drops/wood");
        var around = player.Transform.Position;
        var unusable = content.Project.LayerIndex("Resources");
        var drops = new List<DropObject>();
        for (var i = 0; i < Drops; i++)
        {
            var angle = i * 2.399963f;
            // The square root keeps the drops from crowding towards the inner edge: drop 0 lies at
            // 1.2, drop 50 already at 2.0 and drop 199 just under 2.8, inside the distance of 3
            // checked below.
            var radius = 1.2f + 1.6f * MathF.Sqrt(i / (float)Drops);
            var drop = scene.Create(template, around + new Vector3(MathF.Cos(angle) * radius, 0.2f, MathF.Sin(angle) * radius), Quaternion.Identity);
            // Set before another frame runs, so no step finds the drop on its template's layer.
            drop.SceneObject.Layer = unusable;
            // Held where they are: 200 loose bodies in a disc this small would push each other out of reach.
            drop.GetComponent<Stockade.Engine.Physics.Rigidbody>()!.IsKinematic = true;
            drops.Add(drop);
        }
        // Untimed steps, so that the first ones with the new drops around stay out of the median.
        for (var i = 0; i < 100; i++)
            engine.RunFrame(Clock.PhysicsStepLength);

        var inReach = drops.Count(d => Vector3.Distance(d.Transform.Position, player.Transform.Position) < 3f);
        var times = new List<double>(500);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(Clock.PhysicsStepLength);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var steady = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 500.0;
        figures.Add($"character's step, {Drops} drops around, none for the taking: median", Median(times), "ms");
        figures.Add($"character's step, {Drops} drops around, none for the taking: allocated", steady, "B");
        yield return Line($"Level 1, {Drops} drops around, {inReach} within 3, none for the taking",
            $"{Median(times):0.000} ms a step median, {steady:0.#} B allocated per step");

        var dropLayer = content.Project.LayerIndex("Drops");
        // The drops stay kinematic and where they are; the new layer alone makes them claimable.
        foreach (var drop in drops)
            drop.SceneObject.Layer = dropLayer;
        // What the character already carries is taken off later, so only drops stored during these
        // steps count.
        var carriedBefore = player.Store.Values.Sum();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        var steps = 0;
        for (; steps < 250; steps++)
            engine.RunFrame(Clock.PhysicsStepLength);
        // Read before the sums and counts below, whose own allocations would otherwise be
        // included.
        var claiming = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var stored = player.Store.Values.Sum() - carriedBefore;
        // If nothing was stored the divisor is 1, so the figure is then the total of all 250 steps
        // instead of a division by zero.
        figures.Add("allocated per drop stored", claiming / (double)Math.Max(1, stored), "B");
        // Checks that a drop is still alive before reading its phase; those still loose after all
        // the steps were not claimed.
        var outOfReach = drops.Count(d => d.IsAlive() && ((IDrop)d).Phase == DropPhase.Loose);
        yield return Line($"the same drops on the drop layer, for 5 s",
            $"{stored} stored ({outOfReach} lie beyond the pick-up radius), {claiming / (double)Math.Max(1, stored) / 1024:0.0} KB allocated " +
            "per drop stored (its claim, rise, flight, arrival, save, pop-up and stack)");
    }

    /// <summary>
    /// For an even count this is the upper of the middle two: of 500 times, the 251st smallest. It
    /// throws on an empty list.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-56} {figure}");
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Engine;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Services;
using Stockade.Game.Core;
using Stockade.Game.Player;
using Stockade.Game.Resources;

namespace Stockade.Bench.Player;

/// <summary>
/// The character's physics step in the shipped first level with 200 loose drops around it: first
/// on a layer its queries find but cannot use (every query buffer full, nothing claimed), then on
/// the drop layer, where it claims them twenty a step.
/// </summary>
public static class PlayerRun
{
    private const int Drops = 200;

    public static IEnumerable<string> Measure()
    {
        using var scope = Platform.Use(Platform.InMemory());
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var engine = new GameEngine(content, seed: 1, log: new RecordingLog());
        engine.LoadScene("Level 1");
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
            var radius = 0.6f + 2f * MathF.Sqrt(i / (float)Drops);
            var drop = scene.Create(template, around + new Vector3(MathF.Cos(angle) * radius, 0.2f, MathF.Sin(angle) * radius), Quaternion.Identity);
            drop.SceneObject.Layer = unusable;
            drops.Add(drop);
        }
        // Let them land and sleep before measuring.
        for (var i = 0; i < 300; i++)
            engine.RunFrame(Clock.PhysicsStepLength);

        var times = new List<double>(500);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(Clock.PhysicsStepLength);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var steady = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 500.0;
        yield return Line($"Level 1, {Drops} drops in reach, none for the taking",
            $"{Median(times):0.000} ms a step median, {steady:0.#} B allocated per step");

        var dropLayer = content.Project.LayerIndex("Drops");
        foreach (var drop in drops)
            drop.SceneObject.Layer = dropLayer;
        var carriedBefore = player.Store.Values.Sum();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        var steps = 0;
        while (drops.Any(d => d.State == DropState.Loose) && steps < 500)
        {
            engine.RunFrame(Clock.PhysicsStepLength);
            steps++;
        }
        var claiming = GC.GetAllocatedBytesForCurrentThread() - allocated;
        yield return Line($"the same {Drops} drops claimed",
            $"{steps} steps, {claiming / (double)Drops / 1024:0.0} KB allocated per drop (its rise, flight, arrival, save and pop-up), " +
            $"{player.Store.Values.Sum() - carriedBefore} stored so far");
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Line(string what, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{what,-52} {figure}");
}

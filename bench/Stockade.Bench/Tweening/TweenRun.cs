/*
 * Times a fixed number of engine frames while thousands of tweens run, and reports the time and
 * the bytes allocated per frame. Measure builds an engine, fills an empty scene through Populate,
 * runs warm-up frames and then measures. Populate is also called by TweenBenchmarks, so a change
 * to its mix shifts the results of both.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stockade.Bench.Results;
using Stockade.Engine;
using Stockade.Engine.Tweening;

namespace Stockade.Bench.Tweening;

/// <summary>Frames of an empty scene playing 5,000 tweens at once: moves, scales and punches, each on its own transform.</summary>
public static class TweenRun
{
    public const int Tweens = 5000;
    private const float Frame = 1f / 60f;

    public static string Measure(Figures figures)
    {
        var engine = new GameEngine(seed: 1);
        var scene = engine.LoadEmptyScene("Bench");
        Populate(scene, Tweens);
        // Warm up: every tween takes its start values and the code paths get compiled.
        for (var i = 0; i < 120; i++)
            engine.RunFrame(Frame);

        const int frames = 1000;
        // The allocation readings sit outside the stopwatch's, so taking them is not part of the
        // time.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            engine.RunFrame(Frame);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // The count is part of the figure's name, and saved figures are matched by name: changing
        // Tweens makes both figures show up as new.
        figures.Add($"tweens, {Tweens:N0} running: frame", elapsed.TotalMicroseconds / frames, "µs");
        // The cast keeps fractions: 1,500 B over 1,000 frames is 1.5, where integer division would
        // give 1.
        figures.Add($"tweens, {Tweens:N0} running: allocated a frame", allocated / (double)frames, "B");
        return string.Create(CultureInfo.InvariantCulture,
            $"{$"tweens, {Tweens:N0} running",-40} {elapsed.TotalMicroseconds / frames:0.0} µs per frame, {allocated / (double)frames:0.##} bytes allocated per frame");
    }

    /// <summary>One endless tween per new object: moves, scales, spins and punches, with the game's eases.</summary>
    public static void Populate(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var transform = scene.CreateObject($"Tweened {i}").Transform;
            // Lays the objects out in rows of 100: number 250 lands at x 50, z 2, and 5,000 fill
            // 50 rows.
            transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
            // The remainder spreads the six kinds evenly: of 5,000, the first two kinds get 834
            // each and the others 833. SetLoops(-1) on each keeps the load constant; a single 0.5
            // s pass would be over before the 120 warm-up frames, 2 s, had ended.
            _ = (i % 6) switch
            {
                0 => transform.TweenPosition(new Vector3(0, 2, 0), 1.5f).SetRelative().SetEase(Ease.OutBounce).SetLoops(-1),
                1 => transform.TweenLocalHeight(2, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo),
                2 => transform.TweenLocalScale(1.1f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1),
                3 => transform.TweenLocalRotation(360, 2).SetEase(Ease.Linear).SetLoops(-1),
                4 => transform.PunchLocalScale(new Vector3(0, 1, 0), 0.5f, vibrato: 10, elasticity: 1).SetLoops(-1),
                _ => transform.PunchLocalScale(new Vector3(0.2f), 0.7f, vibrato: 0, elasticity: 1).SetLoops(-1),
            };
        }
    }
}

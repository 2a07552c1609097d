using BenchmarkDotNet.Attributes;
using Stockade.Engine;

namespace Stockade.Bench.Tweening;

/// <summary>One frame of an empty scene playing the same mix of tweens as <see cref="TweenRun"/>.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameEngine engine = null!;

    [Params(1_000, TweenRun.Tweens)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(seed: 1);
        TweenRun.Populate(engine.LoadEmptyScene("Bench"), Tweens);
        for (var i = 0; i < 10; i++)
            engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f);
}

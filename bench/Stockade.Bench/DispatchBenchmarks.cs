/*
 * Setup builds one scene holding both workloads, idle ticked components for Frame and a chain of
 * nested transforms for the position read, so the two benchmarks share an engine and its state.
 */
using BenchmarkDotNet.Attributes;
using Stockade.Engine;

namespace Stockade.Bench;

/// <summary>One frame of the dispatcher over many ticked objects, and transform reads.</summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private GameEngine engine = null!;
    private Transform deepest = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        var scene = engine.LoadEmptyScene("Bench");
        for (var i = 0; i < Objects; i++)
            scene.CreateObject($"T{i}").AddComponent<Idle>();
        Transform? parent = null;
        for (var i = 0; i < 8; i++)
        {
            var o = scene.CreateObject($"Level {i}", parent);
            // Each level sits one unit along x from its parent, which puts the eighth at x = 8.
            o.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            parent = o.Transform;
        }
        deepest = parent!;
    }

    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f);

    [Benchmark]
    public System.Numerics.Vector3 MoveRootAndReadDeepestChild()
    {
        // The seven steps up to the root are timed too; moving the root first changes an ancestor
        // on which the deepest position depends.
        var root = deepest;
        while (root.Parent is not null)
            root = root.Parent;
        root.LocalPosition += System.Numerics.Vector3.UnitY;
        return deepest.Position;
    }

    private sealed class Idle : TickedObject;
}

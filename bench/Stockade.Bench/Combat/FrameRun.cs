using Stockade.Bench.Results;

namespace Stockade.Bench.Combat;

/// <summary>
/// Frames measured one by one: their times, the bytes each allocated, and whether each ran a
/// physics step. Frames with a step and frames without are two kinds (one frame of 1/60 s in six
/// has none), so each kind is read apart as well as all together.
/// </summary>
public sealed class FrameRun(double[] times, long[] bytes, bool[] stepped, int collections)
{
    public Distribution All { get; } = new(times);

    public Distribution Stepped { get; } = new(times.Where((_, i) => stepped[i]));

    public Distribution Unstepped { get; } = new(times.Where((_, i) => !stepped[i]));

    public Distribution Bytes { get; } = Distribution.Of(bytes);

    /// <summary>Gen-0 collections while the frames ran.</summary>
    public int Collections => collections;
}

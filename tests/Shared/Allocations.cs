namespace Stockade.Tests.Shared;

/// <summary>Bytes a piece of steady work allocates on the test's thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="work"/> allocated over <paramref name="tries"/> runs. Work
    /// that allocates does so every time; the runtime's own one-off allocations on the thread (a
    /// method compiled again, once hot, while other tests keep the machine busy) come once, and the
    /// other runs show the work's true figure.
    /// </summary>
    public static long Fewest(Action work, int tries = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < tries; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}

using System.Diagnostics;

namespace Stockade.Engine;

/// <summary>The parts of a frame that <see cref="FrameProfile"/> times, in the order a frame runs them.</summary>
public enum FrameSection
{
    /// <summary>Start steps, wherever in the frame they come due.</summary>
    Starts,

    /// <summary>The interface turning the input into clicks, focus and the joystick.</summary>
    Interface,

    /// <summary>The physics-step calls (the dispatcher's physics-step pass among them).</summary>
    PhysicsCalls,

    /// <summary>The rigid-body world's steps, with the trigger notifications they send.</summary>
    PhysicsWorld,

    /// <summary>
    /// Bringing the rigid-body world up to date with what code moved (shapes switched, objects
    /// moved), wherever it comes due: at the first query of a physics step, or in the step itself.
    /// </summary>
    PhysicsSync,

    /// <summary>The per-frame calls (the dispatcher's per-frame pass among them).</summary>
    FrameCalls,

    /// <summary>The navigation step: path requests answered, agents moved.</summary>
    Navigation,

    Routines,

    Tweens,

    /// <summary>The late calls (the dispatcher's late pass and the camera among them).</summary>
    LateCalls,

    /// <summary>The destruction queued during the frame.</summary>
    Destruction,
}

/// <summary>The calls of one class in one kind of pass, added up.</summary>
public sealed record CallCost(Type Type, string Pass, long Calls, TimeSpan Time, long Bytes);

/// <summary>
/// Where the frames' time and allocations go, part by part, added up over every frame run while
/// the profile is set on <see cref="GameEngine.Profile"/> (benchmarks only: a frame without one
/// reads no clock). With <see cref="PerClass"/> the calls of the engine's and the dispatcher's
/// passes are also timed one by one and added up by class; that costs a clock reading per call,
/// so the sections' own figures are best taken without it.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>How many sections there are.</summary>
    public const int SectionCount = (int)FrameSection.Destruction + 1;

    private readonly long[] ticks = new long[SectionCount];
    private readonly long[] bytes = new long[SectionCount];
    private readonly Dictionary<(Type, string), Accumulator> perClass = [];
    private long markBytes;
    private long nestedStartBytes;
    private long nestedTicks;
    private long nestedBytes;

    /// <summary>Time every call of the passes and add them up by class (see <see cref="Costs"/>).</summary>
    public bool PerClass { get; set; }

    /// <summary>Frames run since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Physics steps run since the last <see cref="Reset"/>.</summary>
    public int PhysicsSteps { get; private set; }

    /// <summary>The time spent in one section since the last <see cref="Reset"/>.</summary>
    public TimeSpan this[FrameSection section] => Stopwatch.GetElapsedTime(0, ticks[(int)section]);

    /// <summary>The bytes one section allocated on the engine's thread since the last <see cref="Reset"/>.</summary>
    public long BytesOf(FrameSection section) => bytes[(int)section];

    /// <summary>The calls timed one by one (with <see cref="PerClass"/>), by class and pass, the costliest first.</summary>
    public IReadOnlyList<CallCost> Costs =>
        perClass.Select(e => new CallCost(e.Key.Item1, e.Key.Item2, e.Value.Calls, Stopwatch.GetElapsedTime(0, e.Value.Ticks), e.Value.Bytes))
            .OrderByDescending(c => c.Time)
            .ToList();

    /// <summary>The time spent in every section since the last <see cref="Reset"/>.</summary>
    public TimeSpan Total
    {
        get
        {
            long sum = 0;
            foreach (var value in ticks)
                sum += value;
            return Stopwatch.GetElapsedTime(0, sum);
        }
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        perClass.Clear();
        nestedTicks = 0;
        nestedBytes = 0;
        Frames = 0;
        PhysicsSteps = 0;
    }

    /// <summary>Charges the time since <paramref name="mark"/> to <paramref name="section"/> and moves the mark to now.</summary>
    internal void Lap(FrameSection section, ref long mark)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // What a nested section took was charged to it already.
        ticks[(int)section] += now - mark - nestedTicks;
        bytes[(int)section] += allocated - markBytes - nestedBytes;
        nestedTicks = 0;
        nestedBytes = 0;
        markBytes = allocated;
        // Reading the allocation counter takes a little time too: the next section does not pay for it.
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts the first section of a frame.</summary>
    internal long Begin()
    {
        markBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Starts a section that runs inside another one (the physics world's catching up, inside the
    /// query that needed it): its time goes to it, not to the one around it. Sections do not nest
    /// deeper than that.
    /// </summary>
    internal long BeginNested()
    {
        nestedStartBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void EndNested(FrameSection section, long start)
    {
        var elapsed = Stopwatch.GetTimestamp() - start;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - nestedStartBytes;
        ticks[(int)section] += elapsed;
        bytes[(int)section] += allocated;
        nestedTicks += elapsed;
        nestedBytes += allocated;
    }

    /// <summary>Runs one call of a pass, timed and charged to its class (less any nested section it set off).</summary>
    internal void Call<T>(T item, Action<T> call, string pass) where T : class
    {
        var (ticksBefore, bytesBefore) = (nestedTicks, nestedBytes);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        try
        {
            call(item);
        }
        finally
        {
            var elapsed = Stopwatch.GetTimestamp() - start - (nestedTicks - ticksBefore);
            var key = (item.GetType(), pass);
            if (!perClass.TryGetValue(key, out var accumulator))
                perClass.Add(key, accumulator = new Accumulator());
            accumulator.Calls++;
            accumulator.Ticks += elapsed;
            accumulator.Bytes += GC.GetAllocatedBytesForCurrentThread() - allocated - (nestedBytes - bytesBefore);
        }
    }

    private sealed class Accumulator
    {
        public long Calls;
        public long Ticks;
        public long Bytes;
    }

    internal void CountFrame() => Frames++;

    internal void CountPhysicsStep() => PhysicsSteps++;
}

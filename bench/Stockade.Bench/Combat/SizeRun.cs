/*
 * Holds one crowd size's measurements and files them into the shared figures as timings in
 * milliseconds and allocations in bytes, under names that start with the walker count.
 */
using Stockade.Bench.Results;

namespace Stockade.Bench.Combat;

/// <summary>One crowd size of the combat scene as measured: its landing and its frames at rest.</summary>
public sealed record SizeRun(int Walkers, int Drops, float Field, FrameRun Frames, LandingRun Landing)
{
    public void AddTo(Figures figures)
    {
        // The walker count alone keeps the sizes apart, as in "2000 walkers: frame"; the field's
        // size is not part of the name, so two runs with equal walkers would add the same names.
        var name = $"{Walkers} walkers";
        figures.Add($"{name}: frame", Frames.All, "ms");
        figures.Add($"{name}: frame with a physics step", Frames.Stepped, "ms");
        figures.Add($"{name}: frame without a physics step", Frames.Unstepped, "ms");
        figures.Add($"{name}: allocated a frame: mean", Frames.Bytes.Mean, "B");
        figures.Add($"{name}: allocated a frame: worst", Frames.Bytes.Worst, "B");
        figures.Add($"{name}: allocated a frame: median", Frames.Bytes.Median, "B");
        figures.Add($"{name}: landing of {Drops} drops, physics step: median", Landing.PhysicsStep.Median, "ms");
        figures.Add($"{name}: landing of {Drops} drops, physics step: worst", Landing.PhysicsStep.Worst, "ms");
        figures.Add($"{name}: landing of {Drops} drops, frame with a step: median", Landing.SteppedFrame.Median, "ms");
    }
}

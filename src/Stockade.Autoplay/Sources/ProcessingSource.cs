/*
 * Offers a goal from the first building, in the level's order, that can bring the kind closer.
 * Each building is tried from finished goods backwards, and only the last step turns to the other
 * sources, through Deeper and Gather; that recursion stops once Deeper returns null at its depth
 * limit.
 */
namespace Stockade.Autoplay.Sources;

/// <summary>
/// A processing building that makes the kind: collect its stacked outputs, feed it the input
/// carried, wait while it works, or else fetch its input.
/// </summary>
internal sealed class ProcessingSource : IDropSource
{
    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, _, now, _) = query;
        foreach (var building in view.Processing)
        {
            if (!ReferenceEquals(building.Output, kind) || gathering.IsAvoided(building, now))
                continue;
            IProcessingOutput? output = null;
            foreach (var candidate in view.ProcessingOutputs)
            {
                if (ReferenceEquals(candidate.Building, building))
                {
                    output = candidate;
                    break;
                }
            }
            IProcessingInput? input = null;
            foreach (var candidate in view.ProcessingInputs)
            {
                if (ReferenceEquals(candidate.Building, building))
                {
                    input = candidate;
                    break;
                }
            }
            // Without an output place nothing could be collected, so the building is passed over
            // before it is fed.
            if (output is null)
                continue;
            if (building.StackedOutputs > 0)
                return new AutoplayGoal($"collecting {kind.Name}", GoalKind.Enter, output.Volume.Centre, 0.5f, output) { Volume = output.Volume };
            // Checked after collecting, so a building lacking an input kind or input place can
            // still be emptied.
            if (building.InputKind is not { } inputKind || input is null)
                continue;
            if (view.Carried(inputKind) > 0 && building.InputRoom > 0)
                return new AutoplayGoal($"feeding {building.Name}", GoalKind.StopAt, input.Volume.Centre, 0.5f, input) { Volume = input.Volume };
            // Comes before fetching, so a single held input is enough to wait here.
            if (building.HeldInputs > 0 || building.IsWorking)
                return new AutoplayGoal($"waiting for {kind.Name}", GoalKind.Wait, view.Position, 0f, building) { IsWaiting = true };
            // The amount follows the building's room, not the query's count: room 4 asks for 4,
            // room 0 still asks for 1.
            if (query.Deeper(inputKind, Math.Max(building.InputRoom, 1)) is { } deeper && gathering.Gather(deeper) is { } more)
                return more;
        }
        return null;
    }
}

namespace Stockade.Autoplay.Sources;

/// <summary>
/// Nodes grow back: for what a site or a tower needs itself, wait by the nearest node of the kind
/// (empty, or there would have been a node to harvest) rather than give up on the kind.
/// </summary>
internal sealed class RegrowingNodeSource : IDropSource
{
    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, _, now, depth) = query;
        var here = view.Position;
        IResourceNode? regrowing = null;
        var regrowingDistance = 0f;
        foreach (var candidate in view.Nodes)
        {
            if (!ReferenceEquals(candidate.Yield, kind) || gathering.IsAvoided(candidate, now))
                continue;
            var distance = Flat.Distance(candidate.Position, here);
            if (regrowing is null || distance < regrowingDistance)
                (regrowing, regrowingDistance) = (candidate, distance);
        }
        if (regrowing is null || depth != 0)
            return null;
        return new AutoplayGoal($"waiting for {kind.Name} to grow back", GoalKind.PushInto, regrowing.Position, NodeSource.HarvestReach(view, regrowing), regrowing)
        {
            IsWaiting = true,
        };
    }
}

namespace Stockade.Autoplay.Sources;

/// <summary>The nearest loose drop of the kind, when it lies near enough to be worth the walk.</summary>
internal sealed class LooseDropSource : IDropSource
{
    /// <summary>A loose drop further than this is left where it lies.</summary>
    private const float Nearby = 20f;

    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, _, now, _) = query;
        var here = view.Position;
        IDrop? loose = null;
        var looseDistance = 0f;
        foreach (var drop in view.LooseDrops)
        {
            if (!ReferenceEquals(drop.Kind, kind) || gathering.IsAvoided(drop, now))
                continue;
            var distance = Flat.Distance(drop.Position, here);
            if (loose is null || distance < looseDistance)
                (loose, looseDistance) = (drop, distance);
        }
        if (loose is not null && Flat.Distance(loose.Position, here) < Nearby)
            return new AutoplayGoal($"picking up {kind.Name}", GoalKind.StopAt, loose.Position, view.Player.PickUpRadius * 0.5f, loose);
        return null;
    }
}

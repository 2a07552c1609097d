namespace Stockade.Autoplay.Sources;

/// <summary>The first landed crate of the kind, as the level lists them.</summary>
internal sealed class CrateSource : IDropSource
{
    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, _, now, _) = query;
        foreach (var point in view.LandedCrates)
        {
            if (ReferenceEquals(point.Crate, kind) && !gathering.IsAvoided(point, now))
                return new AutoplayGoal($"fetching a crate of {kind.Name}", GoalKind.Enter, point.Volume?.Centre ?? point.Position, 0.6f, point) { Volume = point.Volume };
        }
        return null;
    }
}

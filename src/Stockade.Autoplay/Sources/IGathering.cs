namespace Stockade.Autoplay.Sources;

/// <summary>What the sources share with the planner that asks them.</summary>
internal interface IGathering
{
    /// <summary>The ways over the level, and how long they are.</summary>
    PathSteering Steering { get; }

    /// <summary>Whether <paramref name="target"/> did not work out lately and is left alone until later.</summary>
    bool IsAvoided(object target, double now);

    /// <summary>Asks every source in turn for <paramref name="query"/>: the first goal offered, or null.</summary>
    AutoplayGoal? Gather(GatherQuery query);

    /// <summary>A shop is visited to buy <paramref name="count"/> of <paramref name="kind"/>.</summary>
    void BeginShopErrand(IDropKind kind, int count);
}

namespace Stockade.Autoplay.Sources;

/// <summary>A node that yields the kind and has units left: of the few nearest as the crow flies, the nearest on foot.</summary>
internal sealed class NodeSource : IDropSource
{
    /// <summary>How many of the nearest nodes are compared by the length of the way to them: a way for every node would cost too much.</summary>
    private const int NodesCompared = 3;

    // Filled afresh at every question: kept rather than made each time.
    private readonly List<(float Distance, int Index, IResourceNode Node)> nodesByDistance = [];

    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, _, now, _) = query;
        var here = view.Position;
        nodesByDistance.Clear();
        for (var i = 0; i < view.Nodes.Count; i++)
        {
            var candidate = view.Nodes[i];
            if (candidate.HasUnits && ReferenceEquals(candidate.Yield, kind) && !gathering.IsAvoided(candidate, now))
                nodesByDistance.Add((Flat.Distance(candidate.Position, here), i, candidate));
        }
        nodesByDistance.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        IResourceNode? node = null;
        var nodeWay = 0f;
        for (var i = 0; i < nodesByDistance.Count && i < NodesCompared; i++)
        {
            var candidate = nodesByDistance[i].Node;
            var way = gathering.Steering.WayLength(view.Ways, here, candidate.Position);
            if (node is null || way < nodeWay)
                (node, nodeWay) = (candidate, way);
        }
        nodesByDistance.Clear();
        if (node is null)
            return null;
        return new AutoplayGoal($"harvesting {kind.Name}", GoalKind.PushInto, node.Position, HarvestReach(view, node), node);
    }

    /// <summary>How near the character must come to <paramref name="node"/> to harvest it: its reach and the node's size, a little less to be sure.</summary>
    public static float HarvestReach(LevelView view, IResourceNode node) =>
        MathF.Max(view.Player.HarvestDistance + node.Shape.InnerReach - 0.3f, 0.5f);
}

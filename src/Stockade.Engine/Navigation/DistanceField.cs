namespace Stockade.Engine.Navigation;

/// <summary>
/// The walking distance from every cell to one goal cell (a flow field): infinite where the goal
/// cannot be reached. Every agent heading to the goal reads its way down the field, so any number of
/// them cost one search. A field is reused for another goal once the cache lets it go;
/// <see cref="Version"/> tells a holder that it no longer describes the goal it was made for.
/// </summary>
internal sealed class DistanceField
{
    private readonly float[] costs;

    public DistanceField(int cellCount)
    {
        costs = new float[cellCount];
        Goal = -1;
    }

    public int Goal { get; private set; }

    /// <summary>Goes up each time the field is computed, so a stale reference can be told from a fresh one.</summary>
    public int Version { get; private set; }

    /// <summary>When the field was last asked for, in the cache's own count, to let the least used one go.</summary>
    internal long LastUsed { get; set; }

    /// <summary>The walking distance from a cell to the goal in world units.</summary>
    public float CostOf(int cell) => costs[cell];

    public bool Reaches(int cell) => !float.IsPositiveInfinity(costs[cell]);

    /// <summary>Dijkstra's search from the goal over the grid's eight-neighbour steps.</summary>
    public void Compute(NavigationGrid grid, int goal, CellHeap heap)
    {
        Goal = goal;
        Version++;
        Array.Fill(costs, float.PositiveInfinity);
        if (!grid.IsWalkable(goal))
            return;
        var layout = grid.Layout;
        var size = layout.CellSize;
        heap.Reset(costs);
        costs[goal] = 0;
        heap.AddOrDecrease(goal);
        while (heap.Count > 0)
        {
            var cell = heap.Pop();
            var x = cell % layout.Width;
            var z = cell / layout.Width;
            var cost = costs[cell];
            for (var direction = 0; direction < 8; direction++)
            {
                // Steps are symmetric, so searching outwards from the goal gives the distance to it.
                if (!grid.CanStep(x, z, direction))
                    continue;
                var neighbour = layout.Index(x + NavigationGrid.StepX[direction], z + NavigationGrid.StepZ[direction]);
                var through = cost + NavigationGrid.StepCost(direction) * size;
                if (through < costs[neighbour])
                {
                    costs[neighbour] = through;
                    heap.AddOrDecrease(neighbour);
                }
            }
        }
    }

    /// <summary>
    /// Writes the cells from <paramref name="start"/> down the field to the goal into
    /// <paramref name="chain"/> (start first, goal last) and returns how many; 0 when the goal cannot
    /// be reached from there.
    /// </summary>
    public int Descend(NavigationGrid grid, int start, int[] chain)
    {
        if (!Reaches(start))
            return 0;
        var layout = grid.Layout;
        var size = layout.CellSize;
        var count = 0;
        var cell = start;
        chain[count++] = cell;
        // Each step lowers the cost, so the walk ends at the goal in fewer steps than there are cells.
        while (cell != Goal && count < chain.Length)
        {
            var x = cell % layout.Width;
            var z = cell / layout.Width;
            var best = -1;
            var bestCost = costs[cell];
            for (var direction = 0; direction < 8; direction++)
            {
                if (!grid.CanStep(x, z, direction))
                    continue;
                var neighbour = layout.Index(x + NavigationGrid.StepX[direction], z + NavigationGrid.StepZ[direction]);
                var through = costs[neighbour] + NavigationGrid.StepCost(direction) * size;
                if (costs[neighbour] < costs[cell] && (best < 0 || through < bestCost))
                {
                    best = neighbour;
                    bestCost = through;
                }
            }
            if (best < 0)
                break;
            cell = best;
            chain[count++] = cell;
        }
        return count;
    }
}

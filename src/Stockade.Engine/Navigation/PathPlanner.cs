using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// Answers path requests on one baked grid. The path's start is the agent's position (snapped onto
/// the surface when it stands just off it); its end is the destination, snapped onto the walkable
/// cells of the agent's own region: the nearest such point, which makes the path partial when it is
/// not the destination itself. A straight line that stays on walkable cells is the whole path;
/// otherwise the agent reads its way down the goal cell's distance field (shared by every agent
/// going there) and the cells it passes are pulled straight into corners wherever a line of sight
/// allows.
/// </summary>
internal sealed class PathPlanner
{
    private readonly NavigationGrid grid;
    private readonly float snapDistance;
    private readonly float verticalReach;
    private readonly int[] chain;

    public PathPlanner(NavigationGrid grid, float snapDistance, float verticalReach)
    {
        this.grid = grid;
        this.snapDistance = snapDistance;
        this.verticalReach = verticalReach;
        Fields = new DistanceFieldCache(grid);
        chain = new int[grid.CellCount];
    }

    public DistanceFieldCache Fields { get; }

    public NavigationGrid Grid => grid;

    /// <summary>
    /// Finds the agent's path to its destination and gives it to the agent. False, with nothing
    /// changed, when that needs a distance field that is not held and <paramref name="mayComputeField"/> is false.
    /// </summary>
    public bool TryAnswer(NavigationAgent agent, bool mayComputeField)
    {
        var position = agent.Transform.Position;
        if (!TryFindStart(position, out var startCell, out var start))
        {
            agent.ClearPath(PathStatus.Invalid);
            return true;
        }
        var (goalCell, end, partial) = FindEnd(agent.Destination, grid.RegionOf(startCell));

        DistanceField? field = null;
        if (!grid.LineOfSight(start, end))
        {
            if (!mayComputeField && !Fields.Holds(goalCell))
                return false;
            field = Fields.Get(goalCell);
        }
        WritePath(agent.PathCorners, position, start, end, field, startCell);
        agent.LastCell = grid.Layout.IndexOf(position);
        agent.PathStatus = partial ? PathStatus.Partial : PathStatus.Complete;
        agent.Arrived = false;
        agent.Field = field;
        agent.FieldVersion = field?.Version ?? 0;
        return true;
    }

    /// <summary>
    /// Finds the way again from where the agent is now to the end of its path, from the field its
    /// path came from. False when that field is gone (or the path needed none): then the agent must ask anew.
    /// </summary>
    public bool TryRepair(NavigationAgent agent)
    {
        var field = agent.Field;
        var corners = agent.PathCorners;
        if (field is null || field.Version != agent.FieldVersion || corners.Count < 2)
            return false;
        var position = agent.Transform.Position;
        if (!TryFindStart(position, out var startCell, out var start) || !field.Reaches(startCell))
            return false;
        WritePath(corners, position, start, corners[^1], field, startCell);
        agent.LastCell = grid.Layout.IndexOf(position);
        return true;
    }

    /// <summary>
    /// The way from <paramref name="position"/> to <paramref name="destination"/> as corners (the
    /// first is the position), the same way an agent standing there would be sent; the invalid
    /// status when the position is off the surface.
    /// </summary>
    public PathStatus FindPath(Vector3 position, Vector3 destination, List<Vector3> corners)
    {
        corners.Clear();
        if (!TryFindStart(position, out var startCell, out var start))
            return PathStatus.Invalid;
        var (goalCell, end, partial) = FindEnd(destination, grid.RegionOf(startCell));
        var field = grid.LineOfSight(start, end) ? null : Fields.Get(goalCell);
        WritePath(corners, position, start, end, field, startCell);
        return partial ? PathStatus.Partial : PathStatus.Complete;
    }

    private bool TryFindStart(Vector3 position, out int cell, out Vector3 start)
    {
        if (!grid.TryFindNearest(position, -1, snapDistance, out cell, out start))
            return false;
        if (MathF.Abs(start.Y - position.Y) > verticalReach)
            return false;
        // Standing on a walkable cell, the agent starts where it is, at the ground's height.
        if (grid.Layout.IndexOf(position) == cell)
            start = new Vector3(position.X, start.Y, position.Z);
        return true;
    }

    private (int Cell, Vector3 End, bool Partial) FindEnd(Vector3 destination, int region)
    {
        // A destination whose nearest walkable cell is in the agent's region is reached there...
        if (grid.TryFindNearest(destination, -1, float.PositiveInfinity, out var cell, out var end) &&
            grid.RegionOf(cell) == region)
        {
            var off = VectorMath.FlatDistance(destination, end);
            return (cell, end, off > snapDistance);
        }
        // ...anything else (in a closed-off area, across a gap) gets as near as the region goes.
        grid.TryFindNearest(destination, region, float.PositiveInfinity, out cell, out end);
        return (cell, end, true);
    }

    private void WritePath(List<Vector3> corners, Vector3 position, Vector3 start, Vector3 end, DistanceField? field, int startCell)
    {
        corners.Clear();
        corners.Add(position);
        if (Vector2.DistanceSquared(Flat(position), Flat(start)) > 1e-8f)
            corners.Add(start);
        if (field is not null)
            PullStraight(start, field.Descend(grid, startCell, chain), end, corners);
        corners.Add(end);
    }

    /// <summary>
    /// Adds the corners of the cell chain, leaving out the end: from each corner the path runs
    /// straight to the furthest chain cell it can see, which becomes the next corner.
    /// </summary>
    private void PullStraight(Vector3 from, int count, Vector3 end, List<Vector3> corners)
    {
        var anchor = from;
        var next = 1;
        while (next < count && !grid.LineOfSight(anchor, end))
        {
            var seen = next;
            while (seen + 1 < count - 1 && grid.LineOfSight(anchor, PointOf(chain[seen + 1])))
                seen++;
            anchor = PointOf(chain[seen]);
            corners.Add(anchor);
            next = seen + 1;
        }
    }

    private Vector3 PointOf(int cell)
    {
        var center = grid.Layout.CenterOf(cell);
        return new Vector3(center.X, grid.HeightOf(cell), center.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

using System.Numerics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// A baked walkable surface: for every cell, whether an agent's centre may stand there, the height
/// of the ground under it and which connected region it belongs to. Agents move between the eight
/// neighbours of a cell; a diagonal step needs both cells beside it walkable, so no agent squeezes
/// between two blocked cells that touch at a corner.
/// </summary>
internal sealed class NavigationGrid
{
    public const float Diagonal = 1.41421356f;

    // Neighbour offsets: the four orthogonal steps first, then the four diagonals.
    public static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    public static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly bool[] walkable;
    private readonly float[] heights;
    private readonly int[] regions;

    public NavigationGrid(GridLayout layout, bool[] walkable, float[] heights)
    {
        Layout = layout;
        this.walkable = walkable;
        this.heights = heights;
        regions = new int[layout.CellCount];
        LabelRegions();
    }

    public GridLayout Layout { get; }

    public int CellCount => Layout.CellCount;

    public bool IsWalkable(int index) => walkable[index];

    public bool IsWalkable(int x, int z) => Layout.Contains(x, z) && walkable[Layout.Index(x, z)];

    public bool IsWalkable(Vector3 point)
    {
        var index = Layout.IndexOf(point);
        return index >= 0 && walkable[index];
    }

    /// <summary>The ground height of a cell (NaN where there is no ground).</summary>
    public float HeightOf(int index) => heights[index];

    /// <summary>The connected region a walkable cell belongs to; -1 for cells that are not walkable.</summary>
    public int RegionOf(int index) => regions[index];

    /// <summary>Whether an agent may step from cell (x, z) in direction <paramref name="direction"/> (an index into the step tables).</summary>
    public bool CanStep(int x, int z, int direction)
    {
        var dx = StepX[direction];
        var dz = StepZ[direction];
        if (!IsWalkable(x + dx, z + dz))
            return false;
        return direction < 4 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz));
    }

    public static float StepCost(int direction) => direction < 4 ? 1f : Diagonal;

    /// <summary>
    /// Whether the straight line from <paramref name="from"/> to <paramref name="to"/> (on the ground
    /// plane) stays on walkable cells. A line through a corner of cells needs both cells beside the
    /// corner walkable.
    /// </summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        var size = Layout.CellSize;
        var ax = (from.X - Layout.Origin.X) / size;
        var az = (from.Z - Layout.Origin.Y) / size;
        var bx = (to.X - Layout.Origin.X) / size;
        var bz = (to.Z - Layout.Origin.Y) / size;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ))
            return false;

        var dx = bx - ax;
        var dz = bz - az;
        var stepX = Math.Sign(endX - x);
        var stepZ = Math.Sign(endZ - z);
        var deltaX = dx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        // How far along the line (0 to 1) the next vertical and horizontal cell edges lie.
        var nextX = dx > 0 ? (x + 1 - ax) * deltaX : dx < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0 ? (z + 1 - az) * deltaZ : dz < 0 ? (az - z) * deltaZ : float.PositiveInfinity;

        // Each move brings the walk one cell closer to the end cell, so it always ends there.
        while (x != endX || z != endZ)
        {
            if (x != endX && z != endZ && MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (z == endZ || (x != endX && nextX < nextZ))
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (!IsWalkable(x, z))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="point"/> (measured on the ground plane to the
    /// nearest point of the cell), only in <paramref name="region"/> unless it is -1, and no further
    /// than <paramref name="maxDistance"/>. <paramref name="nearest"/> is that point of the cell, at
    /// the cell's ground height.
    /// </summary>
    public bool TryFindNearest(Vector3 point, int region, float maxDistance, out int cell, out Vector3 nearest)
    {
        cell = -1;
        nearest = default;
        var size = Layout.CellSize;
        var (cx, cz) = Layout.CellOf(point);
        var bestSquared = maxDistance * maxDistance;
        // Beyond this ring every ring lies wholly outside the grid.
        var lastRing = Math.Max(Math.Max(cx, Layout.Width - 1 - cx), Math.Max(cz, Layout.Depth - 1 - cz));
        for (var ring = 0; ring <= lastRing; ring++)
        {
            // Cells of this ring are at least ring - 1 cells away from the point.
            var closest = (ring - 1) * size;
            if (ring > 1 && closest * closest > bestSquared)
                break;
            if (ring == 0)
            {
                Consider(cx, cz, point, region, ref cell, ref bestSquared);
                continue;
            }
            var minX = Math.Max(cx - ring, 0);
            var maxX = Math.Min(cx + ring, Layout.Width - 1);
            for (var x = minX; x <= maxX; x++)
            {
                Consider(x, cz - ring, point, region, ref cell, ref bestSquared);
                Consider(x, cz + ring, point, region, ref cell, ref bestSquared);
            }
            var minZ = Math.Max(cz - ring + 1, 0);
            var maxZ = Math.Min(cz + ring - 1, Layout.Depth - 1);
            for (var z = minZ; z <= maxZ; z++)
            {
                Consider(cx - ring, z, point, region, ref cell, ref bestSquared);
                Consider(cx + ring, z, point, region, ref cell, ref bestSquared);
            }
        }
        if (cell < 0)
            return false;
        var flat = Layout.ClampInto(cell, point);
        nearest = new Vector3(flat.X, heights[cell], flat.Y);
        return true;
    }

    private void Consider(int x, int z, Vector3 point, int region, ref int best, ref float bestSquared)
    {
        if (!Layout.Contains(x, z))
            return;
        var index = Layout.Index(x, z);
        if (!walkable[index] || (region >= 0 && regions[index] != region))
            return;
        var flat = Layout.ClampInto(index, point);
        var dx = flat.X - point.X;
        var dz = flat.Y - point.Z;
        var squared = dx * dx + dz * dz;
        if (squared <= bestSquared && (best < 0 || squared < bestSquared))
        {
            best = index;
            bestSquared = squared;
        }
    }

    /// <summary>Numbers the connected regions of walkable cells (four-neighbour connection is enough: see the class notes).</summary>
    private void LabelRegions()
    {
        Array.Fill(regions, -1);
        var stack = new int[Math.Max(1, CellCount)];
        var next = 0;
        for (var start = 0; start < CellCount; start++)
        {
            if (!walkable[start] || regions[start] >= 0)
                continue;
            var top = 0;
            stack[top++] = start;
            regions[start] = next;
            while (top > 0)
            {
                var index = stack[--top];
                var x = index % Layout.Width;
                var z = index / Layout.Width;
                for (var direction = 0; direction < 4; direction++)
                {
                    var nx = x + StepX[direction];
                    var nz = z + StepZ[direction];
                    if (!Layout.Contains(nx, nz))
                        continue;
                    var neighbour = Layout.Index(nx, nz);
                    if (walkable[neighbour] && regions[neighbour] < 0)
                    {
                        regions[neighbour] = next;
                        stack[top++] = neighbour;
                    }
                }
            }
            next++;
        }
    }
}

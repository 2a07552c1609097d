using System.Numerics;

namespace Stockade.Engine.Navigation;

/// <summary>
/// Where the cells of a walkable surface lie: a world-aligned rectangle of square cells on the
/// ground plane, cell (0, 0) at the low-X, low-Z corner, indexed row by row along X.
/// </summary>
internal readonly record struct GridLayout(Vector2 Origin, float CellSize, int Width, int Depth, float Bottom, float Top)
{
    /// <summary>A bake this large is a content mistake (a cell size of centimetres), not a level.</summary>
    public const int MaxCells = 4_000_000;

    public int CellCount => Width * Depth;

    public static GridLayout Around(Vector3 center, Vector3 size, float cellSize)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            throw new InvalidOperationException($"A navigation surface needs a positive cell size, not {cellSize}.");
        size = Vector3.Abs(size);
        if (CellsFor(size, cellSize) > MaxCells)
        {
            throw new InvalidOperationException(
                $"A navigation surface of {size.X} × {size.Z} at cells of {cellSize} would need {CellsFor(size, cellSize)} cells (at most {MaxCells}).");
        }
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize - 1e-4f));
        // The cells cover the size, centred on the surface's centre.
        var origin = new Vector2(center.X - width * cellSize * 0.5f, center.Z - depth * cellSize * 0.5f);
        return new GridLayout(origin, cellSize, width, depth, center.Y - size.Y * 0.5f, center.Y + size.Y * 0.5f);
    }

    /// <summary>How many cells an area of <paramref name="size"/> needs (as a double: a mistake can ask for more than any integer holds).</summary>
    public static double CellsFor(Vector3 size, float cellSize)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            return double.PositiveInfinity;
        static double Count(float extent, float cell) => Math.Max(1, Math.Ceiling(Math.Abs(extent) / (double)cell - 1e-4));
        return Count(size.X, cellSize) * Count(size.Z, cellSize);
    }

    public int Index(int x, int z) => z * Width + x;

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell under a world point, in cell coordinates (which may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    /// <summary>The index of the cell under a world point, or -1 outside the grid.</summary>
    public int IndexOf(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return Contains(x, z) ? Index(x, z) : -1;
    }

    public Vector2 CenterOf(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector2 CenterOf(int index) => CenterOf(index % Width, index / Width);

    /// <summary>The point of a cell nearest to a world point: the point itself when it lies in the cell, else a hair inside its edge.</summary>
    public Vector2 ClampInto(int index, Vector3 point)
    {
        var x = index % Width;
        var z = index / Width;
        if (CellOf(point) == (x, z))
            return new Vector2(point.X, point.Z);
        var margin = CellSize * 0.01f;
        var minX = Origin.X + x * CellSize + margin;
        var minZ = Origin.Y + z * CellSize + margin;
        var span = CellSize - 2 * margin;
        return new Vector2(Math.Clamp(point.X, minX, minX + span), Math.Clamp(point.Z, minZ, minZ + span));
    }
}

namespace Stockade.Engine.Navigation;

/// <summary>
/// The distance fields of the last few goal cells. Enemies all head to the same few places (the
/// player's base, a door), so a handful of fields serves a whole wave; when a new goal needs room
/// the field asked for least recently is computed again for it, into the same memory.
/// </summary>
internal sealed class DistanceFieldCache
{
    public const int Capacity = 8;

    private readonly NavigationGrid grid;
    private readonly List<DistanceField> fields = new(Capacity);
    private readonly CellHeap heap;
    private long uses;

    public DistanceFieldCache(NavigationGrid grid)
    {
        this.grid = grid;
        heap = new CellHeap(grid.CellCount);
    }

    /// <summary>How many fields have been computed since the grid was baked.</summary>
    public int Computed { get; private set; }

    public bool Holds(int goal) => Find(goal) is not null;

    /// <summary>The field for a goal cell, computing it (and letting the least used one go) when it is not held.</summary>
    public DistanceField Get(int goal)
    {
        var field = Find(goal);
        if (field is null)
        {
            field = fields.Count < Capacity ? Add() : LeastUsed();
            field.Compute(grid, goal, heap);
            Computed++;
        }
        field.LastUsed = ++uses;
        return field;
    }

    private DistanceField? Find(int goal)
    {
        foreach (var field in fields)
        {
            if (field.Goal == goal)
                return field;
        }
        return null;
    }

    private DistanceField Add()
    {
        var field = new DistanceField(grid.CellCount);
        fields.Add(field);
        return field;
    }

    private DistanceField LeastUsed()
    {
        var least = fields[0];
        foreach (var field in fields)
        {
            if (field.LastUsed < least.LastUsed)
                least = field;
        }
        return least;
    }
}

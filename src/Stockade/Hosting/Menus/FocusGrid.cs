namespace Stockade.Hosting.Menus;

/// <summary>A place a host menu's focus can be on: its column, and its row from the top of the menu.</summary>
internal readonly record struct GridPlace(int Column, int Slot);

/// <summary>
/// How the focus moves over a host menu laid out in columns: up and down go through the focused
/// place's column, round at its ends; left and right cross to the next column that way, round at
/// the ends, onto its place nearest the same height; Tab goes through every place in the order
/// given, round at the ends.
/// </summary>
internal sealed class FocusGrid(IReadOnlyList<GridPlace> places)
{
    public int Count => places.Count;

    /// <summary>The place above (<paramref name="by"/> -1) or below (1) <paramref name="focused"/> in its column.</summary>
    public int Vertical(int focused, int by)
    {
        var column = Indices(places[focused].Column).OrderBy(i => places[i].Slot).ToList();
        var at = column.IndexOf(focused);
        return column[(at + by + column.Count) % column.Count];
    }

    /// <summary>The place in the column left (<paramref name="by"/> -1) or right (1) of <paramref name="focused"/>'s nearest its height.</summary>
    public int Across(int focused, int by)
    {
        var columns = places.Select(p => p.Column).Distinct().Order().ToList();
        if (columns.Count < 2)
            return focused;
        var next = columns[(columns.IndexOf(places[focused].Column) + by + columns.Count) % columns.Count];
        var slot = places[focused].Slot;
        return Indices(next).MinBy(i => Math.Abs(places[i].Slot - slot));
    }

    /// <summary>The place after (<paramref name="by"/> 1) or before (-1) <paramref name="focused"/> in Tab's order.</summary>
    public int Step(int focused, int by) => (focused + by + places.Count) % places.Count;

    private IEnumerable<int> Indices(int column) => Enumerable.Range(0, places.Count).Where(i => places[i].Column == column);
}

namespace Stockade.Game.Player;

/// <summary>Where the drop models of the stack on the character's back go, and how many there are.</summary>
public static class StackLayout
{
    /// <summary>
    /// Models for <paramref name="count"/> carried drops: count ÷ <paramref name="stackPerDrop"/>
    /// rounded half to even (5 ÷ 2 shows 2, 7 ÷ 2 shows 4), at most <paramref name="dropLimit"/>;
    /// none when a model stands for no drops at all.
    /// </summary>
    public static int ItemsFor(int count, int stackPerDrop, float dropLimit)
    {
        if (stackPerDrop <= 0)
            return 0;
        var items = MathF.Round(count / (float)stackPerDrop, MidpointRounding.ToEven);
        // Models are placed while their index is below the limit: a limit of 2.5 allows three.
        return (int)Math.Clamp(items, 0f, MathF.Max(0f, MathF.Ceiling(dropLimit)));
    }

    /// <summary>
    /// The local place of model <paramref name="index"/> (counted over all kinds): the cells of a
    /// layer fill along z (<c>grid.Y</c> of them), then along x (<c>grid.X</c> rows), then the next
    /// layer goes on top. Every cell of a layer is used once, whatever the grid's shape.
    /// </summary>
    public static Vector3 Cell(int index, Int2 grid, float xOffset, float yOffset, float zOffset)
    {
        var columns = Math.Max(1, grid.X);
        var rows = Math.Max(1, grid.Y);
        var layer = columns * rows;
        var inLayer = index % layer;
        return new Vector3(xOffset * (inLayer / rows), yOffset * (index / layer), zOffset * (inLayer % rows));
    }
}

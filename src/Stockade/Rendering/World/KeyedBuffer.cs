namespace Stockade.Rendering.World;

/// <summary>
/// One frame's worth of items, each with a sort key. The arrays grow to the busiest frame seen and
/// are kept, so steady frames allocate nothing.
/// </summary>
internal class KeyedBuffer<T> where T : struct
{
    private T[] items = new T[64];
    private float[] keys = new float[64];
    private int count;

    public int Count => count;

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds an item; <paramref name="sortKey"/> orders it for <see cref="SortAscending"/>.</summary>
    public void Add(in T item, float sortKey = 0f)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = item;
        keys[count] = sortKey;
        count++;
    }

    /// <summary>Orders the items by their keys, smallest first (in place, allocating nothing).</summary>
    public void SortAscending() => Array.Sort(keys, items, 0, count);
}

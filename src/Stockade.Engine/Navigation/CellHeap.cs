namespace Stockade.Engine.Navigation;

/// <summary>
/// A binary min-heap of cell indices keyed by a cost array the caller owns, with decrease-key, so a
/// search over every cell never holds more entries than there are cells and never allocates.
/// </summary>
internal sealed class CellHeap
{
    private readonly int[] items;
    private readonly int[] slots;
    private float[] keys = [];
    private int count;

    public CellHeap(int cellCount)
    {
        items = new int[cellCount];
        slots = new int[cellCount];
        Array.Fill(slots, -1);
    }

    public int Count => count;

    /// <summary>Empties the heap and keys it by <paramref name="costs"/> from now on.</summary>
    public void Reset(float[] costs)
    {
        for (var i = 0; i < count; i++)
            slots[items[i]] = -1;
        count = 0;
        keys = costs;
    }

    /// <summary>Adds the cell, or moves it up after its key went down.</summary>
    public void AddOrDecrease(int cell)
    {
        var slot = slots[cell];
        if (slot < 0)
        {
            slot = count++;
            items[slot] = cell;
            slots[cell] = slot;
        }
        SiftUp(slot);
    }

    public int Pop()
    {
        var top = items[0];
        slots[top] = -1;
        count--;
        if (count > 0)
        {
            items[0] = items[count];
            slots[items[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int slot)
    {
        var cell = items[slot];
        var key = keys[cell];
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            if (keys[items[parent]] <= key)
                break;
            Move(items[parent], slot);
            slot = parent;
        }
        Move(cell, slot);
    }

    private void SiftDown(int slot)
    {
        var cell = items[slot];
        var key = keys[cell];
        while (true)
        {
            var child = 2 * slot + 1;
            if (child >= count)
                break;
            if (child + 1 < count && keys[items[child + 1]] < keys[items[child]])
                child++;
            if (keys[items[child]] >= key)
                break;
            Move(items[child], slot);
            slot = child;
        }
        Move(cell, slot);
    }

    private void Move(int cell, int slot)
    {
        items[slot] = cell;
        slots[cell] = slot;
    }
}

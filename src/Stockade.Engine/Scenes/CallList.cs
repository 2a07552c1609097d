namespace Stockade.Engine;

/// <summary>
/// Items called in the order they were added. A pass works on the list as it was when the pass began:
/// items added during it are first called in the next pass, and items removed during it are still
/// called if they come later. Steady-state passes allocate nothing.
/// </summary>
internal sealed class CallList<T> where T : class
{
    private readonly List<T> items = [];
    private T[] snapshot = [];
    private int snapshotCount;
    private bool inPass;

    // The snapshot of the last pass is still the list when nothing was added or removed since:
    // most passes (several physics steps a frame, in a steady scene every frame) need no copy.
    private bool changed;

    public int Count => items.Count;

    public void Add(T item)
    {
        items.Add(item);
        changed = true;
    }

    public void Clear()
    {
        items.Clear();
        changed = true;
    }

    public bool Remove(T item)
    {
        // Short-lived items (bullets, drops) sit near the end, so search from there.
        var index = items.LastIndexOf(item);
        if (index < 0)
            return false;
        items.RemoveAt(index);
        changed = true;
        return true;
    }

    public T this[int index] => items[index];

    /// <summary>Takes the list as it is now; call <see cref="EndPass"/> when done.</summary>
    public ReadOnlySpan<T> BeginPass()
    {
        if (inPass)
            throw new InvalidOperationException("A pass over this list is already running.");
        inPass = true;
        var count = items.Count;
        if (!changed && count == snapshotCount)
            return new ReadOnlySpan<T>(snapshot, 0, count);
        changed = false;
        if (snapshot.Length < count)
            snapshot = new T[Math.Max(count, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        if (snapshotCount > count)
            Array.Clear(snapshot, count, snapshotCount - count);
        snapshotCount = count;
        return new ReadOnlySpan<T>(snapshot, 0, count);
    }

    public void EndPass() => inPass = false;
}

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

    public int Count => items.Count;

    public void Add(T item) => items.Add(item);

    public void Clear() => items.Clear();

    public bool Remove(T item)
    {
        // Short-lived items (bullets, drops) sit near the end, so search from there.
        var index = items.LastIndexOf(item);
        if (index < 0)
            return false;
        items.RemoveAt(index);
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

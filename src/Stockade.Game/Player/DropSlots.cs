using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Stockade.Game.Player;

/// <summary>
/// Carried counts per kind in slot order: a new kind takes the slot most recently freed by a
/// removed kind, or a new slot at the end. The counters and the stack follow this order, so a
/// kind that runs out and comes back takes the place of the last kind that ran out.
/// </summary>
public sealed class DropSlots : IReadOnlyDictionary<DropInfo, int>
{
    private readonly List<(DropInfo? Kind, int Count)> slots = [];
    private readonly Stack<int> freed = new();

    public int Count => slots.Count - freed.Count;

    public int this[DropInfo key] => TryGetValue(key, out var count) ? count : throw new KeyNotFoundException(key.Name);

    public IEnumerable<DropInfo> Keys => this.Select(p => p.Key);

    public IEnumerable<int> Values => this.Select(p => p.Value);

    public bool ContainsKey(DropInfo key) => Find(key) >= 0;

    public bool TryGetValue(DropInfo key, [MaybeNullWhen(false)] out int value)
    {
        var slot = Find(key);
        value = slot >= 0 ? slots[slot].Count : 0;
        return slot >= 0;
    }

    /// <summary>Adds <paramref name="amount"/> to the kind's count (a new kind takes a slot); returns the new count.</summary>
    public int Add(DropInfo kind, int amount)
    {
        var slot = Find(kind);
        if (slot >= 0)
        {
            slots[slot] = (kind, slots[slot].Count + amount);
            return slots[slot].Count;
        }
        if (freed.TryPop(out var reused))
            slots[reused] = (kind, amount);
        else
            slots.Add((kind, amount));
        return amount;
    }

    /// <summary>Sets the count of a kind that is carried.</summary>
    public void Set(DropInfo kind, int count) => slots[Find(kind)] = (kind, count);

    public bool Remove(DropInfo kind)
    {
        var slot = Find(kind);
        if (slot < 0)
            return false;
        slots[slot] = (null, 0);
        freed.Push(slot);
        return true;
    }

    public void Clear()
    {
        slots.Clear();
        freed.Clear();
    }

    /// <summary>The carried kinds in slot order; a value, so that the character's own loops over it allocate nothing.</summary>
    public Enumerator GetEnumerator() => new(slots);

    IEnumerator<KeyValuePair<DropInfo, int>> IEnumerable<KeyValuePair<DropInfo, int>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(List<(DropInfo? Kind, int Count)> slots) : IEnumerator<KeyValuePair<DropInfo, int>>
    {
        private int index = -1;

        public readonly KeyValuePair<DropInfo, int> Current => new(slots[index].Kind!, slots[index].Count);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < slots.Count)
            {
                if (slots[index].Kind is not null)
                    return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }

    private int Find(DropInfo kind)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (ReferenceEquals(slots[i].Kind, kind))
                return i;
        }
        return -1;
    }
}

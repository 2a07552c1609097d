namespace Stockade.Engine.Animation;

internal enum ParameterKind
{
    Bool,
    Float,
    Trigger,
}

/// <summary>
/// An animator's named values. A name has one kind for good: reading or setting it as another kind
/// is a programming fault and throws, because it would otherwise fail silently (a bool set on a
/// name the motions read as a trigger would never play anything).
/// </summary>
internal sealed class AnimatorParameters
{
    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private readonly List<string> names = [];
    private readonly List<ParameterKind> kinds = [];
    private readonly List<bool> flags = [];
    private readonly List<float> numbers = [];
    private readonly List<bool> consumed = [];

    /// <summary>The slot of <paramref name="name"/>, made (false, 0, not set) on first use.</summary>
    public int Slot(string name, ParameterKind kind)
    {
        if (TryFind(name, kind, out var slot))
            return slot;
        slot = names.Count;
        slots.Add(name, slot);
        names.Add(name);
        kinds.Add(kind);
        flags.Add(false);
        numbers.Add(0f);
        consumed.Add(false);
        return slot;
    }

    /// <summary>The slot of <paramref name="name"/> if something has used it.</summary>
    public bool TryFind(string name, ParameterKind kind, out int slot)
    {
        if (!slots.TryGetValue(name, out slot))
            return false;
        if (kinds[slot] != kind)
        {
            throw new InvalidOperationException(
                $"The animator parameter '{name}' is a {Describe(kinds[slot])}, not a {Describe(kind)}.");
        }
        return true;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool Flag(int slot) => flags[slot];

    public void SetFlag(int slot, bool value) => flags[slot] = value;

    public float Number(int slot) => numbers[slot];

    public void SetNumber(int slot, float value) => numbers[slot] = value;

    /// <summary>
    /// Marks a trigger as taken; it is cleared once every motion has had its turn, so that motions
    /// listening to the same trigger all see it in the frame it is taken.
    /// </summary>
    public void Consume(int slot) => consumed[slot] = true;

    public void ClearConsumed()
    {
        for (var i = 0; i < consumed.Count; i++)
        {
            if (!consumed[i])
                continue;
            consumed[i] = false;
            flags[i] = false;
        }
    }

    private static string Describe(ParameterKind kind) => kind switch
    {
        ParameterKind.Bool => "bool",
        ParameterKind.Float => "float",
        _ => "trigger",
    };
}

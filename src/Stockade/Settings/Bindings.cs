using Stockade.Engine.Content;

namespace Stockade.Settings;

/// <summary>
/// One device's bindings: an input for each action the device can do, never one input for two
/// actions, and none of the inputs that work the menus. <see cref="KeyBindings"/> and
/// <see cref="PadBindings"/> say which actions and inputs those are and how the player reads them;
/// what binding refuses, and why, is the same for both.
/// </summary>
internal abstract class Bindings<TInput, TSelf> : IEquatable<TSelf>
    where TInput : struct, Enum
    where TSelf : Bindings<TInput, TSelf>
{
    private readonly TInput[] inputs;

    protected Bindings(TInput[] inputs) => this.inputs = inputs;

    /// <summary>The actions the device's inputs can be bound to, in the order the inputs are kept.</summary>
    public abstract IReadOnlyList<KeyAction> Actions { get; }

    /// <summary>What the player calls one of the device's inputs in a message: "key", "button".</summary>
    public abstract string Noun { get; }

    /// <summary>The input as the player reads it: "Left Shift", "Start".</summary>
    public abstract string Display(TInput input);

    /// <summary>Why <paramref name="input"/> can never be <paramref name="action"/>'s, whatever the other actions have, or null.</summary>
    public abstract string? Unfit(KeyAction action, TInput input);

    protected abstract TSelf With(TInput[] changed);

    /// <summary>The device has an input for <paramref name="action"/>.</summary>
    public bool Covers(KeyAction action) => SlotOf(action) >= 0;

    public TInput this[KeyAction action] =>
        SlotOf(action) is >= 0 and var slot ? inputs[slot] : throw new ArgumentException($"no {Noun} is bound to {action.Title()}", nameof(action));

    /// <summary>The action bound to <paramref name="input"/>, or null.</summary>
    public KeyAction? ActionOf(TInput input)
    {
        for (var i = 0; i < inputs.Length; i++)
        {
            if (EqualityComparer<TInput>.Default.Equals(inputs[i], input))
                return Actions[i];
        }
        return null;
    }

    /// <summary>
    /// The bindings with <paramref name="action"/> on <paramref name="input"/>, or null with
    /// <paramref name="refusal"/> saying to the player why not (the input works the menus, or
    /// another action has it). Binding an action to the input it has already is no change.
    /// </summary>
    public TSelf? Bind(KeyAction action, TInput input, out string? refusal)
    {
        refusal = Refusal(action, input);
        if (refusal is not null)
            return null;
        var changed = (TInput[])inputs.Clone();
        changed[SlotOf(action)] = input;
        return With(changed);
    }

    /// <summary>Why <paramref name="input"/> cannot be bound to <paramref name="action"/>, or null.</summary>
    public string? Refusal(KeyAction action, TInput input)
    {
        if (!Covers(action))
            return $"{action.Title()} cannot be given a {Noun}";
        if (Unfit(action, input) is { } unfit)
            return $"{unfit}; press another {Noun}";
        if (ActionOf(input) is { } other && other != action)
        {
            return $"{Display(input)} is already the {Noun} for {other.Title()}; press another {Noun}, or give " +
                   $"{other.Title()} another {Noun} first";
        }
        return null;
    }

    /// <summary>
    /// The bindings settings.json gives, one input per action in <see cref="Actions"/>' order, over
    /// these as the defaults: an input that can never be its action's is reported at the action's
    /// place under <paramref name="path"/> and takes its default; inputs that then bind one input
    /// twice are reported at <paramref name="path"/>, and every input takes its default.
    /// </summary>
    public TSelf FromSettings(IReadOnlyList<TInput> given, RecordFile file, string path)
    {
        var read = (TInput[])inputs.Clone();
        for (var i = 0; i < read.Length; i++)
        {
            if (Unfit(Actions[i], given[i]) is { } unfit)
                file.Error($"{path}/{Actions[i].JsonName()}", unfit);
            else
                read[i] = given[i];
        }
        for (var later = 1; later < read.Length; later++)
        {
            var earlier = Array.IndexOf(read, read[later], 0, later);
            if (earlier >= 0)
            {
                file.Error(path, $"{Display(read[later])} is bound to both {Actions[earlier].Title()} and {Actions[later].Title()}, " +
                                 $"so every {Noun} takes its default");
                return (TSelf)this;
            }
        }
        return With(read);
    }

    private int SlotOf(KeyAction action)
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            if (Actions[i] == action)
                return i;
        }
        return -1;
    }

    public bool Equals(TSelf? other) => other is not null && inputs.AsSpan().SequenceEqual(other.inputs);

    public override bool Equals(object? obj) => Equals(obj as TSelf);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var input in inputs)
            hash.Add(input);
        return hash.ToHashCode();
    }
}

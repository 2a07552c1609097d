using Raylib_cs;

namespace Stockade.Settings;

/// <summary>
/// Which key does what: one key per action and never one key for two actions. Esc, Enter, Tab and
/// the arrow keys work the menus and the game's controls (back, press, next, move the focus), so
/// none of them can be bound; F12 cannot steer, since the window keeps it held in raylib's view
/// (see <see cref="Hosting.Devices.RaylibPoll"/>).
/// </summary>
internal sealed class KeyBindings : IEquatable<KeyBindings>
{
    private static readonly KeyboardKey[] MenuKeys =
    [
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
    ];

    private readonly KeyboardKey[] keys;

    private KeyBindings(KeyboardKey[] keys) => this.keys = keys;

    public static KeyBindings Defaults { get; } = new(
    [
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D,
        KeyboardKey.P, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.Space,
    ]);

    public KeyboardKey this[KeyAction action] => keys[(int)action];

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public KeyAction? ActionOf(KeyboardKey key)
    {
        var at = Array.IndexOf(keys, key);
        return at < 0 ? null : (KeyAction)at;
    }

    /// <summary>
    /// The bindings with <paramref name="action"/> on <paramref name="key"/>, or null with
    /// <paramref name="refusal"/> saying to the player why not (the key works the menus, or another
    /// action has it). Binding an action to the key it has already is no change.
    /// </summary>
    public KeyBindings? Bind(KeyAction action, KeyboardKey key, out string? refusal)
    {
        refusal = Refusal(action, key);
        if (refusal is not null)
            return null;
        var changed = (KeyboardKey[])keys.Clone();
        changed[(int)action] = key;
        return new KeyBindings(changed);
    }

    /// <summary>Why <paramref name="key"/> cannot be bound to <paramref name="action"/>, or null.</summary>
    public string? Refusal(KeyAction action, KeyboardKey key)
    {
        if (Unfit(action, key) is { } unfit)
            return unfit + "; press another key";
        if (ActionOf(key) is { } other && other != action)
        {
            return $"{KeyNames.Display(key)} is already the key for {other.Title()}; press another key, or give " +
                   $"{other.Title()} another key first";
        }
        return null;
    }

    /// <summary>Why <paramref name="key"/> can never be <paramref name="action"/>'s, whatever the other actions have, or null.</summary>
    public static string? Unfit(KeyAction action, KeyboardKey key)
    {
        if (Array.IndexOf(MenuKeys, key) >= 0)
            return $"{KeyNames.Display(key)} works the menus and cannot be bound";
        if (!KeyNames.IsDesktopKey(key))
            return "that key cannot be bound";
        if (key == KeyboardKey.F12 && action.IsHeld())
            return "F12 cannot be held down to move";
        return null;
    }

    /// <summary>
    /// Bindings read from settings: each action's key, or null where the file had none that can be
    /// used; those take their default. Null when the keys that result bind one key twice (the
    /// caller then uses the defaults): <paramref name="problem"/> says which.
    /// </summary>
    public static KeyBindings? FromKeys(IReadOnlyList<KeyboardKey?> read, out string? problem)
    {
        problem = null;
        var keys = new KeyboardKey[KeyActions.All.Length];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = read[i] ?? Defaults.keys[i];
        for (var later = 1; later < keys.Length; later++)
        {
            var earlier = Array.IndexOf(keys, keys[later], 0, later);
            if (earlier >= 0)
            {
                problem = $"{KeyNames.Display(keys[later])} is bound to both {((KeyAction)earlier).Title()} and {((KeyAction)later).Title()}";
                return null;
            }
        }
        return new KeyBindings(keys);
    }

    public bool Equals(KeyBindings? other) => other is not null && keys.AsSpan().SequenceEqual(other.keys);

    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var key in keys)
            hash.Add(key);
        return hash.ToHashCode();
    }
}

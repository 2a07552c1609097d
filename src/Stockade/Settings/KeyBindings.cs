using Raylib_cs;

namespace Stockade.Settings;

/// <summary>
/// Which key does what: one key per action and never one key for two actions. Esc, Enter, Tab and
/// the arrow keys work the menus and the game's controls (back, press, next, move the focus), so
/// none of them can be bound; F12 cannot steer, since the window keeps it held in raylib's view
/// (see <see cref="Hosting.Devices.RaylibPoll"/>).
/// </summary>
internal sealed class KeyBindings : Bindings<KeyboardKey, KeyBindings>
{
    private static readonly KeyboardKey[] MenuKeys =
    [
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
    ];

    private KeyBindings(KeyboardKey[] keys)
        : base(keys)
    {
    }

    public static KeyBindings Defaults { get; } = new(
    [
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D,
        KeyboardKey.P, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.Space,
    ]);

    /// <summary>Every action has a key.</summary>
    public override IReadOnlyList<KeyAction> Actions => KeyActions.All;

    public override string Noun => "key";

    public override string Display(KeyboardKey key) => KeyNames.Display(key);

    public override string? Unfit(KeyAction action, KeyboardKey key)
    {
        if (Array.IndexOf(MenuKeys, key) >= 0)
            return $"{KeyNames.Display(key)} works the menus and cannot be bound";
        if (!KeyNames.IsDesktopKey(key))
            return "that key cannot be bound";
        if (key == KeyboardKey.F12 && action.IsHeld())
            return "F12 cannot be held down to move";
        return null;
    }

    protected override KeyBindings With(KeyboardKey[] changed) => new(changed);
}

using Stockade.Settings;

namespace Stockade.Controls;

/// <summary>One cell of the controls screen: what it says, and the binding a press on it changes, if it is one.</summary>
internal readonly record struct ControlCell(string Text, BindingSlot? Binding = null)
{
    public const string Nothing = "-";
}

/// <summary>One line of the controls screen: what is done, and how on each device.</summary>
internal sealed record ControlLine(string Title, ControlCell Keyboard, ControlCell Gamepad, ControlCell Mouse);

/// <summary>
/// What the controls screen lists: every action that can be bound, with the key and the gamepad
/// button the settings give it, and then the controls that work the menus and the game's
/// on-screen controls, which cannot be bound. Each says what the host really reads for it
/// (<see cref="Hosting.Devices.DesktopInput"/>, <see cref="Hosting.Menus.MenuInput"/>,
/// <see cref="Hosting.Menus.HostMenus"/>).
/// </summary>
internal static class ControlsList
{
    /// <summary>The lines of the actions, in the settings' order; line <c>i</c> is action <c>i</c>'s.</summary>
    public static IReadOnlyList<ControlLine> Actions(GameSettings settings) =>
    [
        .. KeyActions.All.Select(action => new ControlLine(action.Title(),
            Bound(settings, new BindingSlot(action, BindingDevice.Keyboard)),
            settings.Gamepad.Covers(action) ? Bound(settings, new BindingSlot(action, BindingDevice.Gamepad)) : new ControlCell(Stick(action)),
            new ControlCell(Mouse(action)))),
    ];

    /// <summary>The controls that work the menus and the game's on-screen controls, which stay as they are.</summary>
    public static IReadOnlyList<ControlLine> Fixed { get; } =
    [
        new("Press the outlined control", new("Enter, Keypad Enter"), new("A"), new("Click a control")),
        new("Back (in play: pause)", new("Esc"), new("B"), new(ControlCell.Nothing)),
        new("Next, previous control", new("Tab, Shift+Tab"), new(ControlCell.Nothing), new(ControlCell.Nothing)),
        new("Move the focus", new("Arrow keys"), new("Pad"), new(ControlCell.Nothing)),
    ];

    /// <summary>Every binding the screen can change, in the order of its lines, the key before the button.</summary>
    public static IReadOnlyList<BindingSlot> Slots { get; } =
    [
        .. Actions(GameSettings.Defaults).SelectMany(line => new[] { line.Keyboard.Binding, line.Gamepad.Binding })
            .OfType<BindingSlot>(),
    ];

    private static ControlCell Bound(GameSettings settings, BindingSlot slot) => new(Rebinder.Shown(settings, slot), slot);

    // The left stick moves; no button does what else has no button.
    private static string Stick(KeyAction action) => action switch
    {
        KeyAction.MoveUp => "Left stick up",
        KeyAction.MoveDown => "Left stick down",
        KeyAction.MoveLeft => "Left stick left",
        KeyAction.MoveRight => "Left stick right",
        _ => ControlCell.Nothing,
    };

    // A press in the game view away from the controls and a drag steer like the stick; the HUD's
    // speed control switches the speed while a level is played.
    private static string Mouse(KeyAction action) => action switch
    {
        KeyAction.MoveUp => "Press and drag up",
        KeyAction.MoveDown => "Press and drag down",
        KeyAction.MoveLeft => "Press and drag left",
        KeyAction.MoveRight => "Press and drag right",
        KeyAction.GameSpeed => "Click the speed control",
        _ => ControlCell.Nothing,
    };
}

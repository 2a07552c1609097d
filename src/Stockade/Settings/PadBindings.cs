using Raylib_cs;

namespace Stockade.Settings;

/// <summary>
/// Which button of the first gamepad does what in play: Start pauses, Select saves a screenshot
/// and Y switches the game's speed, unless rebound; never one button for two actions. The pad, A
/// and B work the menus and the game's controls (move the focus, press, back), so none of them can
/// be bound, and the left stick moves. Fullscreen has no button: whoever plays in a window sits
/// at its keyboard.
/// </summary>
internal sealed class PadBindings : Bindings<GamepadButton, PadBindings>
{
    private static readonly KeyAction[] PadActions = [KeyAction.Pause, KeyAction.Screenshot, KeyAction.GameSpeed];

    private static readonly GamepadButton[] MenuButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    private PadBindings(GamepadButton[] buttons)
        : base(buttons)
    {
    }

    public static PadBindings Defaults { get; } = new([GamepadButton.MiddleRight, GamepadButton.MiddleLeft, GamepadButton.RightFaceUp]);

    public override IReadOnlyList<KeyAction> Actions => PadActions;

    public override string Noun => "button";

    public override string Display(GamepadButton button) => ButtonNames.Display(button);

    public override string? Unfit(KeyAction action, GamepadButton button)
    {
        if (Array.IndexOf(MenuButtons, button) >= 0)
            return $"{ButtonNames.Display(button)} works the menus and cannot be bound";
        return ButtonNames.IsButton(button) ? null : "that button cannot be bound";
    }

    protected override PadBindings With(GamepadButton[] changed) => new(changed);
}

using Raylib_cs;
using Stockade.Engine.UI;
using Stockade.Hosting.Menus;
using Stockade.Settings;

namespace Stockade.Hosting.Devices;

/// <summary>
/// Reads the mouse, the keyboard and the first gamepad into the engine's input each frame: the
/// pointer for clicks and the on-screen joystick, the movement keys (WASD unless rebound) or the
/// left stick for the move axes, Enter / A to confirm, Tab and Shift and Tab to move the focus on
/// and back, the arrow keys and the pad to move it on the screen. The button and the key presses
/// come as <see cref="RaylibPoll"/> read them, so that a quick tap is not lost.
/// </summary>
internal static class DesktopInput
{
    private const int Gamepad = 0;
    private const float StickDeadZone = 0.2f;

    public static void Read(InputState input, MenuInput menu, KeyBindings keys, float interfaceScale)
    {
        input.WindowSize = menu.Window;
        input.InterfaceScale = interfaceScale;
        input.PointerPosition = menu.Pointer;
        input.PointerDown = menu.PointerDown;
        input.PointerPressed |= menu.PointerPressed;
        input.MoveAxes = KeyboardAxes(keys) is { } held && held != Vector2.Zero ? held : StickAxes();
        input.ConfirmPressed |= menu.Confirm;
        input.NextControlPressed |= menu.Next;
        input.PreviousControlPressed |= menu.Previous;
        if (FocusMove(menu) is not FocusDirection.None and var way)
            input.FocusMove = way;
    }

    /// <summary>Nothing held: while a menu is open, or the game is paused, its input must not move anything.</summary>
    public static void Clear(InputState input, MenuInput menu, float interfaceScale)
    {
        input.WindowSize = menu.Window;
        input.InterfaceScale = interfaceScale;
        input.PointerDown = false;
        input.MoveAxes = Vector2.Zero;
    }

    private static FocusDirection FocusMove(MenuInput menu) =>
        menu.Up ? FocusDirection.Up
        : menu.Down ? FocusDirection.Down
        : menu.Left ? FocusDirection.Left
        : menu.Right ? FocusDirection.Right
        : FocusDirection.None;

    private static Vector2 KeyboardAxes(KeyBindings keys)
    {
        var x = (Held(keys, KeyAction.MoveRight) ? 1 : 0) - (Held(keys, KeyAction.MoveLeft) ? 1 : 0);
        var y = (Held(keys, KeyAction.MoveUp) ? 1 : 0) - (Held(keys, KeyAction.MoveDown) ? 1 : 0);
        return new Vector2(x, y);
    }

    private static bool Held(KeyBindings keys, KeyAction action) => Raylib.IsKeyDown(keys[action]);

    private static Vector2 StickAxes()
    {
        if (!Raylib.IsGamepadAvailable(Gamepad))
            return Vector2.Zero;
        // The stick's Y grows downwards; the game's vertical axis grows up the screen.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        return stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }
}

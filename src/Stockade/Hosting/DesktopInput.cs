using Raylib_cs;
using Stockade.Engine.UI;

namespace Stockade.Hosting;

/// <summary>
/// Reads the mouse, the keyboard and the first gamepad into the engine's input each frame: the
/// pointer for clicks and the on-screen joystick, WASD / arrows or the left stick for the move
/// axes, Enter / A to confirm and Tab / the pad's down button to move the focus. The button and the
/// key presses come as <see cref="RaylibPoll"/> read them, so that a quick tap is not lost.
/// </summary>
internal static class DesktopInput
{
    private const int Gamepad = 0;
    private const float StickDeadZone = 0.2f;

    public static void Read(InputState input, RaylibPoll poll)
    {
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerDown = poll.Pointer.Down;
        input.PointerPressed |= poll.Pointer.Pressed;
        input.MoveAxes = KeyboardAxes() is { } keys && keys != Vector2.Zero ? keys : StickAxes();
        input.ConfirmPressed |= poll.KeyPressed(KeyboardKey.Enter) || poll.KeyPressed(KeyboardKey.KpEnter) ||
                                GamepadPressed(GamepadButton.RightFaceDown);
        input.NextControlPressed |= poll.KeyPressed(KeyboardKey.Tab) || GamepadPressed(GamepadButton.LeftFaceDown);
    }

    /// <summary>Nothing held: while the game is paused its input must not move anything.</summary>
    public static void Clear(InputState input)
    {
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.PointerDown = false;
        input.MoveAxes = Vector2.Zero;
    }

    private static Vector2 KeyboardAxes()
    {
        var x = (Down(KeyboardKey.D, KeyboardKey.Right) ? 1 : 0) - (Down(KeyboardKey.A, KeyboardKey.Left) ? 1 : 0);
        var y = (Down(KeyboardKey.W, KeyboardKey.Up) ? 1 : 0) - (Down(KeyboardKey.S, KeyboardKey.Down) ? 1 : 0);
        return new Vector2(x, y);
    }

    private static Vector2 StickAxes()
    {
        if (!Raylib.IsGamepadAvailable(Gamepad))
            return Vector2.Zero;
        // The stick's Y grows downwards; the game's vertical axis grows up the screen.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        return stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    private static bool GamepadPressed(GamepadButton button) =>
        Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, button);
}

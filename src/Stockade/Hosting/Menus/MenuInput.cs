using Raylib_cs;
using Stockade.Hosting.Devices;

namespace Stockade.Hosting.Menus;

/// <summary>
/// What the player did this frame, as the host's own menus read it: the pointer, the moves of the
/// focus (arrow keys and the gamepad's pad; Tab and Shift and Tab), confirm (Enter, A), back (Esc,
/// B), the gamepad's Start, and every key pressed, for a key being bound. Read from the devices
/// once a frame (<see cref="Read"/>); tests make their own. A value, so that reading it allocates
/// nothing; <see cref="Keys"/> is the poll's own list, good for the frame it was read in.
/// </summary>
internal readonly record struct MenuInput
{
    private const int Gamepad = 0;

    public MenuInput()
    {
    }

    public Vector2 Window { get; init; } = new(1280, 720);

    public Vector2 Pointer { get; init; }

    /// <summary>The pointer moved this frame: only a moving pointer takes the focus from the keys.</summary>
    public bool PointerMoved { get; init; }

    /// <summary>The pointer's button is held at the end of the poll.</summary>
    public bool PointerDown { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    public bool Up { get; init; }
    public bool Down { get; init; }
    public bool Left { get; init; }
    public bool Right { get; init; }
    public bool Next { get; init; }
    public bool Previous { get; init; }
    public bool Confirm { get; init; }
    public bool Back { get; init; }

    /// <summary>The gamepad's Start button.</summary>
    public bool Start { get; init; }

    /// <summary>The keyboard keys pressed this frame, in the order they came.</summary>
    public IReadOnlyList<KeyboardKey> Keys { get; init; } = [];

    public bool KeyPressed(KeyboardKey key)
    {
        for (var i = 0; i < Keys.Count; i++)
        {
            if (Keys[i] == key)
                return true;
        }
        return false;
    }

    /// <summary>This frame's input from raylib; <paramref name="lastPointer"/> carries the pointer from frame to frame.</summary>
    public static MenuInput Read(RaylibPoll poll, ref Vector2 lastPointer)
    {
        var pointer = Raylib.GetMousePosition();
        var moved = pointer != lastPointer;
        lastPointer = pointer;
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var tab = poll.KeyPressed(KeyboardKey.Tab);
        return new MenuInput
        {
            Window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Pointer = pointer,
            PointerMoved = moved,
            PointerDown = poll.Pointer.Down,
            PointerPressed = poll.Pointer.Pressed,
            PointerReleased = poll.Pointer.Released,
            Up = poll.KeyPressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp),
            Down = poll.KeyPressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown),
            Left = poll.KeyPressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft),
            Right = poll.KeyPressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight),
            Next = tab && !shift,
            Previous = tab && shift,
            Confirm = poll.KeyPressed(KeyboardKey.Enter) || poll.KeyPressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown),
            Back = poll.KeyPressed(KeyboardKey.Escape) || Pad(GamepadButton.RightFaceRight),
            Start = Pad(GamepadButton.MiddleRight),
            Keys = poll.PressedKeys,
        };
    }

    /// <summary>The first gamepad's button went down this frame.</summary>
    public static bool Pad(GamepadButton button) =>
        Raylib.IsGamepadAvailable(Gamepad) && Raylib.IsGamepadButtonPressed(Gamepad, button);
}

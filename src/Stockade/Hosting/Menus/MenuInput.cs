using Raylib_cs;
using Stockade.Hosting.Devices;
using Stockade.Settings;

namespace Stockade.Hosting.Menus;

/// <summary>
/// What the player did this frame, as the host's own menus read it: the pointer, the moves of the
/// focus (arrow keys and the gamepad's pad; Tab and Shift and Tab), confirm (Enter, A), back (Esc,
/// B), and every key and gamepad button pressed, for the actions bound to them and for a key or
/// button being bound. Read from the devices once a frame (<see cref="Read"/>); tests make their
/// own. A value, so that reading it allocates nothing; <see cref="Keys"/> and <see cref="Buttons"/>
/// are the poll's own lists, good for the frame they were read in.
/// </summary>
internal readonly record struct MenuInput
{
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

    /// <summary>The keyboard keys pressed this frame, in the order they came.</summary>
    public IReadOnlyList<KeyboardKey> Keys { get; init; } = [];

    /// <summary>The first gamepad's buttons that went down this frame.</summary>
    public IReadOnlyList<GamepadButton> Buttons { get; init; } = [];

    /// <summary>The characters typed this frame, in the order they came.</summary>
    public IReadOnlyList<char> Typed { get; init; } = [];

    public bool KeyPressed(KeyboardKey key)
    {
        for (var i = 0; i < Keys.Count; i++)
        {
            if (Keys[i] == key)
                return true;
        }
        return false;
    }

    public bool ButtonPressed(GamepadButton button)
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            if (Buttons[i] == button)
                return true;
        }
        return false;
    }

    /// <summary>The key or the gamepad button <paramref name="settings"/> bind to <paramref name="action"/> was pressed this frame.</summary>
    public bool Pressed(KeyAction action, GameSettings settings) =>
        KeyPressed(settings.Keys[action]) || settings.Gamepad.Covers(action) && ButtonPressed(settings.Gamepad[action]);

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
            Up = poll.KeyPressed(KeyboardKey.Up) || poll.ButtonPressed(GamepadButton.LeftFaceUp),
            Down = poll.KeyPressed(KeyboardKey.Down) || poll.ButtonPressed(GamepadButton.LeftFaceDown),
            Left = poll.KeyPressed(KeyboardKey.Left) || poll.ButtonPressed(GamepadButton.LeftFaceLeft),
            Right = poll.KeyPressed(KeyboardKey.Right) || poll.ButtonPressed(GamepadButton.LeftFaceRight),
            Next = tab && !shift,
            Previous = tab && shift,
            Confirm = poll.KeyPressed(KeyboardKey.Enter) || poll.KeyPressed(KeyboardKey.KpEnter) ||
                      poll.ButtonPressed(GamepadButton.RightFaceDown),
            Back = poll.KeyPressed(KeyboardKey.Escape) || poll.ButtonPressed(GamepadButton.RightFaceRight),
            Keys = poll.PressedKeys,
            Buttons = poll.PressedButtons,
            Typed = poll.Typed,
        };
    }
}

using Raylib_cs;

namespace Stockade.Hosting.Devices;

/// <summary>
/// The left mouse button and the keys as the player used them since the last frame, read past two
/// habits of raylib's poll of the devices (which runs inside EndDrawing). It keeps only the latest
/// state of a button or key, so a press and its release within one poll (a quick tap on a
/// touchpad, a key tapped while frames are slow) would leave no trace; and on seeing F12 pressed
/// it saves a screenshot of its own into the working folder, beside the one the game saves. Read
/// it once at the start of each frame, before anything asks it, and call <see cref="BeforePoll"/>
/// right before every EndDrawing. The first gamepad's buttons pressed are read as raylib has them:
/// down at the last poll and not at the one before.
/// </summary>
/// <remarks>
/// raylib records each button event twice, as the mouse button and as touch point 0, and calls
/// the button held when either copy is. Before each poll the touch copy is set to the opposite of
/// the button; after it the copies still differ if no event came, and agree on the state the last
/// event left if one did, which against the state before tells a press from a tap, and a release
/// from a release followed by a new press. F12 is kept held in raylib's view, so it never sees it
/// pressed; the player's presses still reach its queue of the keys pressed in the poll, which is
/// what every key press is read from.
/// </remarks>
internal sealed class RaylibPoll
{
    // raylib's kinds of input event that set its state (AutomationEventType in rcore.c).
    private const uint KeyDown = 2;
    private const uint TouchUp = 14;
    private const uint TouchDown = 15;

    private const int Gamepad = 0;

    private readonly List<KeyboardKey> pressedKeys = new(16);
    private readonly List<GamepadButton> pressedButtons = new(16);
    private readonly List<char> typed = new(16);
    private bool primed;

    /// <summary>The left button over the last poll.</summary>
    public PointerReading Pointer { get; private set; }

    /// <summary>The key was pressed since the last frame (however briefly).</summary>
    public bool KeyPressed(KeyboardKey key) => pressedKeys.Contains(key);

    /// <summary>Every key pressed since the last frame, in the order they came.</summary>
    public IReadOnlyList<KeyboardKey> PressedKeys => pressedKeys;

    /// <summary>The characters typed since the last frame, for a name being written.</summary>
    public IReadOnlyList<char> Typed => typed;

    /// <summary>The first gamepad's button went down in the last poll.</summary>
    public bool ButtonPressed(GamepadButton button) => pressedButtons.Contains(button);

    /// <summary>Every button of the first gamepad that went down in the last poll.</summary>
    public IReadOnlyList<GamepadButton> PressedButtons => pressedButtons;

    public void Read()
    {
        var eitherDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Pointer = primed
            ? PointerReading.AfterPoll(Pointer.Down, eitherDown, Raylib.IsMouseButtonUp(MouseButton.Left))
            : new PointerReading(eitherDown, false, false);
        // The queue holds the keys pressed in the last poll; nothing else in the game reads it.
        pressedKeys.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            pressedKeys.Add((KeyboardKey)key);
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and < char.MaxValue)
                typed.Add((char)c);
        }
        pressedButtons.Clear();
        if (!Raylib.IsGamepadAvailable(Gamepad))
            return;
        for (var button = GamepadButton.LeftFaceUp; button <= GamepadButton.RightThumb; button++)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, button))
                pressedButtons.Add(button);
        }
    }

    public void BeforePoll()
    {
        Play(Pointer.Down ? TouchUp : TouchDown, (int)MouseButton.Left);
        Play(KeyDown, (int)KeyboardKey.F12);
        primed = true;
    }

    private static unsafe void Play(uint type, int parameter)
    {
        var input = new AutomationEvent { Type = type };
        input.Params[0] = parameter;
        Raylib.PlayAutomationEvent(input);
    }
}

/// <summary>The left button over one poll: held at its end, pressed during it, released during it (a tap is both).</summary>
internal readonly record struct PointerReading(bool Down, bool Pressed, bool Released)
{
    /// <summary>
    /// What a poll did, from the button's state before it and raylib's answers after it, the touch
    /// copy having been set to the opposite of the button: <paramref name="eitherDown"/> (a copy is
    /// down) and <paramref name="eitherUp"/> (a copy is up).
    /// </summary>
    public static PointerReading AfterPoll(bool wasDown, bool eitherDown, bool eitherUp)
    {
        if (eitherDown && eitherUp)
            return new PointerReading(wasDown, false, false);
        var down = eitherDown;
        return wasDown
            ? new PointerReading(down, Pressed: down, Released: true)
            : new PointerReading(down, Pressed: true, Released: !down);
    }
}

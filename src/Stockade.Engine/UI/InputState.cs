using System.Numerics;

namespace Stockade.Engine.UI;

/// <summary>
/// What the player's devices say this frame, written by the host before each frame: the window's
/// size and the interface's scale in it, the pointer, the move axes of the keyboard and gamepad,
/// and the confirm and focus presses. Headless runs leave the pointer alone and drive the axes and
/// clicks from a script.
/// </summary>
public sealed class InputState
{
    /// <summary>The window's size in pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>
    /// The size of the interface the player chose, against the reference fitted to the window (1);
    /// drawing and hit-testing both lay out at it (<see cref="UILayout.ScreenScale(Vector2, float)"/>).
    /// </summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer's button (or a touch) is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>
    /// The pointer's button went down during this frame, even if it is up again by its end: a quick
    /// tap on a touchpad presses and releases between two frames, which <see cref="PointerDown"/>
    /// alone cannot show. A host that only knows whether the button is held leaves it false.
    /// </summary>
    public bool PointerPressed { get; set; }

    /// <summary>Move axes from the keyboard and a gamepad's stick, each −1 to 1 (up is +Y).</summary>
    public Vector2 MoveAxes { get; set; }

    /// <summary>Enter or the gamepad's A was pressed this frame.</summary>
    public bool ConfirmPressed { get; set; }

    /// <summary>Tab was pressed this frame to move the focus to the next control.</summary>
    public bool NextControlPressed { get; set; }

    /// <summary>Shift and Tab were pressed this frame to move the focus to the control before.</summary>
    public bool PreviousControlPressed { get; set; }

    /// <summary>An arrow key or the gamepad's pad was pressed this frame: the focus moves to the nearest control that way.</summary>
    public FocusDirection FocusMove { get; set; }

    /// <summary>Clears the presses that count for one frame only.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        ConfirmPressed = false;
        NextControlPressed = false;
        PreviousControlPressed = false;
        FocusMove = FocusDirection.None;
    }
}

/// <summary>Which way on the screen the focus moves.</summary>
public enum FocusDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}

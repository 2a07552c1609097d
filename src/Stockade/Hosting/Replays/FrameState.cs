using Stockade.Engine.UI;

namespace Stockade.Hosting.Replays;

/// <summary>What a frame of the run was given: the engine's input and the clock's pause and speed, as a recording holds them.</summary>
internal readonly record struct FrameState(
    Vector2 Window, float InterfaceScale, Vector2 Pointer, Vector2 MoveAxes, float TimeScale, bool Paused, byte Bits)
{
    /// <summary>What a run starts from: the engine's defaults.</summary>
    public static FrameState Initial { get; } = Of(new InputState(), paused: false, timeScale: 1f);

    public static FrameState Of(GameEngine engine) => Of(engine.Input, engine.Clock.Paused, engine.Clock.TimeScale);

    private static FrameState Of(InputState input, bool paused, float timeScale)
    {
        var bits = (input.PointerDown ? FrameBits.PointerDown : 0)
                   | (input.PointerPressed ? FrameBits.PointerPressed : 0)
                   | (input.ConfirmPressed ? FrameBits.Confirm : 0)
                   | (input.NextControlPressed ? FrameBits.NextControl : 0)
                   | (input.PreviousControlPressed ? FrameBits.PreviousControl : 0);
        return new FrameState(input.WindowSize, input.InterfaceScale, input.PointerPosition, input.MoveAxes, timeScale, paused,
            (byte)((byte)bits | ((byte)input.FocusMove << 5)));
    }

    public FrameChanges ChangesFrom(FrameState before) =>
        (Window != before.Window ? FrameChanges.Window : 0)
        | (!Same(InterfaceScale, before.InterfaceScale) ? FrameChanges.InterfaceScale : 0)
        | (Pointer != before.Pointer ? FrameChanges.Pointer : 0)
        | (MoveAxes != before.MoveAxes ? FrameChanges.MoveAxes : 0)
        | (!Same(TimeScale, before.TimeScale) ? FrameChanges.TimeScale : 0)
        | (Paused ? FrameChanges.Paused : 0);

    /// <summary>Gives the engine this frame's input and clock, as the recorded run had them.</summary>
    public void ApplyTo(GameEngine engine)
    {
        var input = engine.Input;
        var bits = (FrameBits)(Bits & 0x1F);
        input.WindowSize = Window;
        input.InterfaceScale = InterfaceScale;
        input.PointerPosition = Pointer;
        input.MoveAxes = MoveAxes;
        input.PointerDown = (bits & FrameBits.PointerDown) != 0;
        input.PointerPressed = (bits & FrameBits.PointerPressed) != 0;
        input.ConfirmPressed = (bits & FrameBits.Confirm) != 0;
        input.NextControlPressed = (bits & FrameBits.NextControl) != 0;
        input.PreviousControlPressed = (bits & FrameBits.PreviousControl) != 0;
        input.FocusMove = (FocusDirection)(Bits >> 5);
        engine.Clock.Paused = Paused;
        engine.Clock.TimeScale = TimeScale;
    }

    // Exact: a recording keeps the very bits, and a NaN never stands for a change every frame.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}

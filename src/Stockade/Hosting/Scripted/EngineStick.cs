using Stockade.Reading;

namespace Stockade.Hosting.Scripted;

/// <summary>
/// The stick of a running engine: holding it writes the engine's move axes before the frame, as
/// the movement keys would; letting go also releases the on-screen joystick.
/// </summary>
internal sealed class EngineStick(GameEngine engine) : IStick
{
    public Vector2 Axes => engine.Input.MoveAxes;

    public void Hold(Vector2 axes) => engine.Input.MoveAxes = axes;

    public void Release()
    {
        engine.Input.MoveAxes = Vector2.Zero;
        engine.ActiveScene?.UI.Joystick?.Release();
    }
}

using Raylib_cs;
using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Hosting.Authoring;

/// <summary>
/// An author's camera in a watch run (F6 turns it on and off): it takes the level's camera from
/// where it is and flies it. W, A, S, D or the arrows move over the ground (Shift: faster), Q and E
/// go down and up, the mouse wheel zooms along the view, the right button held and dragged turns
/// it. While it flies the character stands still; turned off, the camera is put back and follows
/// the character again.
/// </summary>
internal sealed class FreeCamera
{
    private const float Speed = 14f;
    private const float TurnPerPixel = 0.005f;

    private Camera? camera;
    private Vector3 heldPosition;
    private Quaternion heldRotation;
    private Vector3 position;
    private float yaw;
    private float pitch;

    public bool IsOn { get; private set; }

    public void Toggle(Scene? scene)
    {
        if (IsOn)
        {
            Release();
            return;
        }
        if (scene is null || Camera.Main(scene) is not { } main)
            return;
        camera = main;
        heldPosition = main.Transform.Position;
        heldRotation = main.Transform.Rotation;
        position = heldPosition;
        var forward = main.Transform.Forward;
        yaw = MathF.Atan2(forward.X, forward.Z);
        pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        IsOn = true;
    }

    /// <summary>Moves the camera by this frame's keys and mouse (call after the frame, before drawing).</summary>
    public void Fly(float seconds)
    {
        if (!IsOn || camera is null || !camera.IsAlive())
        {
            IsOn = false;
            camera = null;
            return;
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var drag = Raylib.GetMouseDelta();
            yaw += drag.X * TurnPerPixel;
            pitch = Math.Clamp(pitch - drag.Y * TurnPerPixel, -1.5f, 1.5f);
        }
        var (sin, cos) = MathF.SinCos(yaw);
        var ahead = new Vector3(sin, 0, cos);
        var right = new Vector3(cos, 0, -sin);
        var move = Vector3.Zero;
        if (Held(KeyboardKey.W) || Held(KeyboardKey.Up))
            move += ahead;
        if (Held(KeyboardKey.S) || Held(KeyboardKey.Down))
            move -= ahead;
        if (Held(KeyboardKey.D) || Held(KeyboardKey.Right))
            move += right;
        if (Held(KeyboardKey.A) || Held(KeyboardKey.Left))
            move -= right;
        if (Held(KeyboardKey.E))
            move += Vector3.UnitY;
        if (Held(KeyboardKey.Q))
            move -= Vector3.UnitY;
        var speed = Speed * (Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift) ? 3f : 1f);
        var look = new Vector3(MathF.Cos(pitch) * sin, MathF.Sin(pitch), MathF.Cos(pitch) * cos);
        position += move * speed * seconds + look * Raylib.GetMouseWheelMove() * 2f;
        camera.Transform.Position = position;
        camera.Transform.LookAt(position + look);
    }

    private void Release()
    {
        if (camera is not null && camera.IsAlive())
        {
            camera.Transform.Position = heldPosition;
            camera.Transform.Rotation = heldRotation;
        }
        camera = null;
        IsOn = false;
    }

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key);
}

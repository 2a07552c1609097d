using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Hosting.Menus;

/// <summary>
/// The slowly moving view behind the title screen: the level's own camera circles the spot it
/// looks at, at its own height and distance, a few degrees a second. The camera is put back where
/// it was when the title screen goes, so the game goes on from the view it had.
/// </summary>
internal sealed class TitleView
{
    /// <summary>Slow enough to read the title over, quick enough to be seen to move.</summary>
    public const float DegreesPerSecond = 4f;

    private Camera? camera;
    private Vector3 heldPosition;
    private Quaternion heldRotation;
    private Vector3 pivot;
    private Vector2 offset;
    private float height;

    /// <summary>Turns the view to where it is <paramref name="seconds"/> after the title screen opened.</summary>
    public void Show(Scene? scene, double seconds)
    {
        var main = scene is null ? null : Camera.Main(scene);
        if (!ReferenceEquals(main, camera))
        {
            Release();
            if (main is null)
                return;
            Hold(main);
        }
        if (camera is null)
            return;
        var angle = (float)(seconds * DegreesPerSecond * MathF.PI / 180);
        var (sin, cos) = MathF.SinCos(angle);
        var turned = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        camera.Transform.Position = pivot + new Vector3(turned.X, height, turned.Y);
        camera.Transform.LookAt(pivot);
    }

    /// <summary>Puts the camera back as it was.</summary>
    public void Release()
    {
        if (camera is not null && camera.IsAlive())
        {
            camera.Transform.Position = heldPosition;
            camera.Transform.Rotation = heldRotation;
        }
        camera = null;
    }

    private void Hold(Camera main)
    {
        camera = main;
        var eye = main.Transform;
        heldPosition = eye.Position;
        heldRotation = eye.Rotation;
        // The spot the camera looks at on the ground; a camera looking up or level circles a spot ahead.
        pivot = eye.Position + eye.Forward * CameraGround.Distance(eye);
        offset = new Vector2(eye.Position.X - pivot.X, eye.Position.Z - pivot.Z);
        height = eye.Position.Y - pivot.Y;
    }
}

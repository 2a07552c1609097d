using System.Numerics;
using Stockade.Engine.Content;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>A view into the scene; the main camera is the one tagged "MainCamera" (or the first one).</summary>
public sealed class Camera : Component, IValidatedRecord
{
    public const string MainCameraTag = "MainCamera";

    [ThreadStatic] private static List<Camera>? search;

    [Authored, Range(1, 179)] private float fieldOfView = 45f;
    [Authored, Positive] private float nearClip = 0.3f;
    [Authored, Positive] private float farClip = 500f;
    [Authored] private Color background = new(0.53f, 0.75f, 0.92f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView => fieldOfView;

    public float NearClip => nearClip;

    public float FarClip => farClip;

    public Color Background => background;

    void IValidatedRecord.Validate(ContentValidation validation)
    {
        if (farClip <= nearClip)
            validation.Error($"farClip ({ValueRangeAttribute.Text(farClip)}) must be more than nearClip ({ValueRangeAttribute.Text(nearClip)}), or nothing is drawn");
    }

    /// <summary>The scene's main camera, or null when it has none.</summary>
    public static Camera? Main(Scene scene)
    {
        // Asked every frame by the renderer, the camera brain and the game's world canvases. A
        // level has one camera: the only one running is the main one, tagged or not, and with none
        // running there is none. Only with several does the scene's order decide.
        // (One whose object is on its way out is left to the search, which skips it.)
        switch (scene.EnabledCameras)
        {
            case { Count: 0 }:
                return null;
            case [var only] when only.Alive:
                return only;
        }
        // One list per thread, reused.
        var cameras = search ??= [];
        cameras.Clear();
        scene.FindAll(cameras);
        Camera? first = null;
        Camera? tagged = null;
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            if (camera.SceneObject.CompareTag(MainCameraTag))
            {
                tagged = camera;
                break;
            }
            first ??= camera;
        }
        // Keep no scene's cameras alive between calls.
        cameras.Clear();
        return tagged ?? first;
    }

    /// <summary>
    /// Where a world point shows in this camera's picture of width / height <paramref name="aspect"/>:
    /// X from 0 at the left edge to 1 at the right, Y from 0 at the top to 1 at the bottom (either is
    /// outside that range off the picture), Z how far ahead of the camera it is (0 or less: beside
    /// or behind it, where X and Y are those of the point seen through the back of the camera).
    /// </summary>
    public Vector3 ViewportPoint(Vector3 world, float aspect)
    {
        var eye = Transform;
        var local = Vector3.Transform(world - eye.Position, Quaternion.Conjugate(eye.Rotation));
        var depth = local.Z;
        // Points level with the camera are projected as if a hair ahead, so the direction still reads.
        var ahead = MathF.Abs(depth) < 1e-4f ? 1e-4f : MathF.Abs(depth);
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f) * ahead;
        var halfWidth = halfHeight * aspect;
        var x = local.X / halfWidth;
        var y = local.Y / halfHeight;
        return new Vector3((x + 1f) / 2f, (1f - y) / 2f, depth);
    }
}

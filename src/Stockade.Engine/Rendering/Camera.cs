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
}

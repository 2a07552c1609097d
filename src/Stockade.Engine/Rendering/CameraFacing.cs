using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Rendering;

/// <summary>How world-space canvases, counters and pop-ups are turned to the camera every frame.</summary>
public static class CameraFacing
{
    /// <summary>Turns <paramref name="transform"/> to face the way <paramref name="camera"/> faces, with the camera's up as its up: a canvas read from the camera.</summary>
    public static void FaceAlong(this Transform transform, Camera camera) =>
        transform.TurnWith(camera, VectorMath.Forward, VectorMath.Up);

    /// <summary>
    /// Turns <paramref name="transform"/> to look along <paramref name="forward"/> and <paramref name="up"/>
    /// as the camera sees them (both in the camera's own axes).
    /// </summary>
    public static void TurnWith(this Transform transform, Camera camera, Vector3 forward, Vector3 up)
    {
        var turn = camera.Transform.Rotation;
        transform.LookAt(transform.Position + Rotation.Rotate(turn, forward), Rotation.Rotate(turn, up));
    }
}

using Camera = Stockade.Engine.Rendering.Camera;

namespace Stockade.Rendering.World;

/// <summary>
/// The camera as a frame's gathering needs it: where it is, how it is turned, what it sees, and
/// how many pixels a thing one unit across covers one unit in front of it.
/// </summary>
internal readonly record struct WorldView(Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 GlRight, Vector3 GlUp,
    Frustum Frustum, float PixelsAtUnitDistance)
{
    /// <summary>Objects whose bounding spheres look smaller than this many pixels across are drawn in <see cref="Detail.Far"/>.</summary>
    public const float FarDetailBelowPixels = 24f;

    /// <summary>False: everything in full detail (for comparing).</summary>
    public bool ReducesDetail { get; init; } = true;

    /// <summary>The detail to draw a thing of <paramref name="radius"/> at <paramref name="center"/> in.</summary>
    public Detail DetailFor(Vector3 center, float radius)
    {
        if (!ReducesDetail)
            return Detail.Full;
        var depth = Vector3.Dot(center - Eye, Forward);
        // Near or behind the eye (only a sphere reaching into the view gets here): full detail.
        if (depth <= radius)
            return Detail.Full;
        return 2f * radius * PixelsAtUnitDistance < FarDetailBelowPixels * depth ? Detail.Far : Detail.Full;
    }

    /// <summary>The view through <paramref name="camera"/> onto a picture <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static WorldView Of(Camera camera, int width, int height)
    {
        var eye = camera.Transform;
        var position = eye.Position;
        var up = eye.Up;
        var aspect = width > 0 && height > 0 ? width / (float)height : 16f / 9f;
        var frustum = Frustum.Perspective(position, eye.Forward, up, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var pixels = (height > 0 ? height : 720) / (2f * MathF.Tan(float.DegreesToRadians(Math.Clamp(camera.FieldOfView, 1f, 179f)) / 2f));
        // Camera-facing squares are built directly in OpenGL's space from the camera's own axes.
        return new WorldView(position, eye.Forward, up, GlSpace.Direction(eye.Right), GlSpace.Direction(up), frustum, pixels);
    }
}

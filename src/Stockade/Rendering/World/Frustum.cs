namespace Stockade.Rendering.World;

/// <summary>
/// What a perspective camera sees, as six planes in the game's world space, for throwing away
/// objects whose bounding spheres lie wholly outside before anything is sent to be drawn.
/// </summary>
internal readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    private Frustum(Matrix4x4 viewProjection)
    {
        // Planes of the clip volume (row-vector convention, depth 0..1), normals pointing inwards.
        var m = viewProjection;
        left = Normalized(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        right = Normalized(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        bottom = Normalized(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        top = Normalized(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        near = Normalized(m.M13, m.M23, m.M33, m.M43);
        far = Normalized(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>
    /// The view of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>
    /// (world space, left-handed), <paramref name="fieldOfView"/> degrees high.
    /// </summary>
    public static Frustum Perspective(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect,
        float nearClip, float farClip)
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            float.DegreesToRadians(Math.Clamp(fieldOfView, 1f, 179f)), MathF.Max(aspect, 0.01f),
            MathF.Max(nearClip, 0.0001f), MathF.Max(farClip, nearClip + 0.001f));
        return new Frustum(view * projection);
    }

    /// <summary>False only when the sphere lies wholly outside (a sphere near a corner may pass though unseen).</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius &&
        Distance(bottom, center) >= -radius && Distance(top, center) >= -radius &&
        Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    private static float Distance(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    private static Plane Normalized(float x, float y, float z, float d) => Plane.Normalize(new Plane(x, y, z, d));
}

namespace Stockade.Rendering;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward, away from a camera that looks
/// ahead); OpenGL's is right-handed. Mirroring Z maps one onto the other, and a model matrix
/// mirrored on both sides (S·M·S) keeps its handedness, so triangles keep their winding.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (row vectors) as the column-major matrix raylib draws with.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);
}

using GameColor = Stockade.Engine.Mathematics.Color;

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

    /// <summary>Directions mirror exactly as points do.</summary>
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (row vectors) as the column-major matrix raylib draws with.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>
    /// <see cref="Model"/> for instanced drawing, with <paramref name="color"/> carried in the row
    /// an affine matrix does not use (M41..M44, the .w of each column in the shader). Written out
    /// rather than multiplied: thousands of these are made every frame.
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 world, GameColor color) => new(
        world.M11, world.M21, -world.M31, world.M41,
        world.M12, world.M22, -world.M32, world.M42,
        -world.M13, -world.M23, world.M33, -world.M43,
        color.R, color.G, color.B, color.A);
}

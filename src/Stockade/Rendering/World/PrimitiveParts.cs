using Stockade.Engine.Rendering;
using GameColor = Stockade.Engine.Mathematics.Color;
using Material = Stockade.Engine.Rendering.Material;

namespace Stockade.Rendering.World;

/// <summary>How a primitive is made of the renderer's meshes, how big it is, and what colour it draws in.</summary>
internal static class PrimitiveParts
{
    /// <summary>The mesh a shape is drawn with; a capsule has three parts (see <see cref="Capsule"/>).</summary>
    public static MeshKind MeshOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => MeshKind.Box,
        PrimitiveShape.Cylinder => MeshKind.Cylinder,
        PrimitiveShape.Sphere => MeshKind.Sphere,
        PrimitiveShape.Cone => MeshKind.Cone,
        PrimitiveShape.Plane => MeshKind.Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "a capsule is drawn in parts"),
    };

    /// <summary>
    /// The radius of a sphere about the centre that holds the unit box (±0.5) after
    /// <paramref name="world"/>: half the longest corner-to-corner reach of the box's three edges,
    /// exact for rotations and axis scales, and never too small under shear.
    /// </summary>
    public static float BoundingRadius(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        var reach = x.LengthSquared() + y.LengthSquared() + z.LengthSquared() +
                    2f * (MathF.Abs(Vector3.Dot(x, y)) + MathF.Abs(Vector3.Dot(x, z)) + MathF.Abs(Vector3.Dot(y, z)));
        return 0.5f * MathF.Sqrt(reach);
    }

    /// <summary>
    /// A capsule <paramref name="size"/>.Y high in all and <paramref name="size"/>.X wide (its
    /// depth <paramref name="size"/>.Z), centred on the origin of <paramref name="toWorld"/>: a
    /// tube between two domes each half the width high (flattened when the capsule is lower than
    /// it is wide). Returns false when there is no tube.
    /// </summary>
    public static bool Capsule(Vector3 size, in Matrix4x4 toWorld, out Matrix4x4 tube, out Matrix4x4 top, out Matrix4x4 bottom)
    {
        var height = MathF.Max(size.Y, 0f);
        var width = MathF.Abs(size.X);
        var cap = MathF.Min(width, height) / 2f;
        var body = height - 2f * cap;
        top = ScaledAndMoved(new Vector3(size.X, cap, size.Z), new Vector3(0, body / 2f, 0), toWorld);
        // The lower dome is the upper one turned half over about X (two mirrors: no change of winding).
        bottom = ScaledAndMoved(new Vector3(size.X, -cap, -size.Z), new Vector3(0, -body / 2f, 0), toWorld);
        if (body <= 0f)
        {
            tube = default;
            return false;
        }
        tube = ScaledAndMoved(new Vector3(size.X, body, size.Z), Vector3.Zero, toWorld);
        return true;
    }

    /// <summary>
    /// Scale(<paramref name="scale"/>) × Translation(<paramref name="move"/>) × <paramref name="world"/>,
    /// written out: thousands are made a frame, and the product of the first two is mostly zeros.
    /// </summary>
    public static Matrix4x4 ScaledAndMoved(Vector3 scale, Vector3 move, in Matrix4x4 world)
    {
        var x = new Vector4(world.M11, world.M12, world.M13, world.M14);
        var y = new Vector4(world.M21, world.M22, world.M23, world.M24);
        var z = new Vector4(world.M31, world.M32, world.M33, world.M34);
        var w = new Vector4(world.M41, world.M42, world.M43, world.M44);
        var sx = x * scale.X;
        var sy = y * scale.Y;
        var sz = z * scale.Z;
        var t = x * move.X + y * move.Y + z * move.Z + w;
        return new Matrix4x4(sx.X, sx.Y, sx.Z, sx.W, sy.X, sy.Y, sy.Z, sy.W, sz.X, sz.Y, sz.Z, sz.W, t.X, t.Y, t.Z, t.W);
    }

    /// <summary>The colour a material draws in: its own, or its grey of equal brightness.</summary>
    public static GameColor Shade(Material material) => Shade(material.Color, material.Grayscale);

    public static GameColor Shade(GameColor color, bool grayscale)
    {
        if (!grayscale)
            return color;
        var luma = 0.299f * color.R + 0.587f * color.G + 0.114f * color.B;
        return new GameColor(luma, luma, luma, color.A);
    }

    public static GameColor Multiply(GameColor a, GameColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

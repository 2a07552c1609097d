namespace Stockade.Rendering.World;

/// <summary>The meshes the world is drawn with; each comes in every <see cref="Detail"/>.</summary>
internal enum MeshKind
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    Plane,

    /// <summary>A cylinder's side without its caps: a capsule's middle.</summary>
    Tube,

    /// <summary>The upper half of a sphere, open below: a capsule's ends.</summary>
    Dome,
}

/// <summary>How finely a round mesh is made.</summary>
internal enum Detail
{
    /// <summary>Six sides; a sphere of four bands.</summary>
    Full,

    /// <summary>For objects a few pixels across: five sides; a sphere of three bands, a dome of one.</summary>
    Far,
}

/// <summary>
/// The game's own low-poly primitives. The frame rate under software rendering follows the
/// triangle count, so each shape has as few as still reads as that shape: in full detail a box 12
/// triangles, a cylinder 20, a cone 10, a sphere 36, a capsule 48 (a tube and two domes), a plane
/// 2; far away a cylinder 16, a cone 8, a sphere 20, a capsule 20. Solids fit the unit box centred
/// on the origin (±0.5); the dome stands on y = 0 and is 1 high. Round shapes turn a flat face,
/// not an edge, towards +X.
/// </summary>
internal static class LowPolyMeshes
{
    public static int SidesOf(Detail detail) => detail == Detail.Full ? 6 : 5;

    /// <summary>Latitude bands of a whole sphere, pole to pole.</summary>
    public static int SphereBandsOf(Detail detail) => detail == Detail.Full ? 4 : 3;

    /// <summary>Latitude bands of a dome, pole to rim.</summary>
    public static int DomeBandsOf(Detail detail) => detail == Detail.Full ? 2 : 1;

    public static MeshData Build(MeshKind kind, Detail detail = Detail.Full)
    {
        var sides = SidesOf(detail);
        return kind switch
        {
            MeshKind.Box => Box(),
            MeshKind.Cylinder => Cylinder(sides, caps: true),
            MeshKind.Tube => Cylinder(sides, caps: false),
            MeshKind.Sphere => Sphere(sides, SphereBandsOf(detail)),
            MeshKind.Dome => Dome(sides, DomeBandsOf(detail)),
            MeshKind.Cone => Cone(sides),
            MeshKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    public static MeshData Box()
    {
        var mesh = new MeshData();
        // Each face from its normal n and two edge directions u, v with u × v = n.
        Face(mesh, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(mesh, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(mesh, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(mesh, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(mesh, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(mesh, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return mesh;

        static void Face(MeshData mesh, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            mesh.Quad(c - u - v, c + u - v, c + u + v, c - u + v);
        }
    }

    public static MeshData Cylinder(int sides, bool caps)
    {
        var mesh = new MeshData();
        var down = new Vector3(0, -0.5f, 0);
        var up = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a = Rim(i, sides, 0.5f);
            var b = Rim(i + 1, sides, 0.5f);
            mesh.Quad(a + down, a + up, b + up, b + down);
        }
        if (caps)
        {
            Disc(mesh, sides, -0.5f, facingUp: false);
            Disc(mesh, sides, 0.5f, facingUp: true);
        }
        return mesh;
    }

    public static MeshData Cone(int sides)
    {
        var mesh = new MeshData();
        var apex = new Vector3(0, 0.5f, 0);
        var down = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < sides; i++)
            mesh.Triangle(Rim(i, sides, 0.5f) + down, apex, Rim(i + 1, sides, 0.5f) + down);
        Disc(mesh, sides, -0.5f, facingUp: false);
        return mesh;
    }

    /// <summary>A sphere of radius 0.5 in <paramref name="bands"/> latitude bands of equal angle.</summary>
    public static MeshData Sphere(int sides, int bands)
    {
        var mesh = new MeshData();
        Bands(mesh, sides, bands, MathF.PI / bands, closedBelow: true, heightScale: 1f);
        return mesh;
    }

    /// <summary>
    /// The upper half of a sphere of radius 0.5 in <paramref name="bands"/> bands, stretched to 1
    /// high, so that a scale of (w, h, d) makes a cap h high on a tube w wide.
    /// </summary>
    public static MeshData Dome(int sides, int bands)
    {
        var mesh = new MeshData();
        Bands(mesh, sides, bands, MathF.PI / 2 / bands, closedBelow: false, heightScale: 2f);
        return mesh;
    }

    public static MeshData Plane()
    {
        var mesh = new MeshData();
        mesh.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f),
            new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f));
        return mesh;
    }

    /// <summary>A point of the horizontal ring of <paramref name="radius"/> at y = 0; i counts round from +X towards +Z.</summary>
    private static Vector3 Rim(int i, int sides, float radius)
    {
        var angle = MathF.Tau * (i + 0.5f) / sides;
        return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
    }

    private static void Disc(MeshData mesh, int sides, float y, bool facingUp)
    {
        var lift = new Vector3(0, y, 0);
        var first = Rim(0, sides, 0.5f) + lift;
        for (var i = 1; i < sides - 1; i++)
        {
            var a = Rim(i, sides, 0.5f) + lift;
            var b = Rim(i + 1, sides, 0.5f) + lift;
            // Round from +X towards +Z is clockwise seen from above.
            if (facingUp)
                mesh.Triangle(first, b, a);
            else
                mesh.Triangle(first, a, b);
        }
    }

    /// <summary>
    /// <paramref name="bands"/> latitude bands of <paramref name="step"/> radians each, from the top
    /// pole down; the last one closes on the lower pole when <paramref name="closedBelow"/>.
    /// </summary>
    private static void Bands(MeshData mesh, int sides, int bands, float step, bool closedBelow, float heightScale)
    {
        // Without a ring on the equator (an odd number of bands) the widest ring is pushed out to
        // the full width, so that the mesh is as wide as the sphere it stands for.
        var widest = 0f;
        for (var band = 0; band <= bands; band++)
            widest = MathF.Max(widest, MathF.Cos(MathF.PI / 2 - step * band));
        for (var band = 0; band < bands; band++)
        {
            var upper = MathF.PI / 2 - step * band;
            var lower = MathF.PI / 2 - step * (band + 1);
            var bottom = closedBelow && band == bands - 1;
            for (var i = 0; i < sides; i++)
            {
                var ua = Point(upper, i);
                var ub = Point(upper, i + 1);
                var la = Point(lower, i);
                var lb = Point(lower, i + 1);
                if (band == 0)
                    mesh.Triangle(la, ua, lb);
                else if (bottom)
                    mesh.Triangle(la, ua, ub);
                else
                    mesh.Quad(la, ua, ub, lb);
            }
        }

        Vector3 Point(float latitude, int i)
        {
            // At the poles the ring shrinks to one point, whatever rounding says.
            var ring = MathF.Abs(MathF.Cos(latitude)) < 1e-6f ? Vector3.Zero : Rim(i, sides, 0.5f * MathF.Cos(latitude) / widest);
            return ring with { Y = 0.5f * MathF.Sin(latitude) * heightScale };
        }
    }
}

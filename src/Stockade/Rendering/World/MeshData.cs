namespace Stockade.Rendering.World;

/// <summary>
/// A mesh before it goes to the graphics card: unindexed triangles, three vertices each, every
/// vertex carrying its face's normal (flat shading, the game's faceted look). Coordinates are
/// OpenGL's (right-handed) and triangles wind counter-clockwise seen from outside.
/// </summary>
internal sealed class MeshData
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public int TriangleCount => positions.Count / 3;

    /// <summary>One triangle, counter-clockwise seen from the side its normal points to.</summary>
    public MeshData Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(normal);
        normals.Add(normal);
        normals.Add(normal);
        return this;
    }

    /// <summary>A flat four-cornered face as two triangles, corners counter-clockwise seen from outside.</summary>
    public MeshData Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Triangle(a, b, c).Triangle(a, c, d);
}

using Raylib_cs;

namespace Stockade.Rendering.World;

/// <summary>
/// Quads written into vertex buffers every frame and drawn with one plain call per
/// <see cref="QuadsPerChunk"/>. Each vertex has its position, the corner's place on the quad (±1,
/// as texture coordinates), the quad's picture (second texture coordinates) and its colour. The
/// chunks are made as the busiest frame needs them and then kept.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads per vertex buffer: raylib's indices are 16-bit, so at most 16,384 quads (65,536 corners).</summary>
    public const int QuadsPerChunk = 4096;

    private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    private readonly List<Mesh> chunks = [];

    /// <summary>Draws <paramref name="first"/> and then <paramref name="second"/>; returns the triangles sent.</summary>
    public int Draw(ReadOnlySpan<Quad> first, ReadOnlySpan<Quad> second, Raylib_cs.Material material, out int calls)
    {
        calls = 0;
        var total = first.Length + second.Length;
        var chunkCount = (total + QuadsPerChunk - 1) / QuadsPerChunk;
        while (chunks.Count < chunkCount)
            chunks.Add(NewChunk());
        var written = 0;
        for (var c = 0; c < chunkCount; c++)
        {
            var mesh = chunks[c];
            var inChunk = Math.Min(QuadsPerChunk, total - written);
            for (var q = 0; q < inChunk; q++)
            {
                var index = written + q;
                Write(mesh, q, index < first.Length ? first[index] : second[index - first.Length]);
            }
            var vertices = inChunk * 4;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertices * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, 5, mesh.TexCoords2, vertices * 2 * sizeof(float), 0);
            // Only the quads written this frame: the mesh is passed by value, so this changes nothing kept.
            mesh.TriangleCount = inChunk * 2;
            mesh.VertexCount = vertices;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            written += inChunk;
            calls++;
        }
        return total * 2;
    }

    public void Dispose()
    {
        foreach (var mesh in chunks)
            Raylib.UnloadMesh(mesh);
        chunks.Clear();
    }

    private static void Write(Mesh mesh, int slot, in Quad quad)
    {
        var r = (byte)Math.Clamp(quad.Color.R * 255f + 0.5f, 0, 255);
        var g = (byte)Math.Clamp(quad.Color.G * 255f + 0.5f, 0, 255);
        var b = (byte)Math.Clamp(quad.Color.B * 255f + 0.5f, 0, 255);
        var a = (byte)Math.Clamp(quad.Color.A * 255f + 0.5f, 0, 255);
        for (var corner = 0; corner < 4; corner++)
        {
            var v = slot * 4 + corner;
            var local = Corners[corner];
            var p = quad.Center + quad.HalfX * local.X + quad.HalfY * local.Y;
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.TexCoords[v * 2] = local.X;
            mesh.TexCoords[v * 2 + 1] = local.Y;
            mesh.TexCoords2[v * 2] = quad.Picture.X;
            mesh.TexCoords2[v * 2 + 1] = quad.Picture.Y;
            mesh.Colors[v * 4] = r;
            mesh.Colors[v * 4 + 1] = g;
            mesh.Colors[v * 4 + 2] = b;
            mesh.Colors[v * 4 + 3] = a;
        }
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh(QuadsPerChunk * 4, QuadsPerChunk * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var q = 0; q < QuadsPerChunk; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            mesh.Indices[i] = v;
            mesh.Indices[i + 1] = (ushort)(v + 1);
            mesh.Indices[i + 2] = (ushort)(v + 2);
            mesh.Indices[i + 3] = v;
            mesh.Indices[i + 4] = (ushort)(v + 2);
            mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}

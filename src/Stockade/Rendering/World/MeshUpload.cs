using Raylib_cs;

namespace Stockade.Rendering.World;

internal static class MeshUpload
{
    /// <summary>
    /// Copies <paramref name="data"/> into a raylib mesh and onto the graphics card. A mesh drawn
    /// instanced keeps the instance attribute on its vertex array, so each mesh made here must only
    /// ever be drawn instanced, with one shader.
    /// </summary>
    public static unsafe Mesh ToGpu(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

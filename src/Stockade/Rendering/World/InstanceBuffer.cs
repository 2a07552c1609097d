using Raylib_cs;

namespace Stockade.Rendering.World;

/// <summary>The instance matrices of one mesh for one frame, drawn in one call.</summary>
internal sealed class InstanceBuffer : KeyedBuffer<Matrix4x4>
{
    /// <summary>Draws every instance in one call; returns the triangles sent.</summary>
    public unsafe int Draw(Mesh mesh, Raylib_cs.Material material)
    {
        if (Count == 0)
            return 0;
        fixed (Matrix4x4* first = Items)
            Raylib.DrawMeshInstanced(mesh, material, first, Count);
        return Count * mesh.TriangleCount;
    }
}

using Raylib_cs;

namespace Stockade.Rendering.World;

/// <summary>
/// The instance matrices of one mesh for one frame, drawn in one call. The arrays grow to the
/// busiest frame seen and are kept, so steady frames allocate nothing.
/// </summary>
internal sealed class InstanceBuffer
{
    private Matrix4x4[] items = new Matrix4x4[64];
    private float[] keys = new float[64];
    private int count;

    public int Count => count;

    public ReadOnlySpan<Matrix4x4> Items => items.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds an instance; <paramref name="sortKey"/> orders it for <see cref="SortAscending"/>.</summary>
    public void Add(in Matrix4x4 instance, float sortKey = 0f)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = instance;
        keys[count] = sortKey;
        count++;
    }

    /// <summary>Orders the instances by their keys, smallest first (in place, allocating nothing).</summary>
    public void SortAscending() => Array.Sort(keys, items, 0, count);

    /// <summary>Draws every instance in one call; returns the triangles sent.</summary>
    public unsafe int Draw(Mesh mesh, Raylib_cs.Material material)
    {
        if (count == 0)
            return 0;
        fixed (Matrix4x4* first = items)
            Raylib.DrawMeshInstanced(mesh, material, first, count);
        return count * mesh.TriangleCount;
    }
}

using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Rendering.World;

/// <summary>
/// A flat four-cornered picture in OpenGL's space: corners at <see cref="Center"/> ± <see cref="HalfX"/>
/// ± <see cref="HalfY"/>. <see cref="Picture"/> tells the shader what to draw on it (for sprites:
/// the shape and how much of a progress arc).
/// </summary>
internal readonly record struct Quad(Vector3 Center, Vector3 HalfX, Vector3 HalfY, Vector2 Picture, GameColor Color);

/// <summary>
/// The quads of one frame (shadows, particles, sprites). Two triangles each are too few to be worth
/// an instance apiece: software GL pays per instance, so they are written into one vertex buffer
/// (<see cref="QuadBatch"/>) instead. Kept from frame to frame: steady frames allocate nothing.
/// </summary>
internal sealed class QuadList
{
    private Quad[] items = new Quad[64];
    private float[] keys = new float[64];
    private int count;

    public int Count => count;

    public ReadOnlySpan<Quad> Items => items.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds a quad; <paramref name="sortKey"/> orders it for <see cref="SortAscending"/>.</summary>
    public void Add(in Quad quad, float sortKey = 0f)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = quad;
        keys[count] = sortKey;
        count++;
    }

    /// <summary>Orders the quads by their keys, smallest first (in place, allocating nothing).</summary>
    public void SortAscending() => Array.Sort(keys, items, 0, count);
}

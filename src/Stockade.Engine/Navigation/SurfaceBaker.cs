using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Navigation;

/// <summary>What a bake needs to know: where the cells lie and which agent and layers it is for.</summary>
internal readonly record struct BakeSettings(
    GridLayout Layout, float AgentRadius, float AgentHeight, LayerMask WalkableLayers, LayerMask ObstacleLayers);

/// <summary>
/// Builds a <see cref="NavigationGrid"/> from the scene's static colliders, reading their analytic
/// shapes directly (the physics world is not needed, nor asked). A cell has ground where a walkable
/// collider lies under its centre; it is blocked where an obstacle reaches into the upright column an
/// agent standing there would fill, widened by the agent's radius, so the centre of an agent on a
/// walkable cell keeps its radius clear of every obstacle.
/// </summary>
internal static class SurfaceBaker
{
    /// <summary>Obstacles that rise no more than this above the ground are stepped over (kerbs, flat decals).</summary>
    public const float StepOverHeight = 0.1f;

    public static NavigationGrid Bake(Scene scene, BakeSettings settings)
    {
        var layout = settings.Layout;
        var heights = new float[layout.CellCount];
        Array.Fill(heights, float.NaN);
        var blocked = new bool[layout.CellCount];

        var colliders = scene.FindAll<Collider>();
        foreach (var collider in colliders)
        {
            if (IsStaticSolid(collider) && settings.WalkableLayers.Contains(collider.SceneObject.Layer))
                AddGround(ColliderVolume.Of(collider), layout, heights);
        }
        foreach (var collider in colliders)
        {
            if (IsStaticSolid(collider) && settings.ObstacleLayers.Contains(collider.SceneObject.Layer))
                CarveObstacle(ColliderVolume.Of(collider), settings, heights, blocked);
        }

        var walkable = new bool[layout.CellCount];
        for (var i = 0; i < walkable.Length; i++)
            walkable[i] = !float.IsNaN(heights[i]) && !blocked[i];
        return new NavigationGrid(layout, walkable, heights);
    }

    /// <summary>A switched-on, solid collider that no enabled rigid body on its object or a parent carries.</summary>
    public static bool IsStaticSolid(Collider collider)
    {
        if (!collider.IsActiveAndEnabled || collider.IsTrigger)
            return false;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is { Enabled: true })
                return false;
        }
        return true;
    }

    private static void AddGround(ColliderVolume volume, GridLayout layout, float[] heights)
    {
        var (min, max) = volume.Bounds;
        if (max.Y < layout.Bottom || min.Y > layout.Top)
            return;
        var (x0, z0, x1, z1) = CellsWithCentresIn(layout, min.X, min.Z, max.X, max.Z);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var center = layout.CenterOf(x, z);
                if (!volume.TryGetTop(center.X, center.Y, out var top) || top < layout.Bottom || top > layout.Top)
                    continue;
                var index = layout.Index(x, z);
                // The highest walkable top wins: a platform on the ground is what an agent stands on.
                if (float.IsNaN(heights[index]) || top > heights[index])
                    heights[index] = top;
            }
        }
    }

    private static void CarveObstacle(ColliderVolume volume, BakeSettings settings, float[] heights, bool[] blocked)
    {
        var layout = settings.Layout;
        var radius = settings.AgentRadius;
        var (min, max) = volume.Bounds;
        var (x0, z0, x1, z1) = CellsWithCentresIn(layout, min.X - radius, min.Z - radius, max.X + radius, max.Z + radius);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = layout.Index(x, z);
                var ground = heights[index];
                if (blocked[index] || float.IsNaN(ground))
                    continue;
                var bottom = ground + StepOverHeight;
                var top = ground + MathF.Max(settings.AgentHeight, StepOverHeight);
                if (max.Y < bottom || min.Y > top)
                    continue;
                var center = layout.CenterOf(x, z);
                if (volume.OverlapsColumn(center.X, center.Y, bottom, top, radius))
                    blocked[index] = true;
            }
        }
    }

    /// <summary>The range of cells whose centres lie inside a rectangle of the ground plane, clipped to the grid (empty when x0 &gt; x1).</summary>
    private static (int X0, int Z0, int X1, int Z1) CellsWithCentresIn(GridLayout layout, float minX, float minZ, float maxX, float maxZ)
    {
        var size = layout.CellSize;
        var x0 = Math.Max(0, (int)MathF.Ceiling((minX - layout.Origin.X) / size - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling((minZ - layout.Origin.Y) / size - 0.5f));
        var x1 = Math.Min(layout.Width - 1, (int)MathF.Floor((maxX - layout.Origin.X) / size - 0.5f));
        var z1 = Math.Min(layout.Depth - 1, (int)MathF.Floor((maxZ - layout.Origin.Y) / size - 0.5f));
        return (x0, z0, x1, z1);
    }
}

/*
 * Checks the geometry that LowPolyMeshes builds for each mesh kind and detail level, using the
 * vertex lists alone and no graphics device. Theory data names kinds and details as strings, and
 * Build parses them back into the enums. The tests then walk the positions three at a time to
 * check triangle counts, winding, normals, closed edges and extents. Inside gives the winding test
 * a reference point, and Key lets the edge test match corners despite rounding.
 */
using Stockade.Rendering.World;

namespace Stockade.Host.Tests;

public sealed class LowPolyMeshTests
{
    // Meshes are named in the data: the renderer's types are internal to it.
    public static TheoryData<string, string, int> TriangleCounts => new()
    {
        { "Box", "Full", 12 },
        { "Cylinder", "Full", 20 },
        { "Cone", "Full", 10 },
        { "Sphere", "Full", 36 },
        { "Tube", "Full", 12 },
        { "Dome", "Full", 18 },
        { "Plane", "Full", 2 },
        { "Box", "Far", 12 },
        { "Cylinder", "Far", 16 },
        { "Cone", "Far", 8 },
        { "Sphere", "Far", 20 },
        { "Tube", "Far", 10 },
        { "Dome", "Far", 5 },
        { "Plane", "Far", 2 },
    };

    /// <summary>
    /// The names come from the enum, so a new kind joins these theories by itself, while
    /// TriangleCounts needs its rows added by hand.
    /// </summary>
    public static TheoryData<string, string> AllMeshes() => InEveryDetail(Enum.GetNames<MeshKind>());

    /// <summary>
    /// Tube, Dome and Plane are left out because they have open rims, whose edges have no second
    /// triangle.
    /// </summary>
    public static TheoryData<string, string> ClosedSolids() => InEveryDetail("Box", "Cylinder", "Cone", "Sphere");

    /// <summary>
    /// Pairs every given kind with every detail level, so four kinds give four rows per level.
    /// </summary>
    private static TheoryData<string, string> InEveryDetail(params string[] kinds)
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in kinds)
        {
            foreach (var detail in Enum.GetNames<Detail>())
                data.Add(kind, detail);
        }
        return data;
    }

    private static MeshData Build(string kind, string detail) =>
        LowPolyMeshes.Build(Enum.Parse<MeshKind>(kind), Enum.Parse<Detail>(detail));

    [Theory]
    [MemberData(nameof(TriangleCounts))]
    public void Each_mesh_has_the_triangle_count_the_frame_budget_was_planned_with(string kind, string detail, int triangles)
    {
        var mesh = Build(kind, detail);

        Assert.Equal(triangles, mesh.TriangleCount);
        // Corners are not shared through an index list: a box of 12 triangles holds 36 positions,
        // with one normal for each.
        Assert.Equal(triangles * 3, mesh.Positions.Count);
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
    }

    [Fact]
    public void A_capsule_is_a_tube_and_two_domes_of_48_triangles_in_full_detail()
    {
        // 12 for the tube and 18 for each dome give 48. The far meshes would give 10 + 2 × 5 = 20,
        // so this also holds the default detail to the full one.
        var capsule = LowPolyMeshes.Build(MeshKind.Tube).TriangleCount + 2 * LowPolyMeshes.Build(MeshKind.Dome).TriangleCount;

        Assert.Equal(48, capsule);
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_triangle_winds_counter_clockwise_seen_from_outside_so_culling_keeps_it(string kind, string detail)
    {
        var mesh = Build(kind, detail);

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[t * 3];
            var b = mesh.Positions[t * 3 + 1];
            var c = mesh.Positions[t * 3 + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise. A
            // triangle without area gives zero and fails the checks below as well.
            var winding = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(winding, centroid - Inside(Enum.Parse<MeshKind>(kind), centroid)) > 0,
                $"{kind} ({detail}) triangle {t} faces inwards");
            Assert.True(Vector3.Dot(winding, mesh.Normals[t * 3]) > 0, $"{kind} ({detail}) triangle {t} has its normal reversed");
            Assert.Equal(1f, mesh.Normals[t * 3].Length(), 4);
        }
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_have_no_holes_every_edge_is_shared_by_two_triangles_running_opposite_ways(string kind, string detail)
    {
        var mesh = Build(kind, detail);
        // Edges are kept with their direction, so A to B and B to A are two entries.
        var edges = new Dictionary<(Key From, Key To), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            for (var corner = 0; corner < 3; corner++)
            {
                // The remainder closes the triangle: after corner 2 comes corner 0.
                var edge = (Key.Of(mesh.Positions[t * 3 + corner]), Key.Of(mesh.Positions[t * 3 + (corner + 1) % 3]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // The same edge twice in one direction would mean a doubled triangle or a neighbour
            // wound the wrong way.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{kind} ({detail}): the edge {from} → {to} has no neighbour");
        }
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Meshes_fill_the_unit_box_they_are_scaled_from(string kind, string detail)
    {
        var mesh = Build(kind, detail);
        // The extremes start inside out, so the first position replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Round shapes reach ±0.5 across their flats or their corners, never beyond.
        var (low, high) = kind switch
        {
            "Dome" => (0f, 1f),
            "Plane" => (0f, 0f),
            _ => (-0.5f, 0.5f),
        };
        Assert.Equal(low, min.Y, 4);
        Assert.Equal(high, max.Y, 4);
        // The range leaves room for rings whose corners miss an axis: a regular pentagon of radius
        // 0.5 with a corner on one side reaches about 0.405 on the other. The last 0.0001 is for
        // rounding.
        Assert.InRange(max.X, 0.4f, 0.5001f);
        Assert.InRange(-min.X, 0.4f, 0.5001f);
        Assert.InRange(max.Z, 0.4f, 0.5001f);
        Assert.InRange(-min.Z, 0.4f, 0.5001f);
    }

    /// <summary>A point inside the shape that every face of it looks away from.</summary>
    private static Vector3 Inside(MeshKind kind, Vector3 near) => kind switch
    {
        // Open shapes: outward from their axis, and the plane faces up.
        MeshKind.Tube => new Vector3(0, near.Y, 0),
        MeshKind.Plane => new Vector3(near.X, -1, near.Z),
        MeshKind.Dome => new Vector3(0, 0.001f, 0),
        _ => Vector3.Zero,
    };

    /// <summary>A corner rounded enough that the same corner computed twice is one key.</summary>
    private readonly record struct Key(int X, int Y, int Z)
    {
        /// <summary>
        /// Rounds to steps of 0.0001, so 0.5 and 0.50001 both become 5000.
        /// </summary>
        public static Key Of(Vector3 p) =>
            new((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }
}

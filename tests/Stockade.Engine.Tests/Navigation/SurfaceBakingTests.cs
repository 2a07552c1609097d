/*
 * Checks which cells a navigation surface bakes as walkable, and at what height. The cell and
 * height theories open a fresh TestLevel, let the case's delegate add shapes, and only then query
 * the level's navigation. That order matters: shapes added before the first query are part of the
 * answer, while later ones stay unseen until Surface.Rebake runs. The shape-top theory skips the
 * level and asks ColliderVolume directly for the highest point on a vertical line. The private
 * helpers at the end build the shapes that TestLevel.Box cannot.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Navigation;
using Stockade.Engine.Physics;

namespace Stockade.Engine.Tests.Navigation;

public class SurfaceBakingTests
{
    /// <summary>Something put into an open level, a point to probe and whether an agent's centre may stand there.</summary>
    public static TheoryData<string, Action<TestLevel>, Vector3, bool> CellCases => new()
    {
        { "open ground", _ => { }, new Vector3(3, 0, 3), true },
        { "outside the ground", _ => { }, new Vector3(12, 0, 0), false },
        { "inside a wall", l => l.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2)), new Vector3(0.5f, 0, 0.5f), false },
        // The agent's radius (0.4) widens the wall: 0.3 past its face is still blocked, 0.6 past it is not.
        { "within the agent's radius of a wall", l => l.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2)), new Vector3(1.3f, 0, 0.25f), false },
        { "beyond the agent's radius of a wall", l => l.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2)), new Vector3(1.75f, 0, 0.25f), true },
        // Turned 45°, a 2 × 2 box covers a diamond: its old corner at (1, 1) is now open ground...
        { "where a turned box's corner would be unturned", l => l.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2), yaw: 45), new Vector3(1.25f, 0, 1.25f), true },
        // ...and its corner now reaches 1.41 along X, where the unturned box would leave the cell at 1.75 open.
        { "where a turned box's corner is", l => l.Box("Wall", new Vector3(0, 1, 0.25f), new Vector3(2, 2, 2), yaw: 45), new Vector3(1.6f, 0, 0.25f), false },
        { "where an unturned box leaves room", l => l.Box("Wall", new Vector3(0, 1, 0.25f), new Vector3(2, 2, 2)), new Vector3(1.6f, 0, 0.25f), true },
        { "beside a sphere", l => Sphere(l, new Vector3(0, 0.5f, 0), 1), new Vector3(1.25f, 0, 0.25f), false },
        { "clear of a sphere", l => Sphere(l, new Vector3(0, 0.5f, 0), 1), new Vector3(1.75f, 0, 0.25f), true },
        { "beside a capsule", l => Capsule(l, new Vector3(0, 1, 0), 0.5f, 2), new Vector3(0.75f, 0, 0.25f), false },
        { "clear of a capsule", l => Capsule(l, new Vector3(0, 1, 0), 0.5f, 2), new Vector3(1.25f, 0, 0.25f), true },
        { "under a wall higher than the agent", l => l.Box("Roof", new Vector3(0, 3, 0), new Vector3(2, 0.5f, 2)), new Vector3(0.25f, 0, 0.25f), true },
        { "beside a kerb lower than a step", l => l.Box("Kerb", new Vector3(0, 0.025f, 0), new Vector3(2, 0.05f, 2)), new Vector3(1.25f, 0, 0.25f), true },
        { "in a trigger", l => l.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).IsTrigger = true, new Vector3(0.25f, 0, 0.25f), true },
        { "in a switched-off collider", l => l.Box("Gone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).Enabled = false, new Vector3(0.25f, 0, 0.25f), true },
        { "in a wall on another layer", l => l.Box("Fence", new Vector3(0, 1, 0), new Vector3(2, 2, 2), layer: 5), new Vector3(0.25f, 0, 0.25f), true },
        { "in a box carried by a rigid body on its parent", l => Carried(l), new Vector3(0.25f, 0, 0.25f), true },
        { "in a box whose parent's rigid body is switched off", l => Carried(l).Enabled = false, new Vector3(0.25f, 0, 0.25f), false },
    };

    /// <summary>
    /// Obstacles are widened by the agent's radius of 0.4 before a cell is judged. The sphere of
    /// radius 1 therefore blocks out to 1.4 and the capsule of radius 0.5 out to 0.9, which is why
    /// the capsule's probes at 0.75 and 1.25 fall on different sides. The turned box reaches 1.41 +
    /// 0.4 = 1.81 and so covers the cell centre at 1.75.
    /// </summary>
    [Theory]
    [MemberData(nameof(CellCases))]
    public void A_cell_is_walkable_on_ground_and_away_from_static_obstacles(string place, Action<TestLevel> build, Vector3 probe, bool walkable)
    {
        var level = TestLevel.Open();
        // Must run before the first navigation query, or the added shapes would be missing from
        // the bake.
        build(level);

        Assert.True(walkable == level.Navigation.IsWalkable(probe), place);
    }

    /// <summary>
    /// Every probe sits at height 5 while the expected tops lie between 0 and about 2.22, so the
    /// returned Y has to come from the cell and not from the probe. The platform's top is 0.25 +
    /// 0.5 / 2 = 0.5. The crate has the same shape, but its layer 5 is neither walkable nor an
    /// obstacle, so the ground under it still answers with 0.
    /// </summary>
    public static TheoryData<string, Action<TestLevel>, Vector3, float> HeightCases => new()
    {
        { "flat ground", _ => { }, new Vector3(2, 5, 2), 0f },
        { "a platform on the ground", l => l.Box("Platform", new Vector3(2, 0.25f, 2), new Vector3(3, 0.5f, 3), TestLevel.GroundLayer), new Vector3(2, 5, 2), 0.5f },
        { "a ramp tilted 30° about X", l => Ramp(l), new Vector3(0.25f, 5, 1.25f), 1.5f + 1.25f * MathF.Tan(MathF.PI / 6) },
        { "a platform on a layer that is not ground", l => l.Box("Crate", new Vector3(2, 0.25f, 2), new Vector3(3, 0.5f, 3), layer: 5), new Vector3(2, 5, 2), 0f },
    };

    [Theory]
    [MemberData(nameof(HeightCases))]
    public void A_cell_stands_on_the_highest_walkable_top_under_its_centre(string place, Action<TestLevel> build, Vector3 probe, float height)
    {
        var level = TestLevel.Open();
        build(level);

        // The search has to succeed before its point means anything, so a miss fails here under
        // the case's name.
        Assert.True(level.Navigation.TryFindNearestPoint(probe, 1, out var point), place);
        Assert.True(MathF.Abs(height - point.Y) < 1e-3f, $"{place}: expected {height}, got {point.Y}");
    }

    /// <summary>
    /// The capsule's height of 3 includes its round ends, leaving a core line of half-length 1.
    /// Upright at x = 0.3 the top is 1 + √(0.25 − 0.09) = 1.4. Lying down, x = 1.3 is 0.3 past the
    /// end of the core line, so the end cap gives √(0.25 − 0.09) = 0.4, and x = 1.6 is beyond the
    /// tip at 1.5. The sphere gives 1 + √(1 − 0.36) = 1.8.
    /// </summary>
    public static TheoryData<string, float, float, float?> TopCases => new()
    {
        // shape, x, z, top (none where the vertical line misses the shape)
        { "upright box", 0.5f, 0.5f, 2f },
        { "upright box", 1.5f, 0, null },
        { "box tilted 45° about Z", 0, 0, MathF.Sqrt(2) },
        { "box tilted 45° about Z", 0.5f, 0, MathF.Sqrt(2) - 0.5f },
        { "sphere", 0.6f, 0, 1.8f },
        { "upright capsule", 0.3f, 0, 1.4f },
        { "capsule lying along X", 0.8f, 0.3f, 0.4f },
        { "capsule lying along X", 1.3f, 0, 0.4f },
        { "capsule lying along X", 1.6f, 0, null },
    };

    [Theory]
    [MemberData(nameof(TopCases))]
    public void A_shape_top_is_its_highest_point_on_the_vertical_line(string shape, float x, float z, float? top)
    {
        // A shape name without an arm of its own becomes the lying capsule, so a new name in
        // TopCases needs a new arm here.
        var volume = shape switch
        {
            "upright box" => ColliderVolume.Box(new Vector3(0, 1, 0), Quaternion.Identity, new Vector3(2, 2, 2)),
            "box tilted 45° about Z" => ColliderVolume.Box(Vector3.Zero, Rotation.Euler(0, 0, 45), new Vector3(2, 2, 2)),
            "sphere" => ColliderVolume.Sphere(new Vector3(0, 1, 0), 1),
            "upright capsule" => ColliderVolume.Capsule(Vector3.Zero, Quaternion.Identity, 0.5f, 3),
            _ => ColliderVolume.Capsule(Vector3.Zero, Rotation.Euler(0, 0, 90), 0.5f, 3),
        };

        var found = volume.TryGetTop(x, z, out var y);

        // Hit or miss is compared first; y is looked at only where a top is expected.
        Assert.True(found == top.HasValue, shape);
        if (top is { } expected)
            Assert.True(MathF.Abs(expected - y) < 1e-4f, $"{shape} at ({x}, {z}): expected {expected}, got {y}");
    }

    [Fact]
    public void A_rebake_takes_in_a_wall_added_after_the_first_bake()
    {
        var level = TestLevel.Open();
        var probe = new Vector3(0.25f, 0, 0.25f);
        // This query comes before the wall exists, so the bake it reads is of open ground.
        var before = level.Navigation.IsWalkable(probe);
        level.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // Still walkable although the probe is now inside the wall, which covers −1 to 1 on X and
        // Z: adding a collider does not refresh a finished bake.
        var stale = level.Navigation.IsWalkable(probe);

        level.Surface.Rebake();

        Assert.Equal((true, true, false), (before, stale, level.Navigation.IsWalkable(probe)));
    }

    /// <summary>
    /// Puts the ball on the wall layer, the one layer the surface treats as an obstacle.
    /// </summary>
    private static void Sphere(TestLevel level, Vector3 center, float radius)
    {
        var sphere = level.Scene.CreateObject("Ball");
        sphere.Layer = TestLevel.WallLayer;
        sphere.Transform.Position = center;
        sphere.AddComponent<SphereCollider>().Radius = radius;
    }

    private static void Capsule(TestLevel level, Vector3 center, float radius, float height)
    {
        var post = level.Scene.CreateObject("Post");
        post.Layer = TestLevel.WallLayer;
        post.Transform.Position = center;
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
    }

    /// <summary>
    /// Splits body and shape over two objects: the rigid body sits on the parent and the box on its
    /// child. While the body is enabled the box counts as moving and is left out of the bake. The
    /// body is returned so that a case can switch it off, which turns the same box into a static
    /// obstacle.
    /// </summary>
    private static Rigidbody Carried(TestLevel level)
    {
        var cart = level.Scene.CreateObject("Cart");
        var body = cart.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var load = level.Scene.CreateObject("Load", cart.Transform);
        // The layer belongs on the child, since that is the object holding the collider.
        load.Layer = TestLevel.WallLayer;
        load.Transform.Position = new Vector3(0, 1, 0);
        load.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return body;
    }

    /// <summary>A thin 4 × 4 ground slab through height 1.5, tilted 30° about X so that it rises towards +Z.</summary>
    private static void Ramp(TestLevel level)
    {
        var ramp = level.Scene.CreateObject("Ramp");
        ramp.Layer = TestLevel.GroundLayer;
        ramp.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), Rotation.Euler(-30, 0, 0));
        // The expected height is worked out for the slab's middle plane. At this thickness the
        // real top lies only 0.00005 / cos 30° ≈ 0.00006 higher, well inside the test's tolerance
        // of 0.001.
        ramp.AddComponent<BoxCollider>().Size = new Vector3(4, 0.0001f, 4);
    }
}

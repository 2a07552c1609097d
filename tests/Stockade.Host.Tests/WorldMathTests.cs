using Stockade.Rendering;
using Stockade.Rendering.World;
using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Host.Tests;

/// <summary>The renderer's arithmetic: instance matrices, the view's planes, bounding spheres, capsule parts.</summary>
public sealed class WorldMathTests
{
    private static readonly Matrix4x4 Turned =
        Matrix4x4.CreateScale(2f, 0.5f, 3f) *
        Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) *
        Matrix4x4.CreateTranslation(4f, 1f, -6f);

    /// <summary>What raylib's shader does with an instance matrix: column-major, times (p, 1), the colour row reset.</summary>
    private static Vector3 AsShaderDoes(Matrix4x4 instance, Vector3 glPoint)
    {
        var model = instance with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 };
        var p = Vector4.Transform(new Vector4(glPoint, 1), Matrix4x4.Transpose(model));
        return new Vector3(p.X, p.Y, p.Z);
    }

    [Fact]
    public void An_instance_matrix_is_the_mirrored_model_matrix_with_the_colour_in_its_spare_row()
    {
        var color = new GameColor(0.1f, 0.2f, 0.3f, 0.4f);

        var instance = GlSpace.Instance(Turned, color);

        var model = GlSpace.Model(Turned);
        Assert.Equal(model with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 }, instance with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 });
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (instance.M41, instance.M42, instance.M43, instance.M44));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 0.5f)]
    [InlineData(-1f, 2f, 3f)]
    public void An_instance_puts_a_mesh_point_where_the_world_matrix_puts_it_seen_in_mirrored_space(float x, float y, float z)
    {
        var local = new Vector3(x, y, z);

        var drawn = AsShaderDoes(GlSpace.Instance(Turned, GameColor.White), GlSpace.Point(local));

        var expected = GlSpace.Point(Vector3.Transform(local, Turned));
        Assert.Equal(expected.X, drawn.X, 4);
        Assert.Equal(expected.Y, drawn.Y, 4);
        Assert.Equal(expected.Z, drawn.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0f, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)] // behind, but reaching past the eye into the view
    [InlineData(0f, 0f, 600f, 0f, false)] // beyond the far plane
    [InlineData(0f, 0f, 0.1f, 0f, false)] // nearer than the near plane
    [InlineData(30f, 0f, 10f, 0f, false)] // far off to the right
    [InlineData(-30f, 0f, 10f, 0f, false)] // far off to the left
    [InlineData(0f, 20f, 10f, 0f, false)] // far above
    [InlineData(0f, 5f, 10f, 1.5f, true)] // just above the top edge, but big enough to reach into it
    [InlineData(5f, 0f, 10f, 0f, true)] // within the width of a 16:9 view, though beyond its height
    public void The_frustum_keeps_what_reaches_into_the_view_and_drops_what_lies_wholly_outside(
        float x, float y, float z, float radius, bool seen)
    {
        // A camera at the origin looking along +Z, 40° high, 16:9.
        var frustum = Frustum.Perspective(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 40f, 16f / 9f, 0.3f, 500f);

        Assert.Equal(seen, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_camera_looking_down_sees_the_ground_under_it_and_not_the_sky()
    {
        var down = Vector3.Normalize(new Vector3(0, -20, 16));
        var up = Vector3.Normalize(new Vector3(0, 16, 20));
        var frustum = Frustum.Perspective(new Vector3(0, 20, -16), down, up, 40f, 16f / 9f, 0.3f, 500f);

        Assert.True(frustum.Intersects(Vector3.Zero, 0.5f));
        Assert.False(frustum.Intersects(new Vector3(0, 60, -16), 0.5f));
        Assert.False(frustum.Intersects(new Vector3(0, 0, -40), 0.5f));
    }

    public static TheoryData<string, Matrix4x4> BoundedMatrices => new()
    {
        { "identity", Matrix4x4.Identity },
        { "scaled", Matrix4x4.CreateScale(4, 0.2f, 1) },
        { "turned and scaled", Turned },
        { "sheared by a turned parent's uneven scale", Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateScale(3, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundedMatrices))]
    public void The_bounding_sphere_holds_every_corner_of_the_unit_box(string what, Matrix4x4 world)
    {
        var radius = PrimitiveParts.BoundingRadius(world);

        foreach (var corner in Corners())
        {
            var distance = Vector3.Distance(Vector3.Transform(corner, world), world.Translation);
            Assert.True(distance <= radius + 1e-4f, $"{what}: a corner is {distance} away, the radius {radius}");
        }
    }

    [Fact]
    public void The_bounding_sphere_of_a_turned_box_is_exactly_half_its_diagonal()
    {
        var radius = PrimitiveParts.BoundingRadius(Turned);

        Assert.Equal(0.5f * new Vector3(2f, 0.5f, 3f).Length(), radius, 4);
    }

    [Fact]
    public void Scaling_and_moving_written_out_matches_the_matrix_product_it_replaces()
    {
        var scale = new Vector3(0.8f, 1.8f, 0.6f);
        var move = new Vector3(0.1f, 0.45f, -0.2f);

        var written = PrimitiveParts.ScaledAndMoved(scale, move, Turned);

        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(move) * Turned;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                Assert.Equal(product[row, column], written[row, column], 4);
        }
    }

    [Theory]
    [InlineData(0.8f, 1.8f, 0.8f, true, 1.0f, 0.4f)] // upright: a tube between two half spheres
    [InlineData(1.0f, 1.0f, 1.0f, false, 0f, 0.5f)] // as high as wide: a sphere in two halves
    [InlineData(1.0f, 0.6f, 1.0f, false, 0f, 0.3f)] // lower than wide: flattened halves
    public void A_capsule_is_its_full_height_with_caps_half_its_width_high(
        float width, float height, float depth, bool hasTube, float tubeHeight, float capHeight)
    {
        var size = new Vector3(width, height, depth);

        var tube = PrimitiveParts.Capsule(size, Matrix4x4.Identity, out var body, out var top, out var bottom);

        Assert.Equal(hasTube, tube);
        if (hasTube)
            Assert.Equal(tubeHeight, body.M22, 4);
        // The domes' meshes stand on y = 0 and are 1 high: their tops are the capsule's ends.
        Assert.Equal(height / 2, Vector3.Transform(Vector3.UnitY, top).Y, 4);
        Assert.Equal(-height / 2, Vector3.Transform(Vector3.UnitY, bottom).Y, 4);
        Assert.Equal(height / 2 - capHeight, top.M42, 4);
        Assert.Equal(width, top.M11, 4);
        Assert.Equal(depth, MathF.Abs(bottom.M33), 4);
    }

    [Fact]
    public void The_lower_cap_is_turned_over_not_mirrored_so_its_outside_still_faces_out()
    {
        PrimitiveParts.Capsule(new Vector3(0.8f, 1.8f, 0.8f), Turned, out _, out _, out var bottom);

        // A mirror (negative determinant) would reverse the winding and culling would hide the cap's outside.
        Assert.True(bottom.GetDeterminant() > 0);
    }

    [Theory]
    [InlineData(false, 0.9f, 0.3f, 0.1f)]
    [InlineData(true, 0.4566f, 0.4566f, 0.4566f)]
    public void A_grayscale_material_draws_in_the_grey_of_its_brightness(bool grayscale, float r, float g, float b)
    {
        var shade = PrimitiveParts.Shade(new GameColor(0.9f, 0.3f, 0.1f, 0.5f), grayscale);

        Assert.Equal(r, shade.R, 3);
        Assert.Equal(g, shade.G, 3);
        Assert.Equal(b, shade.B, 3);
        Assert.Equal(0.5f, shade.A);
    }

    private static IEnumerable<Vector3> Corners()
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
    }
}

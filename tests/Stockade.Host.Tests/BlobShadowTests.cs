/*
 * Checks where a blob shadow lies, how large and how dark it is, and when there is none. Each test
 * builds one object through the Shadow helper and asks TryGetFootprint for the centre, radius and
 * opacity; a false result means that nothing is to be drawn. No frame is run, so the footprint has
 * to follow from the current transform and fields alone.
 */
using Stockade.Engine.Rendering;

namespace Stockade.Host.Tests;

public sealed class BlobShadowTests
{
    /// <summary>
    /// The defaults give a half-unit shadow on ground at zero that is gone at height 4, so a test
    /// names only what it varies.
    /// </summary>
    private static BlobShadow Shadow(Vector3 position, float radius = 0.5f, float opacity = 0.4f, float ground = 0f,
        float fadeHeight = 4f, float scale = 1f)
    {
        var scene = new GameEngine(seed: 1).LoadEmptyScene("Shadows");
        var o = scene.CreateObject("Thing");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        return o.AddComponent<BlobShadow>()
            .Set("radius", radius).Set("opacity", opacity).Set("groundHeight", ground).Set("fadeHeight", fadeHeight);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.4f)] // on the ground: as authored
    [InlineData(1f, 0.45f, 0.3f)] // a quarter of the fade height up: a quarter fainter, a tenth smaller
    [InlineData(2f, 0.4f, 0.2f)] // half way
    public void The_shadow_fades_and_shrinks_as_its_object_rises(float height, float radius, float opacity)
    {
        var shadow = Shadow(new Vector3(3, height, -2));

        Assert.True(shadow.TryGetFootprint(out var center, out var currentRadius, out var currentOpacity));
        Assert.Equal(new Vector3(3, 0, -2), center);
        // The rows fit a radius factor of 1 - 0.4 × height / fadeHeight and an opacity factor of 1
        // - height / fadeHeight. At height 2 that is 0.5 × 0.8 = 0.4 and 0.4 × 0.5 = 0.2.
        Assert.Equal(radius, currentRadius, 4);
        Assert.Equal(opacity, currentOpacity, 4);
    }

    /// <summary>
    /// The fade height itself counts as out of reach, since the opacity has fallen to zero there.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(9f)]
    public void At_or_above_the_fade_height_there_is_no_shadow(float height)
    {
        Assert.False(Shadow(new Vector3(0, height, 0)).TryGetFootprint(out _, out _, out _));
    }

    [Fact]
    public void A_shadow_with_no_fade_height_stays_however_high_its_object_goes()
    {
        // Zero turns fading off; it must not be used as a divisor or read as a shadow that fades
        // at once.
        var shadow = Shadow(new Vector3(0, 50, 0), fadeHeight: 0f);

        Assert.True(shadow.TryGetFootprint(out _, out var radius, out var opacity));
        Assert.Equal((0.5f, 0.4f), (radius, opacity));
    }

    [Fact]
    public void The_shadow_lies_on_its_own_ground_and_fades_with_the_height_above_that()
    {
        var shadow = Shadow(new Vector3(1, 3, 1), ground: 2f);

        Assert.True(shadow.TryGetFootprint(out var center, out _, out var opacity));
        Assert.Equal(2f, center.Y);
        // The object is 1 above its ground, so the opacity is 0.4 × 0.75 = 0.3. Measuring from
        // world zero would give 0.1.
        Assert.Equal(0.3f, opacity, 4);
    }

    [Fact]
    public void An_object_under_its_ground_casts_no_shadow_on_it()
    {
        // Below the ground needs a case of its own: at height -1 the fade rule alone would give
        // 0.4 × 1.25 = 0.5, darker than authored.
        Assert.False(Shadow(new Vector3(0, -1, 0)).TryGetFootprint(out _, out _, out _));
    }

    [Fact]
    public void A_scaled_object_casts_a_shadow_scaled_with_it()
    {
        var shadow = Shadow(Vector3.Zero, scale: 2f);

        Assert.True(shadow.TryGetFootprint(out _, out var radius, out _));
        // The authored radius of 0.5 times the object's scale of 2.
        Assert.Equal(1f, radius, 4);
    }

    [Fact]
    public void The_offset_moves_the_disc_in_the_objects_own_axes_but_not_off_the_ground()
    {
        var shadow = Shadow(new Vector3(5, 0, 5));
        shadow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        shadow.Offset = new Vector3(0, 1, 2);

        Assert.True(shadow.TryGetFootprint(out var center, out _, out var opacity));
        // A quarter turn about Y takes local +Z to world +X.
        Assert.Equal(7f, center.X, 4);
        // The offset's Y of 1 is dropped from the centre and does not count as height either; if
        // it did, the opacity below would be 0.3.
        Assert.Equal(0f, center.Y, 4);
        Assert.Equal(5f, center.Z, 4);
        Assert.Equal(0.4f, opacity, 4);
    }

    /// <summary>
    /// A negative radius is treated like zero, and either value alone is enough to suppress the
    /// shadow.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(-0.3f, 0.4f)]
    [InlineData(0.5f, 0f)]
    public void Nothing_is_drawn_for_a_shadow_without_radius_or_opacity(float radius, float opacity)
    {
        Assert.False(Shadow(Vector3.Zero, radius: radius, opacity: opacity).TryGetFootprint(out _, out _, out _));
    }
}

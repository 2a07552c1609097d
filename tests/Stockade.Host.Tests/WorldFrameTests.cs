/*
 * Builds small scenes in an engine and checks the lists a WorldFrame fills from them: solid and
 * see-through mesh instances, silhouettes, shadows, particles, sprites and glyphs. A test places
 * objects through the helpers, calls Gather, which views the scene through the one camera, and
 * then reads the frame. Particle tests also run an engine frame first, since particles have to be
 * emitted before they can be gathered. Positions are given in the game's space but read back in
 * the renderer's, where Z is mirrored, so expected values go through GlSpace or carry a negated Z.
 */
using Stockade.Engine.Effects;
using Stockade.Engine.Rendering;
using Stockade.Rendering;
using Stockade.Rendering.World;
using Camera = Stockade.Engine.Rendering.Camera;
using GameColor = Stockade.Engine.Mathematics.Color;

namespace Stockade.Host.Tests;

/// <summary>What a frame of the world gathers to draw, without a window: the renderer sends exactly this.</summary>
public sealed class WorldFrameTests
{
    private readonly GameEngine engine = new(seed: 1);
    private readonly Scene scene;
    private readonly Camera camera;
    private readonly WorldFrame frame = new();

    public WorldFrameTests()
    {
        scene = engine.LoadEmptyScene("World");
        // At the origin, looking along +Z.
        camera = scene.CreateObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Computed anew at each use, so a test may move or turn the camera up to the moment it
    /// gathers.
    /// </summary>
    private WorldView View => WorldView.Of(camera, 1280, 720);

    private void Gather() => frame.Gather(scene, View);

    /// <summary>
    /// Without further arguments this gives an opaque white shape one unit in size, which counts as
    /// solid. The renderer is returned so that a test can disable it, parent it or reach its
    /// object.
    /// </summary>
    private PrimitiveRenderer Primitive(PrimitiveShape shape, Vector3 position, GameColor? color = null, Vector3? size = null)
    {
        var o = scene.CreateObject(shape.ToString());
        o.Transform.Position = position;
        var renderer = o.AddComponent<PrimitiveRenderer>().Set("shape", shape).Set("size", size ?? Vector3.One);
        renderer.Material.Color = color ?? GameColor.White;
        return renderer;
    }

    /// <summary>
    /// Adds both levels of detail, so tests about what is drawn do not depend on how large it
    /// appears on screen.
    /// </summary>
    private int SolidCount(MeshKind kind) => frame.Solid(kind, Detail.Full).Count + frame.Solid(kind, Detail.Far).Count;

    [Theory]
    [InlineData(PrimitiveShape.Box, "Box")]
    [InlineData(PrimitiveShape.Cylinder, "Cylinder")]
    [InlineData(PrimitiveShape.Sphere, "Sphere")]
    [InlineData(PrimitiveShape.Cone, "Cone")]
    [InlineData(PrimitiveShape.Plane, "Plane")]
    public void Each_shape_in_view_becomes_one_instance_of_its_mesh(PrimitiveShape shape, string mesh)
    {
        var kind = Enum.Parse<MeshKind>(mesh);
        Primitive(shape, new Vector3(0, 0, 10));

        Gather();

        // Goes through the other mesh kinds too, so a shape that also left an instance in a wrong
        // list would fail.
        foreach (var other in Enum.GetValues<MeshKind>())
            Assert.Equal(other == kind ? 1 : 0, SolidCount(other));
        Assert.Equal(0, frame.Culled);
    }

    [Fact]
    public void A_capsule_is_sent_as_a_tube_and_two_domes()
    {
        // At 0.8 wide and 1.8 high, each dome takes 0.4 of the height and leaves a tube of 1.0, so
        // all three parts are needed.
        Primitive(PrimitiveShape.Capsule, new Vector3(0, 0, 10), size: new Vector3(0.8f, 1.8f, 0.8f));

        Gather();

        Assert.Equal(1, SolidCount(MeshKind.Tube));
        Assert.Equal(2, SolidCount(MeshKind.Dome));
    }

    [Fact]
    public void The_instance_carries_the_materials_colour_and_the_objects_place()
    {
        Primitive(PrimitiveShape.Box, new Vector3(1, 2, 10), new GameColor(0.2f, 0.4f, 0.6f));

        Gather();

        var instance = frame.Solid(MeshKind.Box).Items[0];
        // The bottom row of the matrix carries the colour. The material gave no alpha, and it
        // arrives as 1.
        Assert.Equal((0.2f, 0.4f, 0.6f, 1f), (instance.M41, instance.M42, instance.M43, instance.M44));
        // raylib's column-major translation, with Z mirrored.
        Assert.Equal((1f, 2f, -10f), (instance.M14, instance.M24, instance.M34));
    }

    [Theory]
    [InlineData(0f, 0f, -10f)] // behind the camera
    [InlineData(0f, 0f, 800f)] // past the far clip
    [InlineData(40f, 0f, 10f)] // off to the side
    public void What_the_camera_cannot_see_is_not_sent(float x, float y, float z)
    {
        Primitive(PrimitiveShape.Sphere, new Vector3(x, y, z));

        Gather();

        Assert.Equal(0, SolidCount(MeshKind.Sphere));
        Assert.Equal(1, frame.Culled);
    }

    /// <summary>
    /// At 10 m ahead the view reaches 10 × tan 22.5° × 16/9, about 7.4 m, to the side. The box
    /// spans 6 to 14 m, so its near end is visible although its centre is not; culling by the
    /// centre alone would lose it.
    /// </summary>
    [Fact]
    public void A_big_object_whose_centre_is_off_screen_but_whose_side_reaches_in_is_sent()
    {
        // 10 m off to the side, 10 m ahead: outside the 45° × 16:9 view, but 8 m wide.
        Primitive(PrimitiveShape.Box, new Vector3(10, 0, 10), size: new Vector3(8, 1, 1));

        Gather();

        Assert.Equal(1, SolidCount(MeshKind.Box));
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_their_children_are_not_drawn()
    {
        var hidden = Primitive(PrimitiveShape.Box, new Vector3(0, 0, 10));
        // This box stays active itself and must vanish because its parent is inactive. The one
        // made last covers the other case, a disabled renderer on an active object.
        Primitive(PrimitiveShape.Box, new Vector3(1, 0, 10)).Transform.SetParent(hidden.Transform);
        hidden.SceneObject.SetActive(false);
        Primitive(PrimitiveShape.Box, new Vector3(-1, 0, 10)).Enabled = false;

        Gather();

        Assert.Equal(0, SolidCount(MeshKind.Box));
    }

    [Fact]
    public void See_through_primitives_go_apart_from_solid_ones_and_are_drawn_farthest_first()
    {
        // Created at 5, 20 and 12, in neither rising nor falling order, so the expected order
        // cannot come about just from the order of creation.
        Primitive(PrimitiveShape.Box, new Vector3(0, 0, 5), GameColor.White.WithAlpha(0.5f));
        Primitive(PrimitiveShape.Box, new Vector3(0, 0, 20), GameColor.White.WithAlpha(0.5f));
        Primitive(PrimitiveShape.Box, new Vector3(0, 0, 12), GameColor.White.WithAlpha(0.5f));
        Primitive(PrimitiveShape.Box, new Vector3(0, 0, 8));

        Gather();
        var seeThrough = frame.SeeThrough(MeshKind.Box);
        // Blending needs the far boxes drawn before the near ones. With Z mirrored, the farthest
        // has the lowest M34, so -20 comes ahead of -12 and -5.
        seeThrough.SortAscending();

        Assert.Equal(1, frame.Solid(MeshKind.Box).Count);
        Assert.Equal([-20f, -12f, -5f], seeThrough.Items.ToArray().Select(m => m.M34));
    }

    [Fact]
    public void What_is_under_a_silhouette_is_also_sent_in_its_colour_and_nothing_beside_it_is()
    {
        var shown = new GameColor(0.7f, 0.9f, 1f, 0.5f);
        var body = Primitive(PrimitiveShape.Box, new Vector3(0, 0, 10), new GameColor(0.2f, 0.4f, 0.6f));
        body.SceneObject.AddComponent<Silhouette>().Color = shown;
        Primitive(PrimitiveShape.Sphere, new Vector3(1, 0, 10)).Transform.SetParent(body.Transform);
        Primitive(PrimitiveShape.Sphere, new Vector3(-1, 0, 10), GameColor.White.WithAlpha(0.5f)).Transform.SetParent(body.Transform);
        // Visited after the silhouetted object: its colour must not carry over.
        Primitive(PrimitiveShape.Cone, new Vector3(2, 0, 10));

        Gather();

        var silhouette = frame.SilhouetteOf(MeshKind.Box).Items[0];
        Assert.Equal((0.7f, 0.9f, 1f, 0.5f), (silhouette.M41, silhouette.M42, silhouette.M43, silhouette.M44));
        // The same box is kept a second time in its material's own colour, beside the instance
        // that carries the silhouette's.
        var again = frame.Silhouetted(MeshKind.Box).Items[0];
        Assert.Equal((0.2f, 0.4f, 0.6f, 1f), (again.M41, again.M42, again.M43, again.M44));
        // The solid child is silhouetted too; the see-through one and the later cone are not.
        Assert.Equal(1, frame.SilhouetteOf(MeshKind.Sphere).Count);
        Assert.Equal(0, frame.SilhouetteOf(MeshKind.Cone).Count);
        Assert.Equal(1, SolidCount(MeshKind.Cone));
    }

    [Fact]
    public void A_wholly_transparent_primitive_is_not_drawn_at_all()
    {
        Primitive(PrimitiveShape.Box, new Vector3(0, 0, 10), GameColor.Clear);

        Gather();

        // Both lists are counted, since a primitive with zero alpha must not slip from the solid
        // list into the see-through one.
        Assert.Equal(0, SolidCount(MeshKind.Box) + frame.SeeThrough(MeshKind.Box).Count);
    }

    /// <summary>
    /// With 720 pixels over a 45° view, a sphere one unit wide covers about 87 pixels at distance
    /// 10 and about 4 at distance 200.
    /// </summary>
    [Theory]
    [InlineData(10f, "Full")]
    [InlineData(200f, "Far")]
    public void Primitives_that_cover_only_a_few_pixels_are_drawn_with_fewer_sides(float distance, string expected)
    {
        var detail = Enum.Parse<Detail>(expected);
        Primitive(PrimitiveShape.Sphere, new Vector3(0, 0, distance));

        Gather();

        Assert.Equal(1, frame.Solid(MeshKind.Sphere, detail).Count);
    }

    [Fact]
    public void Without_reduced_detail_far_primitives_keep_every_side()
    {
        Primitive(PrimitiveShape.Sphere, new Vector3(0, 0, 200));

        // The distance that gives Far detail in the test above; the switched-off flag is the one
        // difference.
        frame.Gather(scene, View with { ReducesDetail = false });

        Assert.Equal(1, frame.Solid(MeshKind.Sphere, Detail.Full).Count);
    }

    [Fact]
    public void A_blob_shadow_lies_on_the_ground_under_its_object_just_above_it()
    {
        // A quarter turn about X points the camera straight down from a height of 10, so the
        // ground below the tree is in view.
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var o = scene.CreateObject("Tree");
        o.Transform.Position = new Vector3(2, 1, 3);
        o.AddComponent<BlobShadow>().Set("radius", 0.8f).Set("opacity", 0.5f).Set("fadeHeight", 4f);

        Gather();

        var quad = Assert.Single(frame.Shadows.Items.ToArray());
        // The shadow takes X and Z from the object but not its height of 1: it lies at ShadowLift
        // above the ground at y = 0.
        Assert.Equal(GlSpace.Point(new Vector3(2, WorldFrame.ShadowLift, 3)), quad.Center);
        // At height 1 of a fade height of 4, a quarter of the fade has happened: opacity 0.5 ×
        // 0.75 = 0.375. The radius has likewise lost a quarter of its full shrinkage.
        Assert.Equal(0.5f * 0.75f, quad.Color.A, 4);
        Assert.Equal(0.8f * (1 - BlobShadow.ShrinkAtFadeHeight / 4), quad.HalfX.Length(), 4);
        // Flat on the ground.
        Assert.Equal(0f, quad.HalfX.Y);
        Assert.Equal(0f, quad.HalfY.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_are_placed_in_the_world_whether_simulated_there_or_in_their_effect(bool inWorld)
    {
        var o = scene.CreateObject("Sparks");
        o.Transform.Position = new Vector3(1, 2, 10);
        o.AddComponent<ParticleEffect>()
            .Set("burst", 3).Set("rate", 0f).Set("speed", 0f).Set("size", 0.4f).Set("simulateInWorld", inWorld);
        // Emits the burst while the effect is still at its first place, so it has to run before
        // the move. With no rate and no speed, exactly three particles exist and stay where they
        // were born.
        engine.RunFrame(0.02f);
        // Moving the effect moves particles that live in its space, not ones that live in the world.
        o.Transform.Position = new Vector3(-1, 2, 10);

        Gather();

        // No frame runs after the move, so Gather itself must apply the effect's current place to
        // particles kept in its space.
        var expected = inWorld ? new Vector3(1, 2, 10) : new Vector3(-1, 2, 10);
        Assert.Equal(3, frame.Particles.Count);
        foreach (var quad in frame.Particles.Items)
        {
            Assert.Equal(GlSpace.Point(expected), quad.Center);
            Assert.Equal(0.2f, quad.HalfX.Length(), 4);
            Assert.Equal((float)BillboardPicture.SoftDot, quad.Picture.X);
        }
    }

    [Fact]
    public void Particles_face_the_camera()
    {
        // Turned away from the axes, so that quads with a fixed orientation would fail.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var o = scene.CreateObject("Sparks");
        o.Transform.Position = camera.Transform.Forward * 10;
        o.AddComponent<ParticleEffect>().Set("burst", 1).Set("rate", 0f).Set("speed", 0f);
        engine.RunFrame(0.02f);

        Gather();

        var quad = frame.Particles.Items[0];
        // The half axes span the quad, so their cross product is the side it shows. A dot product
        // of 1 demands that this side faces the camera; a quad turned its back would give -1.
        var normal = Vector3.Cross(quad.HalfX, quad.HalfY);
        var towardsCamera = GlSpace.Direction(-camera.Transform.Forward);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(normal), towardsCamera), 4);
    }

    [Theory]
    [InlineData(SpriteShape.Circle, "Circle")]
    [InlineData(SpriteShape.Square, "Square")]
    [InlineData(SpriteShape.Diamond, "Diamond")]
    [InlineData(SpriteShape.Triangle, "Triangle")]
    [InlineData(SpriteShape.Hexagon, "Hexagon")]
    public void A_sprite_is_drawn_as_its_shape_tinted_by_its_material(SpriteShape shape, string expected)
    {
        var picture = Enum.Parse<BillboardPicture>(expected);
        var renderer = Sprite(new Sprite { Shape = shape, Color = new GameColor(1f, 0.5f, 0.5f) });
        renderer.Material.Color = new GameColor(0.5f, 1f, 0.5f, 0.8f);

        Gather();

        var quad = Assert.Single(frame.Sprites.Items.ToArray());
        // X selects the picture and Y is the share of the disc to draw, 1 being the whole.
        Assert.Equal(new Vector2((float)picture, 1f), quad.Picture);
        // Sprite and material colours multiply channel by channel: blue is 0.5 × 0.5 = 0.25, and
        // alpha is 1 × 0.8.
        Assert.Equal(new GameColor(0.5f, 0.5f, 0.25f, 0.8f), quad.Color);
        // Size 2 × 1: half extents of 1 and 0.5.
        Assert.Equal(1f, quad.HalfX.Length(), 4);
        Assert.Equal(0.5f, quad.HalfY.Length(), 4);
    }

    /// <summary>
    /// The share drawn is (360 - degrees to go) / 360: 270 leaves 0.25 and 0 gives the full disc.
    /// At -140 the sum would pass 1, so it is held at 1.
    /// </summary>
    [Theory]
    [InlineData(270, 0.25f)]
    [InlineData(0, 1f)]
    [InlineData(-140, 1f)]
    public void A_material_arc_draws_the_part_of_a_disc_that_is_no_longer_to_go(int degreesToGo, float fraction)
    {
        // The sprite is a square on purpose: an arc on the material replaces the sprite's own
        // shape with the circle.
        var renderer = Sprite(new Sprite { Shape = SpriteShape.Square });
        renderer.Material.SetInt(WorldFrame.ArcProperty, degreesToGo);

        Gather();

        Assert.Equal(new Vector2((float)BillboardPicture.Circle, fraction), frame.Sprites.Items[0].Picture);
    }

    [Fact]
    public void An_arc_with_the_whole_circle_to_go_draws_nothing()
    {
        // The share drawn would be 0 here, and no quad is sent at all rather than an empty one.
        Sprite(new Sprite()).Material.SetInt(WorldFrame.ArcProperty, 360);

        Gather();

        Assert.Equal(0, frame.Sprites.Count);
    }

    [Fact]
    public void A_sprite_renderer_without_a_sprite_or_arc_draws_nothing()
    {
        Sprite(null);

        Gather();

        Assert.Equal(0, frame.Sprites.Count);
    }

    [Fact]
    public void A_sprites_glyph_is_queued_to_be_drawn_over_it()
    {
        Sprite(new Sprite { Glyph = "W" });
        // A second sprite with no glyph, which must add nothing to the queue.
        Sprite(new Sprite());

        Gather();

        var glyph = Assert.Single(frame.Glyphs);
        Assert.Equal("W", glyph.Glyph);
        Assert.Equal(1f, glyph.Height);
    }

    [Fact]
    public void A_steady_frame_gathers_without_allocating()
    {
        // Mixes the six shapes, makes every fourth one see-through and adds shadows, a glyph and
        // particles, so that the measured call passes through many of the gathering paths.
        for (var i = 0; i < 50; i++)
        {
            Primitive((PrimitiveShape)(i % 6), new Vector3(i % 10 - 5, 0, 10 + i / 10), GameColor.White.WithAlpha(i % 4 == 0 ? 0.5f : 1f));
            var o = scene.CreateObject("Shadowed");
            o.Transform.Position = new Vector3(i % 10 - 5, 0, 12);
            o.AddComponent<BlobShadow>();
        }
        Sprite(new Sprite { Glyph = "W" });
        scene.CreateObject("Sparks").AddComponent<ParticleEffect>().Set("burst", 20).Set("rate", 0f);
        engine.RunFrame(0.02f);
        // The first call may allocate, as the lists grow to the size of the scene; the measured
        // one has to reuse that room.
        Gather();

        // Counts this thread's allocations, so tests running on other threads do not disturb it.
        // Computing the View falls inside the measured stretch and must not allocate either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Gather();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Places a 2 × 1 sprite straight ahead of the camera, well in view, so that an empty list
    /// means the sprite was left out for its content and not culled. Null is a valid argument.
    /// </summary>
    private SpriteRenderer Sprite(Sprite? sprite)
    {
        var o = scene.CreateObject("Icon");
        o.Transform.Position = new Vector3(0, 0, 10);
        var renderer = o.AddComponent<SpriteRenderer>().Set("size", new Vector2(2, 1));
        renderer.Sprite = sprite;
        return renderer;
    }
}

/*
 * Checks how ColliderVolume sees a collider from above: which points it holds, how far it reaches
 * and whether it is switched on. The theory rows carry functions that build a shape, not the shape
 * itself, because a collider needs a scene and the rows exist before the theory method has loaded
 * one. Scale and turn of the object count towards the result, while the height of the point does
 * not.
 */
using Stockade.Engine.Physics;

namespace Stockade.Game.Tests.Model;

public class ColliderVolumeTests
{
    /// <summary>
    /// A positive margin shrinks the shape and a negative one grows it. The box is 4 by 2 from
    /// above, so its side lies at x = 2: a point at 1.9 is inside, but a margin of 0.2 moves the
    /// side to 1.8 and leaves it out, while a margin of -0.5 moves it to 2.5 and takes in 2.4.
    /// </summary>
    public static TheoryData<string, Func<Scene, Collider>, Vector3, float, bool> Points => new()
    {
        { "a point within a box's side", Box(new Vector3(4, 1, 2)), new Vector3(1.9f, 0, 0), 0f, true },
        { "a point nearer a box's side than the margin", Box(new Vector3(4, 1, 2)), new Vector3(1.9f, 0, 0), 0.2f, false },
        { "a point beyond a box's side but within a negative margin", Box(new Vector3(4, 1, 2)), new Vector3(2.4f, 0, 0.9f), -0.5f, true },
        { "a point within a box its object scales up", Box(new Vector3(4, 1, 2), scale: 2), new Vector3(3.9f, 0, 1.9f), 0f, true },
        { "a point along a turned box's long side", Box(new Vector3(4, 1, 2), turn: 90), new Vector3(0, 0, 1.9f), 0f, true },
        { "a point across a turned box's short side", Box(new Vector3(4, 1, 2), turn: 90), new Vector3(1.9f, 0, 0), 0f, false },
        { "a point far above a scaled sphere, within its reach over the ground", Sphere(1, scale: 3), new Vector3(2.9f, 5, 0), 0f, true },
        { "a point within a scaled sphere's reach less the margin", Sphere(1, scale: 3), new Vector3(2.9f, 0, 0), 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_volume_holds_a_point_seen_from_above_within_its_sides_less_the_margin(
        string scenario, Func<Scene, Collider> shape, Vector3 point, float margin, bool inside)
    {
        var scene = new GameEngine().LoadEmptyScene("Test");

        var volume = ColliderVolume.Of(shape(scene));

        Assert.True(inside == volume.Contains(point, margin), scenario);
    }

    [Fact]
    public void A_collider_reads_as_the_same_volume_every_time_and_reaches_as_far_as_its_shape()
    {
        var scene = new GameEngine().LoadEmptyScene("Test");
        var box = Box(new Vector3(4, 1, 2), scale: 2)(scene);

        var volume = ColliderVolume.Of(box);

        Assert.Same(volume, ColliderVolume.Of(box));
        // Scaled by 2, the half sizes are 4, 1 and 2. The reaches are the smaller and larger of
        // the two horizontal ones, so the half height of 1 is left out.
        Assert.Equal((2f, 4f), (volume.InnerReach, volume.OuterReach));
        Assert.True(volume.IsSwitchedOn);
        // The volume is kept per collider, so the switch has to be read live: the instance made
        // earlier must follow the change.
        box.Enabled = false;
        Assert.False(volume.IsSwitchedOn);
    }

    private static Func<Scene, Collider> Box(Vector3 size, float scale = 1, float turn = 0) => scene =>
    {
        var box = scene.CreateObject("Box").AddComponent<BoxCollider>();
        box.Size = size;
        box.Transform.LocalScale = new Vector3(scale);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180);
        return box;
    };

    private static Func<Scene, Collider> Sphere(float radius, float scale) => scene =>
    {
        var sphere = scene.CreateObject("Sphere").AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Transform.LocalScale = new Vector3(scale);
        return sphere;
    };
}

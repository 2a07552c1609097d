/*
 * Checks how transforms combine position, rotation and scale through parents, how they aim at a
 * target and how they find children by name. Objects are built directly, without an engine or
 * scene, because the maths needs neither. The expected values also fix the conventions: forward is
 * +Z, up is +Y, right is +X, angles are in degrees, and a positive turn about Y takes forward
 * towards +X.
 */
using Stockade.Engine.Mathematics;

namespace Stockade.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Rotations leave small float errors, so points count as equal within 0.0001. A NaN result
    /// fails, because comparing NaN with &lt; gives false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_by_its_parents_position_rotation_and_scale()
    {
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent);
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The order is scale, rotate, move: (0, 0, 1) becomes (0, 0, 2), the 90 degree turn makes
        // it (2, 0, 0), and the parent's position gives (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
        // Going back must undo the scale as well, otherwise the result would be (0, 0, 2).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_in_the_world()
    {
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 2, 3);
        // Reads the world position before the parent moves, so a value remembered from then would
        // show up below as (1, 2, 3) instead of (11, 2, 3).
        _ = child.Position;

        parent.Position = new Vector3(10, 0, 0);

        Near(new Vector3(11, 2, 3), child.Position);
    }

    /// <summary>
    /// When the pose is kept, x stays 3. Otherwise (3, 0, 0) is taken as a local position: the
    /// parent's half turn makes it (-3, 0, 0), and its position of 2 gives -1.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, -1f)]
    public void Changing_parent_keeps_the_world_pose_only_when_asked(bool keepWorldPose, float expectedX)
    {
        var child = new SceneObject("Child").Transform;
        child.Position = new Vector3(3, 0, 0);
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(2, 0, 0);
        parent.Rotation = Rotation.Euler(0, 180, 0);

        child.SetParent(parent, keepWorldPose);

        Near(new Vector3(expectedX, 0, 0), child.Position);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(root);

        // Allowing this would close a loop of parents, and a walk up the hierarchy would never
        // reach a root.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    /// <summary>
    /// The looker stands at the origin, so each target is also the direction to it. In the third
    /// case that direction is parallel to up, so the two cannot define a right axis, yet forward
    /// must still reach the target.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookAtCases => new()
    {
        // target, up, expected forward
        { new Vector3(0, 0, 5), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(5, 0, 0), Vector3.UnitY, Vector3.UnitX },
        { new Vector3(0, 5, 0), Vector3.UnitY, Vector3.UnitY },
        { new Vector3(-3, 0, -3), Vector3.UnitY, Vector3.Normalize(new Vector3(-1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void Look_at_turns_the_forward_axis_onto_the_target(Vector3 target, Vector3 up, Vector3 expectedForward)
    {
        var t = new SceneObject("Looker").Transform;

        t.LookAt(target, up);

        Near(expectedForward, t.Forward);
        // Forward alone leaves the roll open, so this and the next check require a proper set of
        // axes: up at a right angle to forward, and right equal to up × forward, as in Y × Z = X.
        Assert.True(MathF.Abs(Vector3.Dot(t.Forward, t.Up)) < 1e-4f);
        Near(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    [Fact]
    public void Looking_at_its_own_position_leaves_the_rotation_unchanged()
    {
        var t = new SceneObject("Looker").Transform;
        t.Rotation = Rotation.Euler(0, 30, 0);

        // The direction to its own position is zero. LookRotation turns a zero direction into the
        // identity, so LookAt has to keep the current 30 degrees itself.
        t.LookAt(t.Position);

        Assert.Equal(30f, Rotation.Angle(Quaternion.Identity, t.Rotation), 3);
    }

    [Fact]
    public void A_zero_look_direction_gives_the_identity_rotation() =>
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));

    /// <summary>
    /// The cut-off lies between these two lengths: 0.00001 already gives zero, while 0.00002 is
    /// still scaled up to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.00002f, 1f)]
    public void Vectors_too_short_to_have_a_direction_normalize_to_zero(float length, float expectedLength) =>
        Assert.Equal(expectedLength, VectorMath.Normalized(new Vector3(length, 0, 0)).Length(), 5);

    [Fact]
    public void Find_follows_child_names()
    {
        var root = new SceneObject("Root").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.SetParent(root);
        b.SetParent(a);

        // The path is relative and leaves out the starting transform's own name, whereas
        // HierarchyPath starts with a slash and includes the root. A name that is not found gives
        // null, not an exception.
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("A/C"));
        Assert.Equal("/Root/A/B", b.HierarchyPath());
    }
}

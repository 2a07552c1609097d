/*
 * Checks tweens of a transform's position, height, scale and rotation, and when a tween takes its
 * start, applies its end and calls back. The move cases share one placed target whose world and
 * local values differ, so a tween that worked in the wrong space would miss. Timing tests step the
 * world frame by frame: a tween reads its start on its first advance, not when it is made, and its
 * callback runs after the final value is set.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// The target sits at local (1, 2, 3) under a parent at (10, 5, 0) turned a quarter about the up
    /// axis, so at world (13, 7, -1): world and local values differ on every axis.
    /// </summary>
    private static (TweenScene World, Transform Target) Placed()
    {
        var world = new TweenScene();
        var parent = world.Create("Parent", new Vector3(10, 5, 0));
        // The quarter turn takes local z to world x and local x to world -z, so (1, 2, 3) becomes
        // (3, 2, -1) before the parent's position is added.
        parent.LocalRotation = Rotation.Euler(0, 90, 0);
        return (world, world.Create("Target", new Vector3(1, 2, 3), parent));
    }

    /// <summary>
    /// Holds, for each case, the tween to make, the value to read, and where that value starts and
    /// ends. The height cases read the full position, to show that x and z stay as they were.
    /// </summary>
    public static TheoryData<string, Func<Transform, ValueTween>, Func<Transform, Vector3>, Vector3, Vector3> MoveCases => new()
    {
        { "world position to a point", t => t.TweenPosition(new Vector3(5, 5, 5), 1), t => t.Position, new(13, 7, -1), new(5, 5, 5) },
        { "world position by an offset", t => t.TweenPosition(new Vector3(0, -0.7f, 0), 1).SetRelative(), t => t.Position, new(13, 7, -1), new(13, 6.3f, -1) },
        { "local position to a point", t => t.TweenLocalPosition(new Vector3(5, 5, 5), 1), t => t.LocalPosition, new(1, 2, 3), new(5, 5, 5) },
        { "local position by an offset", t => t.TweenLocalPosition(new Vector3(1, 1, 1), 1).SetRelative(), t => t.LocalPosition, new(1, 2, 3), new(2, 3, 4) },
        { "world height to a value", t => t.TweenHeight(1, 1), t => t.Position, new(13, 7, -1), new(13, 1, -1) },
        { "world height by an offset", t => t.TweenHeight(2, 1).SetRelative(), t => t.Position, new(13, 7, -1), new(13, 9, -1) },
        { "local height to a value", t => t.TweenLocalHeight(1, 1), t => t.LocalPosition, new(1, 2, 3), new(1, 1, 3) },
        { "local height by an offset", t => t.TweenLocalHeight(-2, 1).SetRelative(), t => t.LocalPosition, new(1, 2, 3), new(1, 0, 3) },
        { "scale to a vector", t => t.TweenLocalScale(new Vector3(2, 3, 4), 1), t => t.LocalScale, Vector3.One, new(2, 3, 4) },
        { "scale to a number", t => t.TweenLocalScale(0f, 1), t => t.LocalScale, Vector3.One, Vector3.Zero },
        { "scale by an offset", t => t.TweenLocalScale(new Vector3(1, 0, 0), 1).SetRelative(), t => t.LocalScale, Vector3.One, new(2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void A_move_passes_halfway_at_half_time_and_ends_on_its_end(string scenario,
        Func<Transform, ValueTween> tween, Func<Transform, Vector3> read, Vector3 start, Vector3 end)
    {
        var (world, target) = Placed();

        // Linear easing makes the halfway point the plain average of start and end. The default
        // ease would already be three quarters of the way there.
        tween(target).SetEase(Ease.Linear);
        world.Run(0.5f);
        var halfway = read(target);
        world.Run(0.5f);

        Assert.True(Vector3.Distance((start + end) / 2, halfway) < 1e-4f, $"{scenario}: halfway at {halfway}");
        Assert.True(Vector3.Distance(end, read(target)) < 1e-4f, $"{scenario}: ended at {read(target)}");
    }

    /// <summary>
    /// The target is moved to height 10 after the tween is made, and the tween must start from
    /// there. Its first advance already covers the full frame of 0.125 s, giving 10.125.
    /// </summary>
    [Fact]
    public void A_tween_takes_its_start_when_it_first_advances_in_the_frame_it_was_made()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenHeight(1, 1).SetRelative().SetEase(Ease.Linear);
        target.Position = new Vector3(0, 10, 0);
        world.Run(TweenScene.Frame);

        TweenScene.Near(10.125f, target.Position.Y);
        world.Run(1);
        TweenScene.Near(11f, target.Position.Y);
    }

    /// <summary>
    /// Both moves write the whole position, and the one made later is applied last. The x of 0 at
    /// the end shows that nothing of the first move's 5 is left, while the scale tween is not
    /// affected.
    /// </summary>
    [Fact]
    public void Where_two_tweens_set_the_same_value_the_later_one_wins_and_others_carry_on()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenPosition(new Vector3(5, 0, 0), 1);
        target.TweenPosition(new Vector3(0, 0, 8), 1).SetEase(Ease.Linear);
        target.TweenLocalScale(2f, 1).SetEase(Ease.Linear);
        world.Run(0.5f);
        TweenScene.Near(4f, target.Position.Z);
        TweenScene.Near(new Vector3(1.5f), target.LocalScale);
        world.Run(0.5f);

        Assert.Equal(new Vector3(0, 0, 8), target.Position);
    }

    /// <summary>
    /// A turn by 360 ends on the rotation it began with, so restarting makes no visible jump: 1.25
    /// s looks the same as 0.25 s. The ease must be linear, or the spin would slow down towards the
    /// end of each turn.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1, 0)]
    [InlineData(0.5f, 0, -1)]
    [InlineData(0.75f, -1, 0)]
    [InlineData(1f, 0, 1)]
    [InlineData(1.25f, 1, 0)]
    [InlineData(2.5f, 0, -1)]
    public void A_full_turn_repeated_without_end_is_a_steady_spin(float seconds, float forwardX, float forwardZ)
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenLocalRotation(360, 1).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        world.Run(seconds);

        TweenScene.Near(new Vector3(forwardX, 0, forwardZ), target.Forward, 1e-4f);
    }

    /// <summary>
    /// The 90 degrees are added to the rotation found at the start even without SetRelative, so the
    /// tilt of 30 is kept. Turning about the target's own tilted axis would end elsewhere.
    /// </summary>
    [Fact]
    public void A_turn_starts_from_the_rotation_it_finds_and_turns_about_the_parents_up_axis()
    {
        var world = new TweenScene();
        var target = world.Create();
        target.LocalRotation = Rotation.Euler(30, 0, 0);

        target.TweenLocalRotation(90, 1);
        world.Run(1);

        Assert.True(Rotation.Angle(Rotation.Euler(30, 90, 0), target.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_completion_callback_runs_once_after_the_final_value_is_applied()
    {
        var world = new TweenScene();
        var target = world.Create();
        var seen = new List<Vector3>();

        var tween = target.TweenPosition(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.OutBounce)
            .OnComplete(() => seen.Add(target.Position));
        // OutBounce first touches its end value about 0.36 of the way through, which has passed by
        // now. Reaching that value early must not count as completing.
        world.Run(0.375f);
        Assert.Empty(seen);
        world.Run(1);

        Assert.Equal([new Vector3(2, 0, 0)], seen);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The new tween is made while the tweens are being advanced, and it must wait for the next
    /// frame, so the landing position stays visible for one frame.
    /// </summary>
    [Fact]
    public void A_tween_made_inside_a_completion_callback_first_advances_in_the_next_frame()
    {
        var world = new TweenScene();
        var target = world.Create();
        ValueTween? landing = null;
        target.TweenPosition(new Vector3(0, -1, 0), 0.25f).SetRelative().OnComplete(() =>
            landing = target.TweenPosition(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear));

        world.Run(0.25f);
        Assert.NotNull(landing);
        Assert.False(landing.HasBegun);
        TweenScene.Near(new Vector3(0, -1, 0), target.Position);

        world.Run(TweenScene.Frame);
        // One frame is a quarter of the 0.5 s, so the target is a quarter of the way from (0, -1,
        // 0) to (4, 0, 0).
        TweenScene.Near(new Vector3(1, -0.75f, 0), target.Position);
        world.Run(0.375f);
        TweenScene.Near(new Vector3(4, 0, 0), target.Position);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_silently()
    {
        var world = new TweenScene();
        var target = world.Create();
        var completed = false;
        var tween = target.TweenPosition(new Vector3(4, 0, 0), 1).OnComplete(() => completed = true);
        world.Run(0.25f);

        world.Scene.Destroy(target.SceneObject);
        world.Run(0.25f);
        var stoppedAt = target.Position;
        world.Run(1);
        // Completing a tween that has already stopped must neither move the target nor run the
        // callback.
        tween.Kill(complete: true);

        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(stoppedAt, target.Position);
        Assert.Equal(0, world.Tweens.Count);
    }
}

/*
 * Checks where a looping tween stands at a given time and when, if ever, it completes. A restart
 * loop jumps back to the start values, a yoyo loop plays every second pass backwards, and a count
 * of -1 goes on without end.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

public class LoopTests
{
    /// <summary>A linear move from 0 to 4 along X over one second, with the given loops, after <paramref name="seconds"/>.</summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 0.5f, 2f)]
    [InlineData(3, LoopType.Restart, 1.25f, 1f)]
    [InlineData(3, LoopType.Restart, 2.75f, 3f)]
    [InlineData(3, LoopType.Restart, 5f, 4f)]
    [InlineData(2, LoopType.Yoyo, 0.75f, 3f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 3f)]
    [InlineData(2, LoopType.Yoyo, 3f, 0f)]
    [InlineData(-1, LoopType.Restart, 10.25f, 1f)]
    [InlineData(-1, LoopType.Yoyo, 11.25f, 3f)]
    public void A_looping_tween_plays_again_from_its_start_values(int loops, LoopType type, float seconds, float expectedX)
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenPosition(new Vector3(4, 0, 0), 1).SetEase(Ease.Linear).SetLoops(loops, type);
        // With Yoyo at 1.25 s the second pass has run back a quarter of the way, from 4 to 3,
        // while Restart is a quarter into a new pass, at 1. Once the loops are used up the value
        // stays: at 4 for three restarts, at 0 for two yoyo passes.
        world.Run(seconds);

        TweenScene.Near(expectedX, target.Position.X, 1e-4f);
    }

    /// <summary>
    /// Two loops of 0.5 s are over at 1.25 s and the third is halfway, so the height is 1. Adding
    /// up the offsets would give 5.
    /// </summary>
    [Fact]
    public void A_relative_tween_restarts_from_its_first_start_rather_than_adding_up()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenHeight(2, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(3);
        world.Run(1.25f);

        TweenScene.Near(1f, target.Position.Y);
    }

    /// <summary>
    /// The callback records the clock, so the list shows both that it ran once and that it waited
    /// for the last loop.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 3f)]
    public void A_finite_loop_completes_once_after_its_last_loop(int loops, float completesAt)
    {
        var world = new TweenScene();
        var target = world.Create();
        var completions = new List<float>();

        target.TweenLocalScale(2f, 1).SetLoops(loops).OnComplete(() => completions.Add(world.Engine.Clock.Time));
        world.Run(10);

        Assert.Equal([completesAt], completions);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        var world = new TweenScene();
        var target = world.Create();
        var completed = false;

        var tween = target.TweenLocalScale(2f, 0.5f).SetLoops(-1).OnComplete(() => completed = true);
        world.Run(20);

        Assert.False(completed);
        Assert.True(tween.IsActive);
    }
}

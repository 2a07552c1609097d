/*
 * Checks the easing curves in two ways: by evaluating them directly at chosen times, and by
 * running a tween that sets no ease to see which curve it falls back on.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

/// <summary>
/// The direct checks include the points 0 and 1, where a curve must give exactly the start and the
/// end whatever it does between them.
/// </summary>
public class EasingTests
{
    // Worked by hand from each curve's formula; the back curves use an overshoot of 1.70158.
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InQuart, 0f, 0f)]
    [InlineData(Ease.InQuart, 0.25f, 0.00390625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuart, 1f, 1f)]
    [InlineData(Ease.OutExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 0.25f, 0.8232233f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641366f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // dips below the start
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots the end
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97265625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    public void Each_ease_gives_the_value_of_its_curve(Ease ease, float t, float expected) =>
        TweenScene.Near(expected, Easing.Evaluate(ease, t));

    /// <summary>
    /// Pins the default ease to OutQuad, which existing callers depend on whenever they leave out
    /// SetEase.
    /// </summary>
    [Fact]
    public void A_tween_without_an_ease_follows_the_quadratic_slow_down()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.TweenPosition(new Vector3(4, 0, 0), 1f);
        world.Run(0.5f);

        // OutQuad at half time is 1 - (1 - 0.5)² = 0.75, and 0.75 of the way to 4 is 3. A linear
        // default would give 2.
        TweenScene.Near(new Vector3(3, 0, 0), target.Position);
    }
}

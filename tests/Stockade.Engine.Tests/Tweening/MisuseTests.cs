/*
 * Checks that settings a tween cannot play are refused with a definite exception type, and that an
 * exception from a completion callback reaches the caller without stopping other tweens in that
 * frame.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

public class MisuseTests
{
    /// <summary>
    /// The first group of cases never runs a frame, so the call itself must throw. The later ones
    /// run one frame first, because settings are locked once playing has begun.
    /// </summary>
    public static TheoryData<string, Type, Action<TweenScene>> Cases => new()
    {
        { "a negative duration", typeof(ArgumentOutOfRangeException), w => w.Create().TweenLocalScale(2f, -1) },
        { "no loops", typeof(ArgumentOutOfRangeException), w => w.Create().TweenLocalScale(2f, 1).SetLoops(0) },
        { "a negative vibrato", typeof(ArgumentOutOfRangeException), w => w.Create().PunchLocalScale(Vector3.One, 1, vibrato: -1) },
        { "a turn about no axis", typeof(ArgumentException), w => w.Create().TweenLocalRotation(Vector3.Zero, 90, 1) },
        { "a template part", typeof(InvalidOperationException), _ => new SceneObject("Part").Transform.TweenLocalScale(2f, 1) },
        { "relative after it began", typeof(InvalidOperationException), w =>
            {
                var tween = w.Create().TweenLocalScale(2f, 1);
                w.Run(TweenScene.Frame);
                tween.SetRelative();
            } },
        { "loops after its sequence began", typeof(InvalidOperationException), w =>
            {
                // The interval of 1 s keeps this tween waiting after the first frame. Its settings
                // are locked all the same, because the sequence it belongs to has begun.
                var tween = w.Create().TweenLocalScale(2f, 1);
                w.Tweens.CreateSequence().AppendInterval(1).Append(tween);
                w.Run(TweenScene.Frame);
                tween.SetLoops(2);
            } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tween_refuses_settings_it_cannot_play(string scenario, Type expected, Action<TweenScene> misuse)
    {
        var failure = Record.Exception(() => misuse(new TweenScene()));

        // Compares exact types, so an ArgumentOutOfRangeException does not pass where a plain
        // ArgumentException is expected. The scenario name is in the message to tell the cases
        // apart.
        Assert.True(failure?.GetType() == expected, $"{scenario}: {failure?.GetType().Name ?? "no exception"}");
    }

    /// <summary>
    /// Both tweens last exactly one frame. The throwing one is made first, so the second still has
    /// to be advanced and reach 2 before the exception comes out of Run.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_does_not_hold_up_the_other_tweens()
    {
        var world = new TweenScene();
        var first = world.Create("First");
        var second = world.Create("Second");
        first.TweenLocalScale(2f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        second.TweenLocalScale(2f, 0.125f);

        var failure = Record.Exception(() => world.Run(TweenScene.Frame));

        Assert.Equal("boom", failure?.Message);
        Assert.Equal(new Vector3(2), second.LocalScale);
    }
}

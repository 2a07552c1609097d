/*
 * Checks that shakes and punches started with the "AndForget" calls play the same as ones whose
 * tween the caller keeps. Hit maps a kind and a forgotten flag to one of four calls with equal
 * settings, so two runs differ only in how the tween is held. Hits plays a dense overlapping
 * pattern in a fresh TweenScene and returns the scales and completions to compare. The other tests
 * call Hit directly to check killing and allocations.
 */
using Stockade.Engine.Tweening;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests.Tweening;

/// <summary>Forgotten shakes and punches: the tweens of those that ended serve the next ones.</summary>
public class ForgottenShakeTests
{
    /// <summary>A shake or a punch (<paramref name="kind"/>) of <paramref name="target"/>, kept by the caller or forgotten.</summary>
    private static void Hit(string kind, Transform target, float duration, bool forgotten, Action onComplete)
    {
        // The amplitude, vibrato and elasticity of a forgotten call must equal those of its kept
        // twin, or the comparison of the two runs would fail for reasons that have nothing to do
        // with reuse.
        switch (kind, forgotten)
        {
            case ("shake", true):
                target.ShakeLocalScaleAndForget(duration, 0.4f, vibrato: 12, onComplete: onComplete);
                break;
            case ("shake", false):
                target.ShakeLocalScale(duration, 0.4f, vibrato: 12).OnComplete(onComplete);
                break;
            case ("punch", true):
                target.PunchLocalScaleAndForget(new Vector3(0, 0.4f, 0.1f), duration, vibrato: 6, elasticity: 0.7f, onComplete: onComplete);
                break;
            default:
                target.PunchLocalScale(new Vector3(0, 0.4f, 0.1f), duration, vibrato: 6, elasticity: 0.7f).OnComplete(onComplete);
                break;
        }
    }

    /// <summary>Overlapping hits of two targets with different lengths; the scales every frame and the completions.</summary>
    private static (List<(Vector3, Vector3)> Scales, int Completions) Hits(string kind, bool forgotten, bool reuse = true)
    {
        // The fixed seed gives the compared runs the same random sequence, so their scales can be
        // matched exactly.
        var world = new TweenScene(seed: 3, reuse: reuse);
        var a = world.Create("A");
        var b = world.Create("B");
        b.LocalScale = new Vector3(2);
        var completions = 0;
        Action completed = () => completions++;
        var scales = new List<(Vector3, Vector3)>();
        // The last hits fall on frame 30. The longer ones last 0.5 s, or 15 frames of 1/30 s, so
        // they are over near frame 45 and the 50 frames leave a few at rest.
        for (var frame = 0; frame < 50; frame++)
        {
            // A hit on A every other frame, on B every third: several of each run at once.
            foreach (var (target, every, duration) in new[] { (a, 2, 0.5f), (b, 3, 0.3f) })
            {
                if (frame % every != 0 || frame > 30)
                    continue;
                Hit(kind, target, duration, forgotten, completed);
            }
            world.Engine.RunFrame(1f / 30);
            scales.Add((a.LocalScale, b.LocalScale));
        }
        return (scales, completions);
    }

    [Theory]
    [InlineData("shake", true)]
    [InlineData("shake", false)]
    [InlineData("punch", true)]
    [InlineData("punch", false)]
    public void A_forgotten_shake_or_punch_plays_as_a_kept_one_whether_its_tween_is_used_again_or_made_anew(string kind, bool reuse)
    {
        // The kept run is the yardstick and leaves reuse at its default of true; the reuse
        // argument changes just the forgotten run.
        var kept = Hits(kind, forgotten: false);
        var forgotten = Hits(kind, forgotten: true, reuse);

        Assert.True(kept.Scales.SequenceEqual(forgotten.Scales));
        Assert.Equal(kept.Completions, forgotten.Completions);
        // Overlapping hits must not leave an offset behind: A ends at scale 1 and B at the 2 it
        // was given.
        Assert.Equal((Vector3.One, new Vector3(2)), forgotten.Scales[^1]);
    }

    [Theory]
    [InlineData("shake")]
    [InlineData("punch")]
    public void Killing_a_transforms_tweens_stops_its_forgotten_shakes_and_punches_where_they_are(string kind)
    {
        var world = new TweenScene();
        var target = world.Create();
        var completions = 0;
        Hit(kind, target, 1f, forgotten: true, () => completions++);
        world.Run(0.5f);
        var shaken = target.LocalScale;

        // The result is the number of tweens killed, so a forgotten one is still found through its
        // target.
        Assert.Equal(1, target.KillTweens());
        // Half of the one-second hit was left, so a surviving tween would move the scale and
        // complete within this run.
        world.Run(1f);

        Assert.Equal((shaken, 0, 0), (target.LocalScale, completions, world.Tweens.Count));
    }

    [Theory]
    [InlineData("shake")]
    [InlineData("punch")]
    public void Shaking_or_punching_many_times_a_second_allocates_nothing_once_as_many_have_run_at_once(string kind)
    {
        var world = new TweenScene();
        var targets = Enumerable.Range(0, 30).Select(i => world.Create($"T{i}")).ToArray();
        // Made once outside the measured method, so that no delegate is created for it while
        // allocations are counted.
        Action settle = () => { };
        void Second()
        {
            // Eight frames of 0.125 s make one second. A hit lasts 0.5 s, or four frames, so about
            // 30 × 4 = 120 run at once.
            for (var frame = 0; frame < 8; frame++)
            {
                foreach (var target in targets)
                    Hit(kind, target, 0.5f, forgotten: true, settle);
                world.Engine.RunFrame(TweenScene.Frame);
            }
        }
        // Run once unmeasured, so that the tweens needed at the peak already exist when counting
        // starts.
        Second();

        Assert.Equal(0, Allocations.Fewest(Second));
    }
}

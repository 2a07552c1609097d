using Stockade.Engine.Tweening;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests.Tweening;

public class ForgottenShakeTests
{
    /// <summary>Overlapping shakes of two targets with different lengths, fired by <paramref name="shake"/>; the scales every frame and the completions.</summary>
    private static (List<(Vector3, Vector3)> Scales, int Completions) Hits(bool forgotten, bool reuse = true)
    {
        var world = new TweenScene(seed: 3, reuse: reuse);
        var a = world.Create("A");
        var b = world.Create("B");
        b.LocalScale = new Vector3(2);
        var completions = 0;
        Action completed = () => completions++;
        var scales = new List<(Vector3, Vector3)>();
        for (var frame = 0; frame < 50; frame++)
        {
            // A hit on A every other frame, on B every third: several of each run at once.
            foreach (var (target, every, duration) in new[] { (a, 2, 0.5f), (b, 3, 0.3f) })
            {
                if (frame % every != 0 || frame > 30)
                    continue;
                if (forgotten)
                    target.ShakeLocalScaleAndForget(duration, 0.4f, vibrato: 12, onComplete: completed);
                else
                    target.ShakeLocalScale(duration, 0.4f, vibrato: 12).OnComplete(completed);
            }
            world.Engine.RunFrame(1f / 30);
            scales.Add((a.LocalScale, b.LocalScale));
        }
        return (scales, completions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forgotten_shake_plays_as_a_kept_one_whether_its_tween_is_used_again_or_made_anew(bool reuse)
    {
        var kept = Hits(forgotten: false);
        var forgotten = Hits(forgotten: true, reuse);

        Assert.True(kept.Scales.SequenceEqual(forgotten.Scales));
        Assert.Equal(kept.Completions, forgotten.Completions);
        Assert.Equal((Vector3.One, new Vector3(2)), forgotten.Scales[^1]);
    }

    [Fact]
    public void Killing_a_transforms_tweens_stops_its_forgotten_shakes_where_they_are()
    {
        var world = new TweenScene();
        var target = world.Create();
        var completions = 0;
        target.ShakeLocalScaleAndForget(1f, 0.5f, onComplete: () => completions++);
        world.Run(0.5f);
        var shaken = target.LocalScale;

        Assert.Equal(1, target.KillTweens());
        world.Run(1f);

        Assert.Equal((shaken, 0, 0), (target.LocalScale, completions, world.Tweens.Count));
    }

    [Fact]
    public void Shaking_many_times_a_second_allocates_nothing_once_as_many_have_run_at_once()
    {
        var world = new TweenScene();
        var targets = Enumerable.Range(0, 30).Select(i => world.Create($"T{i}")).ToArray();
        Action settle = () => { };
        void Second()
        {
            for (var frame = 0; frame < 8; frame++)
            {
                foreach (var target in targets)
                    target.ShakeLocalScaleAndForget(0.5f, 0.3f, onComplete: settle);
                world.Engine.RunFrame(TweenScene.Frame);
            }
        }
        Second();

        Assert.Equal(0, Allocations.Fewest(Second));
    }
}

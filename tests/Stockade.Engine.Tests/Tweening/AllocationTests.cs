/*
 * Checks that stepping a large, mixed set of endless tweens allocates no memory on the calling
 * thread. The scene is filled and warmed up first, so that only the steady state falls between the
 * two readings of the allocation counter.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

public class AllocationTests
{
    [Fact]
    public void Five_thousand_running_tweens_allocate_nothing_per_step()
    {
        var world = new TweenScene();
        for (var i = 0; i < 5000; i++)
        {
            var target = world.Create($"T{i}");
            _ = (i % 6) switch
            {
                0 => target.TweenPosition(new Vector3(1, 2, 3), 0.7f).SetLoops(-1),
                1 => target.TweenLocalHeight(2, 0.5f).SetRelative().SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo),
                2 => target.TweenLocalScale(1.1f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1),
                3 => target.PunchLocalScale(new Vector3(0, 1, 0), 0.5f).SetLoops(-1),
                4 => target.ShakeLocalScale(0.35f, 0.2f).SetLoops(-1),
                _ => (Tween)world.Tweens.CreateSequence()
                    .Append(target.TweenLocalRotation(360, 1).SetEase(Ease.Linear))
                    .Join(target.TweenLocalPosition(new Vector3(0, 1, 0), 0.5f).SetRelative())
                    .SetLoops(-1),
            };
        }
        var runner = world.Tweens;
        // Warm up: start values are taken and the punches' shared scales are set up.
        for (var i = 0; i < 10; i++)
            runner.Step(1f / 60);

        // The counter covers this thread only, and nothing but the stepping loop may stand between
        // the two readings. 120 steps of 1/60 s make 2 s, so the 0.2 s shakes pass through about
        // ten loop restarts as well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            runner.Step(1f / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A sequence counts as one, its two inner tweens not at all.
        Assert.Equal(5000, runner.Count);
    }
}

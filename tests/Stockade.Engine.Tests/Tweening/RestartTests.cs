/*
 * Checks that restarting a tween gives the same motion as making it anew, for single tweens,
 * loops, shakes and sequences. Kinds supplies makers, and Play runs one maker through the same
 * script twice, once with a restart and once with a kill and a new tween, recording the pose after
 * every frame for an exact comparison. The remaining tests cover a restart from the tween's own
 * completion callback, the refusal to restart a tween owned by a sequence, and restarts without
 * allocation.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tweening;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests.Tweening;

public class RestartTests
{
    /// <summary>Makes a tween of the target and counts its completions.</summary>
    public delegate Tween Maker(TweenScene world, Transform target, Action completed);

    /// <summary>
    /// The longest kinds last 0.75 s: the bounce, the turn with 3 loops of 0.25 s, and the sequence
    /// of 0.5 s plus 0.25 s. Play's runs of 1.5 s rely on that to see them finish, so a longer kind
    /// needs longer runs there.
    /// </summary>
    public static TheoryData<string, Maker> Kinds => new()
    {
        { "a relative move", (_, t, done) => t.TweenPosition(new Vector3(2, 0, 0), 0.5f).SetRelative().OnComplete(done) },
        { "a bouncing rise", (_, t, done) => t.TweenHeight(1, 0.75f).SetRelative().SetEase(Ease.OutBounce).OnComplete(done) },
        { "a shake", (_, t, done) => t.ShakeLocalScale(0.5f, 0.3f, vibrato: 10).OnComplete(done) },
        { "a looping turn", (_, t, done) => t.TweenLocalRotation(90, 0.25f).SetLoops(3, LoopType.Yoyo).OnComplete(done) },
        { "a sequence", (world, t, done) => world.Tweens.CreateSequence()
            .Append(t.TweenHeight(1f, 0.5f).SetRelative())
            .Join(t.TweenLocalScale(1.5f, 0.5f))
            .Append(t.PunchLocalScale(new Vector3(0.2f), 0.25f))
            .OnComplete(done) },
    };

    /// <summary>
    /// Plays a tween part way, then another tween of the same values, then the first again: restarted,
    /// or killed and made anew. Returns the pose every frame and the completions.
    /// </summary>
    private static (List<(Vector3, Vector3, Quaternion)> Poses, int Completions) Play(Maker make, bool restart)
    {
        // Both runs of a kind start from the same seed, so a shake can be compared exactly.
        var world = new TweenScene(seed: 5);
        var target = world.Create("Target", new Vector3(0, 1, 0));
        var completions = 0;
        var poses = new List<(Vector3, Vector3, Quaternion)>();
        void Run(float seconds)
        {
            // The cast cuts off part frames, which is harmless for the lengths used: 0.25 s gives
            // 2 frames and 1.5 s gives 12, so Play records 2 + 12 + 12 = 26 poses.
            for (var i = 0; i < (int)(seconds / TweenScene.Frame); i++)
            {
                world.Engine.RunFrame(TweenScene.Frame);
                poses.Add((target.Position, target.LocalScale, target.LocalRotation));
            }
        }
        var tween = make(world, target, () => completions++);
        // Two frames move the target away from its first pose, so a restart that kept the old
        // starting values would differ from a new tween, which starts from the current ones.
        Run(0.25f);
        // Made after the first: the first, played again, must play after it and win where both set a value.
        target.TweenPosition(new Vector3(0, 3, 0), 0.5f);
        target.TweenLocalScale(0.5f, 0.5f);
        if (restart)
        {
            tween.Restart();
        }
        else
        {
            // The variable keeps pointing at the killed tween; the replacement is not stored.
            tween.Kill();
            make(world, target, () => completions++);
        }
        Run(1.5f);
        // In one run this restarts a tween that has finished, in the other the one killed earlier.
        // The last 12 poses thus also require a killed tween to play again like a finished one.
        tween.Restart();
        Run(1.5f);
        return (poses, completions);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_restarted_tween_plays_exactly_as_a_new_one_made_in_its_place(string kind, Maker make)
    {
        var renewed = Play(make, restart: false);
        var restarted = Play(make, restart: true);

        // Exact equality without a tolerance; the kind is passed as the message so that a failure
        // names its case.
        Assert.True(renewed.Poses.SequenceEqual(restarted.Poses), kind);
        Assert.Equal(renewed.Completions, restarted.Completions);
    }

    [Fact]
    public void A_tween_restarted_from_its_own_callback_plays_again_from_the_next_frame()
    {
        var world = new TweenScene();
        var target = world.Create();
        var completions = 0;
        // Declared before the assignment because the callback captures it. The callback first runs
        // during a frame, when the variable is already set.
        ValueTween? rise = null;
        rise = target.TweenHeight(1, 0.5f).SetRelative().SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            rise!.Restart();
        });

        world.Run(1.5f);

        // Each play advances in four frames; the next one in the frame after.
        Assert.Equal(3, completions);
        // The move is relative, so every play adds its 1 to the height reached by the one before:
        // 12 frames hold three plays of 4 frames, ending at 3.
        Assert.Equal(3f, target.Position.Y, 4);
        // The third completion has restarted it again, so it is active although no frame has
        // advanced that fourth play.
        Assert.True(rise.IsActive);
    }

    [Fact]
    public void A_tween_played_by_a_sequence_restarts_only_with_it()
    {
        var world = new TweenScene();
        var target = world.Create();
        var move = target.TweenPosition(Vector3.One, 1);
        // Appending hands the tween to the sequence, and from then on restarting it alone throws.
        world.Tweens.CreateSequence().Append(move);

        Assert.Throws<InvalidOperationException>(move.Restart);
    }

    [Fact]
    public void Restarting_shakes_flashes_and_sequences_allocates_nothing()
    {
        var world = new TweenScene();
        var targets = Enumerable.Range(0, 20).Select(i => world.Create($"T{i}")).ToArray();
        var owner = world.Scene.CreateObject("Owner");
        var materials = targets.Select(_ => new Material()).ToArray();
        var tweens = new List<Tween>();
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            // The shake and the colour change last two frames and the sequence four, so a restart
            // on every third frame meets both finished and running tweens.
            tweens.Add(target.ShakeLocalScale(0.25f, 0.3f));
            tweens.Add(materials[i].TweenColor(Color.White, 0.25f, owner));
            tweens.Add(world.Tweens.CreateSequence()
                .Join(target.TweenHeight(1, 0.5f).SetRelative())
                .Join(target.TweenLocalScale(1.1f, 0.5f)));
        }
        void Round()
        {
            for (var frame = 0; frame < 6; frame++)
            {
                // Every third frame all of them again, some still playing, some done.
                if (frame % 3 == 0)
                {
                    foreach (var tween in tweens)
                        tween.Restart();
                }
                world.Engine.RunFrame(TweenScene.Frame);
            }
        }
        // An unmeasured first round lets the restarts set up whatever they need once; the counted
        // rounds after it must add nothing.
        Round();

        Assert.Equal(0, Allocations.Fewest(Round));
    }
}

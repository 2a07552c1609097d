/*
 * Checks sequences, which play tweens one after another or side by side and act as a single tween
 * towards the outside. Append starts a tween after what is already there, Join starts it together
 * with the last appended one, and AppendInterval adds a pause. The inner tweens take their start
 * values when their turn comes, so the tests often change or destroy a target in between. Ending
 * any part, by a kill or by losing its object, ends the whole sequence.
 */
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;

namespace Stockade.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A scale to 2 over 1 s, then a move to z = 4 over 0.5 s joined by a move of the height to 2 over
    /// 1 s, then a scale back to 1 over 0.5 s: the last starts after the longer of the joined pair.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, 0f, 0f)]
    [InlineData(1f, 2f, 0f, 0f)]
    [InlineData(1.25f, 2f, 2f, 0.5f)]
    [InlineData(1.5f, 2f, 4f, 1f)]
    [InlineData(2f, 2f, 4f, 2f)]
    [InlineData(2.25f, 1.5f, 4f, 2f)]
    [InlineData(5f, 1f, 4f, 2f)]
    public void Appended_tweens_follow_each_other_and_joined_ones_start_together(float seconds, float scale, float z, float y)
    {
        var world = new TweenScene();
        var target = world.Create();

        world.Tweens.CreateSequence()
            .Append(target.TweenLocalScale(2f, 1).SetEase(Ease.Linear))
            .Append(target.TweenLocalPosition(new Vector3(0, 0, 4), 0.5f).SetEase(Ease.Linear))
            .Join(target.TweenLocalHeight(2, 1).SetEase(Ease.Linear))
            .Append(target.TweenLocalScale(1f, 0.5f).SetEase(Ease.Linear));
        // At 1.25 s the joined pair is 0.25 s in: z is halfway to 4, at 2, and the height a
        // quarter of the way to 2, at 0.5. At 2.25 s the last scale is halfway from 2 back to 1.
        world.Run(seconds);

        TweenScene.Near(new Vector3(scale), target.LocalScale);
        TweenScene.Near(z, target.LocalPosition.Z);
        TweenScene.Near(y, target.LocalPosition.Y);
    }

    /// <summary>
    /// The drop ends at 5 - 1.4 = 3.6. The crate is then pushed by 3 along z before the second move
    /// begins, and that push must survive, which it would not if the second start had been read
    /// when the sequence was built.
    /// </summary>
    [Fact]
    public void A_tween_in_a_sequence_takes_its_start_values_when_its_turn_comes()
    {
        var world = new TweenScene();
        var crate = world.Create("Crate", new Vector3(0, 5, 0));

        world.Tweens.CreateSequence()
            .Append(crate.TweenPosition(new Vector3(0, -0.7f * 2, 0), 2).SetRelative().SetEase(Ease.OutExpo))
            .AppendInterval(0.5f)
            .Append(crate.TweenPosition(new Vector3(1, 0, 0), 1).SetRelative().SetEase(Ease.OutBounce));
        world.Run(2);
        crate.Position += new Vector3(0, 0, 3);
        world.Run(1.5f);

        TweenScene.Near(new Vector3(1, 3.6f, 3), crate.Position);
    }

    /// <summary>
    /// The callback reads the values itself, so it proves that the end values were applied before
    /// it ran. It also destroys the animated object, which must be possible from inside the
    /// callback.
    /// </summary>
    [Fact]
    public void The_sequences_callback_runs_once_when_its_last_tween_has_ended()
    {
        var world = new TweenScene();
        var drop = world.Create("Drop");
        var label = drop.SceneObject.AddComponent<TextLabel>();
        var finished = new List<(float Time, Vector3 Position, Vector3 Scale, float Alpha)>();

        world.Tweens.CreateSequence()
            .Append(drop.TweenPosition(new Vector3(0, 1, 0), 1).SetRelative().SetEase(Ease.OutBounce))
            .Join(drop.TweenLocalScale(1.1f, 1))
            .Join(label.TweenAlpha(0, 1).SetEase(Ease.InQuart))
            .OnComplete(() =>
            {
                finished.Add((world.Engine.Clock.Time, drop.Position, drop.LocalScale, label.Color.A));
                world.Scene.Destroy(drop.SceneObject);
            });
        // Runs well past the end at 1 s, so a second call of the callback would add another entry.
        world.Run(3);

        var (time, position, scale, alpha) = Assert.Single(finished);
        Assert.Equal(1f, time);
        Assert.Equal(new Vector3(0, 1, 0), position);
        Assert.Equal(new Vector3(1.1f), scale);
        Assert.Equal(0f, alpha);
        Assert.False(drop.IsAlive());
    }

    /// <summary>
    /// The second move takes its start at 2.3 and goes back to 0.3.
    /// </summary>
    [Fact]
    public void A_looping_sequence_of_relative_moves_comes_back_to_its_start_every_loop()
    {
        var world = new TweenScene();
        var arrow = world.Create("Arrow", new Vector3(0, 0.3f, 0));
        var completed = false;

        world.Tweens.CreateSequence()
            .Append(arrow.TweenLocalHeight(2, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(arrow.TweenLocalHeight(-2, 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnComplete(() => completed = true);

        // Samples a quarter into each loop, where the height is 0.3 + 1 = 1.3, and at its end. Any
        // drift between loops would show in both lists.
        var atLoopEnds = new List<float>();
        var atQuarters = new List<float>();
        for (var loop = 0; loop < 5; loop++)
        {
            world.Run(0.25f);
            atQuarters.Add(arrow.LocalPosition.Y);
            world.Run(0.75f);
            atLoopEnds.Add(arrow.LocalPosition.Y);
        }

        Assert.All(atQuarters, y => TweenScene.Near(1.3f, y));
        Assert.All(atLoopEnds, y => TweenScene.Near(0.3f, y));
        Assert.False(completed);
    }

    /// <summary>
    /// One loop lasts 1.5 s and leaves the scale at 0.5. At 1.75 s the second loop is still in its
    /// opening pause, so the scale must have been put back to one when the loop restarted, not when
    /// the first scale tween gets its turn.
    /// </summary>
    [Fact]
    public void A_looping_sequence_goes_back_to_its_first_start_values_before_a_late_first_tween()
    {
        var world = new TweenScene();
        var target = world.Create();

        world.Tweens.CreateSequence()
            .AppendInterval(0.5f)
            .Append(target.TweenLocalScale(3f, 0.5f).SetEase(Ease.Linear))
            .Append(target.TweenLocalScale(0.5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        world.Run(1.75f);

        Assert.Equal(Vector3.One, target.LocalScale);
    }

    /// <summary>
    /// The destroyed object belongs to the tween that is still waiting. The sequence stops as a
    /// whole, and the waiting tween never moves its target.
    /// </summary>
    [Fact]
    public void A_sequence_whose_object_is_destroyed_stops_silently()
    {
        var world = new TweenScene();
        var first = world.Create("First");
        var second = world.Create("Second");
        var completed = false;
        var sequence = world.Tweens.CreateSequence()
            .Append(first.TweenPosition(new Vector3(1, 0, 0), 1))
            .Append(second.TweenPosition(new Vector3(1, 0, 0), 1))
            .OnComplete(() => completed = true);
        world.Run(0.5f);

        world.Scene.Destroy(second.SceneObject);
        world.Run(3);

        Assert.False(completed);
        Assert.False(sequence.IsActive);
        Assert.Equal(Vector3.Zero, second.Position);
    }

    /// <summary>
    /// These cases break the rules for membership: a tween joins at most one sequence, of its own
    /// scene, before either has begun, and it must have an end, or what follows it would never get
    /// its turn.
    /// </summary>
    public static TheoryData<string, Action<TweenScene>> MisuseCases => new()
    {
        { "a tween that has begun", w =>
            {
                var tween = w.Create().TweenLocalScale(2f, 1);
                w.Run(TweenScene.Frame);
                w.Tweens.CreateSequence().Append(tween);
            } },
        { "a tween already in another sequence", w =>
            {
                var tween = w.Create().TweenLocalScale(2f, 1);
                w.Tweens.CreateSequence().Append(tween);
                w.Tweens.CreateSequence().Join(tween);
            } },
        { "an endless tween", w => w.Tweens.CreateSequence().Append(w.Create().TweenLocalScale(2f, 1).SetLoops(-1)) },
        { "a sequence into itself", w =>
            {
                // Accepting this would make the sequence wait for its own end.
                var sequence = w.Tweens.CreateSequence();
                sequence.Append(sequence);
            } },
        { "a tween of another scene", w => w.Tweens.CreateSequence().Append(new TweenScene().Create().TweenLocalScale(2f, 1)) },
        { "a tween into a sequence that has begun", w =>
            {
                var sequence = w.Tweens.CreateSequence().Append(w.Create().TweenLocalScale(2f, 1));
                w.Run(TweenScene.Frame);
                sequence.Append(w.Create().TweenLocalScale(2f, 1));
            } },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void A_sequence_refuses_what_it_could_not_play(string scenario, Action<TweenScene> misuse)
    {
        var failure = Record.Exception(() => misuse(new TweenScene()));

        // Accepts types derived from InvalidOperationException too, and the message names the
        // scenario that failed.
        Assert.True(failure is InvalidOperationException, $"{scenario}: {failure?.GetType().Name ?? "no exception"}");
    }

    /// <summary>
    /// At 0.5 s the scale is halfway and the move has not begun. Completing finishes the first,
    /// lets the second take its start and jump to its end, and runs the sequence's own callback
    /// last.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_early_puts_every_tween_at_its_end_in_order()
    {
        var world = new TweenScene();
        var target = world.Create();
        var order = new List<string>();
        var sequence = world.Tweens.CreateSequence()
            .Append(target.TweenLocalScale(0.5f, 1).OnComplete(() => order.Add("scale")))
            .Append(target.TweenPosition(new Vector3(0, 0, 2), 1).SetRelative().SetEase(Ease.OutBack).OnComplete(() => order.Add("move")))
            .OnComplete(() => order.Add("sequence"));
        world.Run(0.5f);

        sequence.Kill(complete: true);

        Assert.Equal(["scale", "move", "sequence"], order);
        Assert.Equal(new Vector3(0.5f), target.LocalScale);
        Assert.Equal(new Vector3(0, 0, 2), target.Position);
    }

    /// <summary>
    /// An inner tween's handle stands for the whole sequence: after the kill the scale stays where
    /// it was, and the move that was still to come never begins.
    /// </summary>
    [Fact]
    public void Killing_a_tween_of_a_sequence_kills_the_whole_sequence_where_it_is()
    {
        var world = new TweenScene();
        var target = world.Create();
        var first = target.TweenLocalScale(2f, 1);
        var sequence = world.Tweens.CreateSequence()
            .Append(first)
            .Append(target.TweenPosition(new Vector3(3, 0, 0), 1));
        world.Run(0.5f);
        var scale = target.LocalScale;

        first.Kill();
        world.Run(2);

        Assert.False(sequence.IsActive);
        Assert.Equal(scale, target.LocalScale);
        Assert.Equal(Vector3.Zero, target.Position);
    }

    /// <summary>
    /// The call itself throws, even on an empty sequence, so no frame has to run.
    /// </summary>
    [Fact]
    public void A_sequence_loops_only_by_restarting() =>
        Assert.Throws<NotSupportedException>(() => new TweenScene().Tweens.CreateSequence().SetLoops(2, LoopType.Yoyo));

    /// <summary>
    /// The inner sequence takes 2 s with its two loops, and the outer one waits for both.
    /// </summary>
    [Fact]
    public void A_sequence_may_play_another_sequence()
    {
        var world = new TweenScene();
        var target = world.Create();
        var inner = world.Tweens.CreateSequence()
            .Append(target.TweenLocalHeight(1, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(target.TweenLocalHeight(-1, 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(2);

        world.Tweens.CreateSequence()
            .Append(inner)
            .Append(target.TweenLocalScale(0f, 1).SetEase(Ease.Linear));
        world.Run(1.25f);
        // At 1.25 s the inner sequence is 0.25 s into its second loop, halfway up to 1.
        TweenScene.Near(0.5f, target.LocalPosition.Y);
        world.Run(1.25f);

        TweenScene.Near(0f, target.LocalPosition.Y);
        // At 2.5 s the scale tween has run 0.5 s of its 1 s, from one down to 0.5.
        TweenScene.Near(new Vector3(0.5f), target.LocalScale);
    }

}

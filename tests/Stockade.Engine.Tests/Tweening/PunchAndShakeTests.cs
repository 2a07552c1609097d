/*
 * Checks scale punches and shakes, which swing around a base scale and must end exactly on it.
 * Most tests record the scale after each frame through Samples and then judge the whole path: its
 * direction, its furthest reach and its last value. Others look at chosen moments, to show that
 * overlapping swings add up, that loops return to the base, and that the base can be changed while
 * a swing runs.
 */
using Stockade.Engine.Tweening;

namespace Stockade.Engine.Tests.Tweening;

public class PunchAndShakeTests
{
    /// <summary>
    /// Differs from the default scale of one and is uneven, so ending at one or mixing up the axes
    /// would show.
    /// </summary>
    private static readonly Vector3 Start = new(1, 2, 1);

    /// <summary>The scale after every frame of <paramref name="frame"/> seconds, until <paramref name="seconds"/> have passed.</summary>
    private static List<Vector3> Samples(TweenScene world, Transform target, float seconds, float frame)
    {
        var samples = new List<Vector3>();
        // Runs about two frames past the duration, so that rounding in the summed time cannot cut
        // off the end of the tween. The first sample is taken after one frame, not at time zero.
        for (var time = 0f; time < seconds + 2 * frame; time += frame)
        {
            world.Engine.RunFrame(frame);
            samples.Add(target.LocalScale);
        }
        return samples;
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 0.3f, 10, 1f)]
    [InlineData(0f, 1f, 0f, 0.5f, 10, 1f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.4f, 0, 1f)]
    [InlineData(1f, 0f, -1f, 0.5f, 3, 0.5f)]
    [InlineData(0f, 1f, 0f, 0.5f, 4, 0f)]
    public void A_punch_swings_out_along_its_vector_reaches_as_far_as_its_elasticity_allows_and_ends_at_its_start(
        float x, float y, float z, float duration, int vibrato, float elasticity)
    {
        var world = new TweenScene();
        var target = world.Create();
        target.LocalScale = Start;
        var punch = new Vector3(x, y, z);

        target.PunchLocalScale(punch, duration, vibrato, elasticity);
        // Frames that land on each turning point: the swings take equal shares of the time.
        var samples = Samples(world, target, duration, duration / ((vibrato + 2) * 4));

        // Projects each offset onto the punch, so 1 means the full vector and negative values lie
        // on the far side of the start. The check after it rebuilds the offset from that number,
        // which fails if the scale leaves the line.
        var along = samples.Select(s => Vector3.Dot(s - Start, punch) / punch.LengthSquared()).ToList();
        Assert.All(samples.Zip(along), p => TweenScene.Near(Start + punch * p.Second, p.First, 1e-4f * punch.Length()));
        TweenScene.Near(1f, along.Max(), 1e-3f);
        // The first swing back reaches elasticity * vibrato / (vibrato + 1): for vibrato 3 and
        // elasticity 0.5 that is 0.375 of the punch. Without vibrato there is no swing to the far
        // side.
        TweenScene.Near(vibrato == 0 ? 0f : -elasticity * vibrato / (vibrato + 1f), along.Min(), 1e-3f);
        Assert.Equal(Start, target.LocalScale);
    }

    /// <summary>
    /// The swings begin and end at different times. If a later one took the already offset scale as
    /// its base, the scale would not come back to its start.
    /// </summary>
    [Fact]
    public void Punches_and_shakes_that_overlap_all_show_and_leave_the_scale_at_its_start()
    {
        var world = new TweenScene();
        var target = world.Create();
        target.LocalScale = Start;

        target.PunchLocalScale(new Vector3(0, 1, 0), 0.5f, vibrato: 10, elasticity: 1);
        world.Run(0.25f);
        target.PunchLocalScale(new Vector3(1, 0, 0), 0.5f, vibrato: 0, elasticity: 1);
        target.ShakeLocalScale(0.375f, strength: 0.1f);
        world.Run(0.125f);
        var during = target.LocalScale - Start;
        world.Run(1);

        // At this moment the first punch is three quarters through, the second a quarter and the
        // shake a third. The limits leave room for the shake, which can take at most 0.1 off
        // either axis.
        Assert.True(MathF.Abs(during.X) > 0.1f && MathF.Abs(during.Y) > 0.01f, $"offset while both swing: {during}");
        Assert.Equal(Start, target.LocalScale);
    }

    /// <summary>
    /// With no vibrato the swing is one way out and back in two equal halves, so 0.25 s is its peak
    /// of 0.2 and 0.5 s is the base again. Repeating it shows that no offset is left behind.
    /// </summary>
    [Fact]
    public void A_pulse_repeated_without_end_swings_out_and_is_back_at_its_start_at_the_end_of_each_loop()
    {
        var world = new TweenScene();
        var target = world.Create();
        target.LocalScale = Start;

        target.PunchLocalScale(new Vector3(0.2f), 0.5f, vibrato: 0, elasticity: 1).SetLoops(-1);
        for (var loop = 0; loop < 4; loop++)
        {
            world.Run(0.25f);
            Assert.True(target.LocalScale.X > Start.X + 0.1f, $"loop {loop}: {target.LocalScale}");
            world.Run(0.25f);
            Assert.Equal(Start, target.LocalScale);
        }
    }

    /// <summary>
    /// The scale set halfway replaces the base of one, so the punch ends at 3. Restoring a
    /// remembered start would undo what other code has set.
    /// </summary>
    [Fact]
    public void What_sets_the_scale_while_a_punch_runs_sets_the_base_it_swings_around()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.PunchLocalScale(new Vector3(0.5f), 0.5f);
        world.Run(0.25f);
        target.LocalScale = new Vector3(3);
        world.Run(0.5f);

        Assert.Equal(new Vector3(3), target.LocalScale);
    }

    [Theory]
    [InlineData(0.3f, 0.2f, 10, 90f, true)]
    [InlineData(0.35f, 0.2f, 10, 90f, true)]
    [InlineData(0.5f, 0.5f, 10, 90f, true)]
    [InlineData(0.5f, 0.5f, 10, 180f, false)]
    [InlineData(0.2f, 1f, 0, 90f, true)]
    public void A_shake_never_goes_further_than_its_strength_and_ends_exactly_at_its_start(
        float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var world = new TweenScene();
        var target = world.Create();
        target.LocalScale = Start;

        target.ShakeLocalScale(duration, strength, vibrato, randomness, fadeOut);
        // Frames of 1/256 s are fine enough to catch the peaks, which the check for more than 0.99
        // of the strength relies on.
        var reach = Samples(world, target, duration, 1f / 256).Select(s => Vector3.Distance(s, Start)).ToList();

        Assert.All(reach, r => Assert.True(r <= strength * (1 + 1e-5f), $"{r} is beyond {strength}"));
        Assert.True(reach.Max() > 0.99f * strength, $"it only reached {reach.Max()}");
        if (fadeOut)
        {
            // Drops the samples after the end before taking the last quarter: for 0.5 s that keeps
            // 128 samples and skips 96, leaving 32.
            var lastQuarter = reach.Take((int)(duration * 256)).Skip((int)(duration * 256 * 0.75f));
            Assert.True(lastQuarter.Max() <= strength / 2, $"still {lastQuarter.Max()} in its last quarter");
        }
        Assert.Equal(Start, target.LocalScale);
    }

    [Fact]
    public void A_shake_without_randomness_stays_on_one_line()
    {
        var world = new TweenScene();
        var target = world.Create();

        target.ShakeLocalScale(0.5f, 0.3f, vibrato: 10, randomness: 0);
        var offsets = Samples(world, target, 0.5f, 1f / 64).Select(s => s - Vector3.One).ToList();

        // The first offset sets the direction and must not be zero. A cross product near zero
        // means parallel, in either direction, and the resting samples at the end pass too.
        var line = Vector3.Normalize(offsets[0]);
        Assert.All(offsets, o => Assert.True(Vector3.Cross(line, o).Length() < 1e-5f, $"{o} is off the line {line}"));
    }

    /// <summary>
    /// The shake draws its directions from the engine's seeded random source, so seed 7 gives the
    /// same samples twice, bit for bit, and seed 8 gives others.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void A_shake_repeats_for_the_engines_seed(int otherSeed, bool same)
    {
        List<Vector3> Shake(int seed)
        {
            var world = new TweenScene(seed);
            var target = world.Create();
            target.ShakeLocalScale(0.5f, 0.3f);
            return Samples(world, target, 0.5f, 1f / 64);
        }

        Assert.Equal(same, Shake(7).SequenceEqual(Shake(otherSeed)));
    }
}

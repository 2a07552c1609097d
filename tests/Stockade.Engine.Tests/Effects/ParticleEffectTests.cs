/*
 * Checks the particle simulation of ParticleEffect: emission by burst and rate, lifetime,
 * movement, colour, size, and the effect of Play and Stop. Most tests pass JSON fields to the
 * Effect helper, advance the engine with Run and read the particles back. The helper has already
 * run one frame, so a test that then runs 9 looks at the effect after 10 frames, or one second.
 * Settings such as a zero rate or a long lifetime keep other causes from changing the count under
 * test.
 */
using Stockade.Engine.Effects;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests.Effects;

public class ParticleEffectTests
{
    private const float Frame = 0.1f;

    /// <summary>An engine whose scene holds one effect with <paramref name="fields"/>, after its first frame.</summary>
    private static (GameEngine Engine, ParticleEffect Effect) Effect(string fields, string pose = "")
    {
        // The pose is pasted in front of "components", so a pose that isn't empty must end with
        // its own comma.
        var engine = ContentFixture.Scene($$"""
            [ { "name": "Effect", {{pose}} "components": { "ParticleEffect": { {{fields}} } } } ]
            """);
        var effect = engine.ActiveScene!.FindFirst<ParticleEffect>()!;
        engine.RunFrame(Frame);
        return (engine, effect);
    }

    private static void Run(GameEngine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
            engine.RunFrame(Frame);
    }

    /// <summary>
    /// The smaller of burst and capacity wins, so 5 with room for 3 gives 3. A burst of 0 emits
    /// nothing, yet the effect still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(5, 3, 3)]
    [InlineData(0, 100, 0)]
    public void A_play_starts_with_its_burst_up_to_the_capacity(int burst, int capacity, int expected)
    {
        var (_, effect) = Effect($$""" "burst": {{burst}}, "rate": 0, "capacity": {{capacity}} """);

        Assert.True(effect.IsPlaying);
        Assert.Equal(expected, effect.ParticleCount);
        Assert.Equal(expected, effect.Particles.Length);
    }

    [Fact]
    public void An_effect_stopped_before_its_start_does_not_play_on_start_until_it_is_told_to()
    {
        // Built without the Effect helper, whose first frame would start the effect before Stop
        // could be called.
        var engine = ContentFixture.Scene("""[ { "name": "Effect", "components": { "ParticleEffect": { "burst": 4, "rate": 0 } } } ]""");
        var effect = engine.ActiveScene!.FindFirst<ParticleEffect>()!;

        effect.Stop();
        engine.RunFrame(Frame);
        var afterStart = (effect.IsPlaying, effect.ParticleCount);
        effect.Play();

        Assert.Equal((false, 0), afterStart);
        Assert.True(effect.IsPlaying);
        Assert.Equal(4, effect.ParticleCount);
    }

    /// <summary>
    /// The particles are 0.4 seconds old at the first check and 0.6 at the second, so neither falls
    /// on the limit of 0.5, where rounding could decide.
    /// </summary>
    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var (engine, effect) = Effect(""" "burst": 5, "rate": 0, "lifetime": 0.5, "duration": 5 """);

        Run(engine, 3);
        Assert.Equal(5, effect.ParticleCount);
        Assert.Equal(0.4f, effect.Particles[0].Age, 1e-4f);

        Run(engine, 2);
        Assert.Equal(0, effect.ParticleCount);
    }

    /// <summary>
    /// Ten frames make one second, and the long lifetime keeps every particle for the count. A rate
    /// of 35 means 3.5 a frame, so the fraction must carry over: dropping it each time would give
    /// 30, outside the allowed 34 to 36.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(35f)]
    public void The_rate_emits_that_many_particles_a_second(float rate)
    {
        var (engine, effect) = Effect($$""" "rate": {{rate}}, "lifetime": 5, "duration": 10 """);

        Run(engine, 9);

        Assert.InRange(effect.ParticleCount, rate - 1, rate + 1);
    }

    [Fact]
    public void Stop_ends_the_emission_and_lets_the_particles_live_out_their_lives()
    {
        var (engine, effect) = Effect(""" "rate": 20, "lifetime": 0.3, "looping": true """);
        Run(engine, 4);
        Assert.True(effect.ParticleCount > 0);

        effect.Stop();
        var countAtStop = effect.ParticleCount;
        engine.RunFrame(Frame);

        Assert.False(effect.IsPlaying);
        Assert.InRange(effect.ParticleCount, 1, countAtStop);
        // With the frame above this makes 0.4 seconds since Stop, longer than the lifetime of 0.3,
        // so even the last particle emitted is gone.
        Run(engine, 3);
        Assert.Equal(0, effect.ParticleCount);
    }

    /// <summary>
    /// Twelve frames are 1.2 seconds. With a duration of 0.5 a looping effect bursts at 0, 0.5 and
    /// 1 second, which makes 3 times 4 particles; the lifetime of 10 keeps them all.
    /// </summary>
    [Theory]
    [InlineData(false, 4, false)]
    [InlineData(true, 12, true)]
    public void A_play_ends_after_its_duration_unless_it_loops_with_a_burst_each_time(bool looping, int count, bool playing)
    {
        var (engine, effect) = Effect($$""" "burst": 4, "rate": 0, "duration": 0.5, "lifetime": 10, "looping": {{(looping ? "true" : "false")}} """);

        Run(engine, 11);

        Assert.Equal((count, playing), (effect.ParticleCount, effect.IsPlaying));
    }

    [Fact]
    public void A_level_effect_that_does_not_play_on_start_plays_and_stops_when_told()
    {
        var (engine, effect) = Effect(""" "playOnStart": false, "looping": true, "rate": 20, "lifetime": 0.2 """);
        Run(engine, 3);
        Assert.Equal((false, 0), (effect.IsPlaying, effect.ParticleCount));

        effect.Play();
        Run(engine, 3);
        Assert.True(effect.ParticleCount > 0);

        effect.Stop();
        Run(engine, 3);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        Run(engine, 3);
        Assert.True(effect.ParticleCount > 0, "a stopped effect does not play again");
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var (engine, effect) = Effect(""" "burst": 1, "rate": 0, "speed": 0, "gravity": 10, "lifetime": 5, "duration": 5 """);

        Run(engine, 9);

        var particle = effect.Particles[0];
        Assert.Equal(-10f, particle.Velocity.Y, 1e-3f);
        // Exact motion would give -5 after one second. Stepping by frames gives -4.5 or -5.5,
        // depending on whether position or velocity is updated first, and the bound accepts both.
        Assert.True(particle.Position.Y < -4f, $"position {particle.Position}");
    }

    [Fact]
    public void A_cone_emits_within_its_angle_of_the_effects_forward()
    {
        var (_, effect) = Effect(""" "burst": 200, "rate": 0, "capacity": 200, "shape": "Cone", "angle": 20, "radius": 0.5, "speed": 3, "simulateInWorld": true """,
            """ "position": [5, 0, 0], "rotation": [0, 90, 0], """);

        foreach (var particle in effect.Particles)
        {
            var direction = Vector3.Normalize(particle.Velocity);
            // The turn of 90 degrees about Y points the effect's forward along +X. The extra
            // hundredth of a degree allows for rounding at the edge of the cone.
            Assert.True(Vector3.Dot(direction, Vector3.UnitX) >= MathF.Cos(20.01f * Rotation.DegreesToRadians), $"direction {direction}");
            Assert.Equal(3f, particle.Velocity.Length(), 1e-4f);
        }
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_outwards()
    {
        var (_, effect) = Effect(""" "burst": 200, "rate": 0, "capacity": 200, "shape": "Sphere", "radius": 2, "speed": 1 """);

        foreach (var particle in effect.Particles)
        {
            // The particles have already flown for one frame at speed 1, so they may be outside
            // the radius by as much as Frame.
            Assert.True(particle.Position.Length() <= 2f + Frame, $"position {particle.Position}");
            Assert.True(Vector3.Dot(particle.Position, particle.Velocity) >= 0, "flies inwards");
        }
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void Particles_start_in_world_space_or_in_the_effects_own(bool inWorld, float x)
    {
        var (_, effect) = Effect($$""" "burst": 1, "rate": 0, "speed": 0, "simulateInWorld": {{(inWorld ? "true" : "false")}} """,
            """ "position": [10, 0, 0], """);

        Assert.Equal(new Vector3(x, 0, 0), effect.Particles[0].Position);
        Assert.Equal(inWorld, effect.SimulatesInWorld);
    }

    /// <summary>
    /// Without an end colour, red stays at 1 and alpha falls to 0.5 halfway through. With black as
    /// the end colour, red falls to 0.5 and alpha stays at 1. The JSON fragment brings its own
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 1f, 0f)]
    [InlineData(""" "endColor": "#000000", """, 0f, 1f, 1f)]
    public void Colours_go_from_the_start_colour_to_the_end_colour_or_fade_out(string endColor, float endRed, float startAlpha, float endAlpha)
    {
        var (engine, effect) = Effect($$""" {{endColor}} "color": "#ffffff", "burst": 1, "rate": 0, "lifetime": 1, "duration": 5 """);

        Run(engine, 4);

        var particle = effect.Particles[0];
        var progress = particle.Progress;
        Assert.Equal(0.5f, progress, 1e-4f);
        Assert.Equal(1 + (endRed - 1) * progress, particle.Color.R, 1e-4f);
        Assert.Equal(startAlpha + (endAlpha - startAlpha) * progress, particle.Color.A, 1e-4f);
    }

    [Fact]
    public void The_size_follows_its_curve_over_the_lifetime()
    {
        var (engine, effect) = Effect(""" "size": 0.4, "sizeOverLifetime": [[0, 1], [1, 0]], "burst": 1, "rate": 0, "lifetime": 1, "duration": 5 """);

        Run(engine, 2);

        // After three frames, 0.3 of the lifetime has passed and the falling curve stands at 0.7,
        // which scales the size of 0.4 to 0.28.
        Assert.Equal(0.4f * 0.7f, effect.Particles[0].Size, 1e-4f);
    }

    /// <summary>
    /// Neither effect sets a seed, so both use the default one; two engines keep the runs apart.
    /// </summary>
    [Fact]
    public void The_same_seed_emits_the_same_particles()
    {
        const string fields = """ "burst": 10, "rate": 15, "shape": "Sphere", "radius": 1, "gravity": 3 """;
        var (first, a) = Effect(fields);
        var (second, b) = Effect(fields);

        Run(first, 5);
        Run(second, 5);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void Steady_frames_of_a_running_effect_allocate_nothing()
    {
        var (engine, effect) = Effect("""
            "looping": true, "duration": 0.3, "burst": 5, "rate": 100, "lifetime": 0.5, "capacity": 40, "gravity": 9.8,
            "shape": "Cone", "sizeOverLifetime": [[0, 0], [0.2, 1], [1, 0]]
            """);
        // Two seconds cover several lifetimes and loops, so the effect is full before the
        // measurement starts. At 100 a second and 0.5 seconds of life about 50 particles would be
        // alive, more than the capacity of 40, so emission at the limit is measured too.
        Run(engine, 20);

        // The counter covers the current thread alone, so work done on another thread would not
        // show here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(engine, 100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(40, effect.ParticleCount);
    }
}

/*
 * Checks that Scene.PlayEffect copies a template into the scene, starts its particle effects at
 * once and has the copy destroyed when its time is up. Templates come from JSON through
 * WithTemplate or, in one test, from an object built in code. Lifetimes are measured in frames of
 * 0.1 seconds by FramesUntilGone, so a duration of 0.7 seconds reads as 7. The tests also cover
 * which effect of a tree sets that time and what happens to a template without any.
 */
using Stockade.Engine.Effects;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests.Effects;

public class EffectSpawningTests
{
    private const float Frame = 0.1f;

    /// <summary>An engine with an empty scene and the template "effect" made of <paramref name="templateJson"/>.</summary>
    private static (GameEngine Engine, Scene Scene) WithTemplate(string templateJson)
    {
        var engine = ContentFixture.Engine(null, ("templates/effect.json", templateJson));
        return (engine, engine.LoadEmptyScene("Test"));
    }

    /// <summary>
    /// Returns the number of the frame in which the object went, or 0 if it was gone already. The
    /// limit of 100 ends the loop for an object that is never destroyed, and the caller's
    /// comparison then fails.
    /// </summary>
    private static int FramesUntilGone(GameEngine engine, SceneObject created)
    {
        var frames = 0;
        while (created.IsAlive() && frames < 100)
        {
            engine.RunFrame(Frame);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// A duration that is no whole number of frames rounds up: 0.25 seconds is 2.5 frames, so the
    /// effect goes in the third. The template loops and doesn't play on start, yet PlayEffect must
    /// start it and its duration must still end it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 10)]
    [InlineData(0.25f, 3)]
    public void An_effect_made_from_a_template_is_destroyed_after_its_duration(float duration, int frames)
    {
        var (engine, scene) = WithTemplate($$"""
            { "name": "Hit", "components": { "ParticleEffect": { "duration": {{duration}}, "looping": true, "playOnStart": false, "burst": 6 } } }
            """);

        var effect = scene.PlayEffect(engine.Content.GetTemplate<ParticleEffect>("effect"), new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal((true, 6), (effect.IsPlaying, effect.ParticleCount));
        Assert.Equal(new Vector3(1, 2, 3), effect.Transform.Position);
        Assert.Equal(frames, FramesUntilGone(engine, effect.SceneObject));
    }

    [Fact]
    public void An_effect_made_after_others_have_gone_starts_with_its_own_burst_only_and_a_gone_one_shows_nothing()
    {
        var (engine, scene) = WithTemplate("""
            { "name": "Hit", "components": { "ParticleEffect": { "duration": 0.2, "burst": 5, "rate": 0, "lifetime": 2, "capacity": 8 } } }
            """);
        var template = engine.Content.GetTemplate<ParticleEffect>("effect");
        var gone = Enumerable.Range(0, 3).Select(_ => scene.PlayEffect(template, Vector3.Zero, Quaternion.Identity)).ToList();
        FramesUntilGone(engine, gone[0].SceneObject);

        var made = Enumerable.Range(0, 4).Select(_ => scene.PlayEffect(template, Vector3.One, Quaternion.Identity)).ToList();
        // Playing again before the first frame must not add a second burst; the capacity of 8
        // leaves room for one to show beyond the 5 expected.
        made[0].Play();
        engine.RunFrame(Frame);

        Assert.All(gone, e => Assert.Equal(0, e.Particles.Length));
        Assert.All(made, e => Assert.Equal((8, 5), (e.Capacity, e.ParticleCount)));
        // After one frame the new particles are about 0.1 seconds old. Any left over from the
        // earlier effects, which ran for two frames before they went, would be older than the
        // limit.
        Assert.All(made, e => Assert.All(e.Particles.ToArray(), p => Assert.True(p.Age is > 0f and < 0.2f)));
    }

    public static TheoryData<string, string, int> Blasts => new()
    {
        { "effects on children only", """
            { "name": "Blast", "children": [
                { "name": "Smoke", "components": { "ParticleEffect": { "duration": 0.3 } } },
                { "name": "Sparks", "components": { "ParticleEffect": { "duration": 0.7 } } } ] }
            """, 7 },
        { "an effect on the root", """
            { "name": "Blast", "components": { "ParticleEffect": { "duration": 0.3 } }, "children": [
                { "name": "Sparks", "components": { "ParticleEffect": { "duration": 0.7 } } } ] }
            """, 3 },
    };

    /// <summary>
    /// With effects of 0.3 and 0.7 seconds the copy lasts 7 frames if both are on children, but 3
    /// if the shorter one is on the root.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blasts))]
    public void The_roots_effect_decides_when_the_copy_goes_else_the_longest_of_its_children(string blast, string templateJson, int frames)
    {
        var (engine, scene) = WithTemplate(templateJson);

        var created = scene.PlayEffect(engine.Content.GetTemplate<SceneObject>("effect"), Vector3.Zero, Quaternion.Identity);

        var effects = new List<ParticleEffect>();
        created.GetComponentsInChildren(effects);
        Assert.All(effects, e => Assert.True(e.IsPlaying, blast));
        Assert.Equal(frames, FramesUntilGone(engine, created));
    }

    [Fact]
    public void An_effect_made_in_code_plays_under_its_parent_and_goes_while_the_parent_stays()
    {
        var root = new SceneObject("Dust");
        root.AddComponent<ParticleEffect>();
        var template = Templates.FromObject<ParticleEffect>(root);
        var engine = new GameEngine();
        var scene = engine.LoadEmptyScene("Test");
        var enemy = scene.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(4, 0, 0);

        var dust = scene.PlayEffect(template, enemy.Transform);

        Assert.Same(enemy.Transform, dust.Transform.Parent);
        Assert.True(dust.IsPlaying);
        // No duration is set here, so the 10 frames rest on the component's default of one second.
        Assert.Equal(10, FramesUntilGone(engine, dust.SceneObject));
        Assert.True(enemy.IsAlive());
    }

    /// <summary>
    /// The empty scene after the exception shows that a refused template leaves no half-made copy
    /// behind.
    /// </summary>
    [Fact]
    public void A_template_without_effects_is_refused_and_nothing_is_made()
    {
        var (engine, scene) = WithTemplate("""{ "name": "Plain" }""");

        Assert.Throws<ArgumentException>(() =>
            scene.PlayEffect(engine.Content.GetTemplate<SceneObject>("effect"), Vector3.Zero, Quaternion.Identity));
        Assert.Empty(scene.RootObjects);
    }
}

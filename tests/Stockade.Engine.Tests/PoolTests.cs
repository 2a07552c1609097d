/*
 * Checks that pooled copies of a template behave like new ones: CreatePooled hands out a copy,
 * Destroy marks it, and the end of the frame parks it for the next call. World builds an engine
 * with the shot template and an empty scene, and Spent takes one copy through a whole life.
 * Because reuse returns the same objects, tests compare references to tell a reused copy from a
 * fresh one. Destroy alone does not park, so a frame must run before the next CreatePooled if
 * reuse is to be seen.
 */
using Stockade.Engine.Effects;
using Stockade.Engine.Tests.Support;
using Stockade.Engine.Tweening;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests;

public class PoolTests
{
    /// <summary>
    /// Seconds per frame. Durations in the tests are read against it: an effect of 0.3 seconds
    /// lasts three frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Target and Places are paths from the copy's root: "Tail" leads to the child and "." to the
    /// root itself. They give the tests references into the copy, which must point at that copy's
    /// own objects after reuse. Spare starts inactive, so its active state can be checked as well.
    /// </summary>
    private const string Shot = """
        { "name": "Shot", "tag": "Death", "layer": "Enemies",
          "components": {
            "Everything": { "Whole": 3, "Words": ["a", "b"], "Numbers": [1, 2], "Single": { "Name": "ammo", "Count": 5 }, "Target": "Tail",
                            "Places": ["Tail", "."] },
            "Recorder": { "label": "shot" },
            "Scratch": {} },
          "children": [
            { "name": "Tail", "position": [0, 0, -1], "components": { "Recorder": { "label": "tail" } } },
            { "name": "Spare", "active": false } ] }
        """;

    /// <summary>
    /// Further content files can be passed as name and text pairs; they are added beside the shot
    /// template, which is present in every case.
    /// </summary>
    private static (GameEngine Engine, Scene Scene, Template<Recorder> Shot) World(params (string, string)[] more)
    {
        var engine = ContentFixture.Engine(null, [("templates/shot.json", Shot), .. more]);
        var scene = engine.LoadEmptyScene("Test");
        return (engine, scene, engine.Content.GetTemplate<Recorder>("shot"));
    }

    /// <summary>A pooled copy, used, destroyed and parked at the end of the frame.</summary>
    private static Recorder Spent(GameEngine engine, Scene scene, Template<Recorder> template)
    {
        var shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(Frame);
        scene.Destroy(shot.SceneObject);
        engine.RunFrame(Frame);
        return shot;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_the_next_one_put_back_to_its_template()
    {
        var (engine, scene, template) = World();
        var shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        var root = shot.SceneObject;
        var values = root.GetComponent<Everything>()!;
        var tail = root.Transform.Find("Tail")!;
        // From here on the copy is altered in many ways: plain values, contents of a list and an
        // array, a nested object, references, a child's position and the active and enabled flags.
        // Several are changed in place, so putting back the old references alone would leave the
        // altered contents behind.
        root.Name = "Renamed";
        root.Layer = 0;
        values.Whole = 9;
        values.Words.Add("c");
        values.Numbers[0] = 8;
        values.Single!.Count = 1;
        values.Target = null;
        values.Places[0] = root.Transform;
        tail.LocalPosition = new Vector3(5, 5, 5);
        tail.SceneObject.GetComponent<Recorder>()!.Enabled = false;
        root.Transform.Find("Spare")!.SceneObject.SetActive(true);
        root.Transform.LocalScale = new Vector3(3);
        scene.Destroy(root);
        engine.RunFrame(Frame);

        var again = scene.CreatePooled(template, new Vector3(1, 2, 3), Quaternion.Identity);

        // The variables taken from the first life remain usable below because the root, its child
        // and its components are the same objects again.
        Assert.Same(shot, again);
        // Layer 2 is the index of the template's "Enemies" layer, which the test had overwritten
        // with 0.
        Assert.Equal(("Shot", "Death", 2), (root.Name, root.Tag, root.Layer));
        Assert.Equal((3, 5), (values.Whole, values.Single.Count));
        Assert.Equal(["a", "b"], values.Words);
        Assert.Equal([1, 2], values.Numbers);
        Assert.Same(tail.SceneObject, values.Target);
        Assert.Equal([tail, root.Transform], values.Places);
        Assert.Equal((new Vector3(0, 0, -1), true), (tail.LocalPosition, tail.SceneObject.GetComponent<Recorder>()!.Enabled));
        Assert.False(root.Transform.Find("Spare")!.SceneObject.ActiveSelf);
        // Position comes from the arguments of the second CreatePooled, while the scale of 3 has
        // gone back to the template's 1.
        Assert.Equal((new Vector3(1, 2, 3), Vector3.One), (root.Transform.Position, root.Transform.LocalScale));
    }

    [Fact]
    public void A_reused_copy_goes_through_the_steps_of_a_new_one_and_parking_runs_the_steps_of_a_destroyed_one()
    {
        var (engine, scene, template) = World();
        var journal = Journal.Start();
        var first = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(Frame);
        // The entries are copied out because the journal list itself is cleared and filled again
        // for the next phase.
        var asNew = journal.ToList();
        journal.Clear();
        scene.Destroy(first.SceneObject);
        engine.RunFrame(Frame);
        var asDestroyed = journal.ToList();
        journal.Clear();

        var second = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(Frame);

        Assert.Same(first, second);
        Assert.Equal(["shot:create", "shot:enable", "tail:create", "tail:enable", "shot:start", "tail:start"], asNew);
        Assert.Equal(["shot:disable", "tail:disable", "shot:destroyed", "tail:destroyed"], asDestroyed);
        // The reused copy is held to the recorded steps of the new one, order included, so a step
        // that is skipped, doubled or moved fails here.
        Assert.Equal(asNew, journal);
    }

    [Fact]
    public void A_reused_copy_starts_from_a_new_components_run_time_state_but_keeps_what_is_marked_to_keep()
    {
        var (engine, scene, template) = World();
        var scratch = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity).GetComponent<Scratch>()!;
        // A plain object has no value of its own to compare, so finding this same reference later
        // shows that the member was kept and not rebuilt.
        var built = new object();
        scratch.Use();
        scratch.Built = built;
        scene.Destroy(scratch.SceneObject);
        engine.RunFrame(Frame);

        var again = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity).GetComponent<Scratch>()!;
        Assert.Same(scratch, again);
        // Use has run once in the first life, so a count of 0 here shows the state was reset
        // rather than carried over.
        Assert.Equal((0, "new", null, false), (again.Hits, again.Note, again.Aim, again.HasPokeHandlers));
        Assert.Equal((0, 0), (again.Seen.Count, again.Grown));
        Assert.Equal([0, 0, 0], again.Slots);
        Assert.Same(built, again.Built);

        // The delegate its constructor made still counts for this copy.
        again.Use();
        Assert.Equal(1, again.Hits);
    }

    [Fact]
    public void A_parked_copy_reads_as_destroyed_and_no_search_finds_it()
    {
        var (engine, scene, template) = World();
        var shot = Spent(engine, scene, template);

        Assert.False(shot.SceneObject.IsAlive());
        Assert.False(shot.IsAlive());
        // Inactive objects are included on purpose: a parked copy must be missing from the scene
        // altogether, not merely switched off.
        Assert.Empty(scene.FindAll<Recorder>(includeInactive: true));
        Assert.Null(scene.FindFirst<Scratch>(includeInactive: true));
        Assert.DoesNotContain(shot.SceneObject, scene.RootObjects);
        // Destroying a parked copy again must do nothing harmful; the next CreatePooled still has
        // to return it.
        scene.Destroy(shot.SceneObject);
        engine.RunFrame(Frame);
        Assert.Same(shot, scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Each action makes the copy differ from what its template describes, or has it go as part of
    /// something else. In the last case the destroyed object is the parent, so the copy is not
    /// itself the target of that first Destroy.
    /// </summary>
    public static TheoryData<string, Action<Scene, SceneObject>> Changes => new()
    {
        { "a child added", (scene, root) => scene.CreateObject("Extra", root.Transform) },
        { "a child destroyed on its own", (scene, root) => scene.Destroy(root.Transform.Find("Spare")!.SceneObject) },
        { "a component added", (_, root) => root.AddComponent<Marked>() },
        { "a component destroyed", (scene, root) => scene.DestroyComponent(root.GetComponent<Scratch>()!) },
        { "a child moved away", (scene, root) => root.Transform.Find("Tail")!.SetParent(scene.CreateObject("Elsewhere").Transform) },
        { "destroyed with its parent", (scene, root) =>
            {
                var parent = scene.CreateObject("Holder");
                root.Transform.SetParent(parent.Transform);
                scene.Destroy(parent);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_that_is_no_longer_its_templates_shape_goes_for_good(string change, Action<Scene, SceneObject> make)
    {
        var (engine, scene, template) = World();
        var shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        make(scene, shot.SceneObject);
        // Some of the changes have already destroyed the copy or a part of it, so this call may be
        // a second one within the same frame.
        scene.Destroy(shot.SceneObject);
        engine.RunFrame(Frame);

        var next = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);

        // Checked after the next copy is made: had the pool handed the old one out again, it would
        // read as alive here.
        Assert.False(shot.SceneObject.IsAlive(), change);
        Assert.NotSame(shot, next);
    }

    [Fact]
    public void A_delayed_destruction_or_a_tween_of_an_earlier_life_does_not_reach_the_next()
    {
        var (engine, scene, template) = World();
        var shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // Both are left over from the first life: a destruction due after 1 second and a tween of
        // 2 seconds. The immediate Destroy below ends that life before either is done.
        scene.Destroy(shot.SceneObject, 1f);
        var tween = shot.Transform.TweenPosition(new Vector3(10, 0, 0), 2f);
        scene.Destroy(shot.SceneObject);
        engine.RunFrame(Frame);

        var again = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // Twenty frames are 2 seconds, well past the moment when the old delayed destruction would
        // have struck. A tween still running would have moved the copy from the origin by then.
        for (var i = 0; i < 20; i++)
            engine.RunFrame(Frame);

        Assert.Same(shot, again);
        Assert.True(again.IsAlive());
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
    }

    [Fact]
    public void A_copy_parked_before_its_start_step_starts_in_its_next_life_where_a_new_copy_would()
    {
        var (engine, scene, template) = World();
        var journal = Journal.Start();
        // Made and destroyed in a when-destroyed step: after the frame's last start steps, so its start is still queued when it is parked.
        var maker = scene.CreateObject("Maker").AddComponent<Hooks>();
        Recorder? shot = null;
        maker.WhenDestroyed = _ =>
        {
            shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
            scene.Destroy(shot.SceneObject);
        };
        scene.Destroy(maker.SceneObject);
        engine.RunFrame(Frame);
        // This object is made after the copy was parked and before it is taken again. If the copy
        // kept its old place in the start queue, its start would come first; the expected order
        // puts it after this one, where a new copy would be.
        var before = scene.CreateObject("Before").AddComponent<Recorder>();
        before.Label = "before";
        var again = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // Drops the entries made so far, so that only the steps of the coming frame are compared.
        journal.Clear();

        engine.RunFrame(Frame);

        Assert.Same(shot, again);
        Assert.Equal(["before:start", "shot:start", "tail:start"], journal);
    }

    [Fact]
    public void A_tween_restarted_in_the_next_life_plays_for_it()
    {
        var (engine, scene, template) = World();
        var shot = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // A relative tween has its target counted from the height at which it starts, here a rise
        // of 1 over 0.5 seconds.
        var rise = shot.Transform.TweenHeight(1f, 0.5f).SetRelative();
        engine.RunFrame(Frame);
        scene.Destroy(shot.SceneObject);
        engine.RunFrame(Frame);

        var again = scene.CreatePooled(template, new Vector3(0, 4, 0), Quaternion.Identity);
        rise.Restart();
        // Six frames are 0.6 seconds, enough for the tween to finish. The copy now begins at y =
        // 4, so it must end at 5; a start height kept from the first life would lead to 1.
        for (var i = 0; i < 6; i++)
            engine.RunFrame(Frame);

        Assert.Equal(5f, again.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_template_whose_state_cannot_be_put_back_is_copied_afresh_with_one_warning()
    {
        var (engine, scene, _) = World(("templates/hoard.json", """{ "name": "Hoard", "components": { "Hoarder": {} } }"""));
        var template = engine.Content.GetTemplate<Hoarder>("hoard");
        var made = new List<Hoarder>();
        // Each copy is destroyed and a frame is run before the next is made, so reuse would be
        // possible in every round after the first. Three distinct objects show that it did not
        // happen.
        for (var i = 0; i < 3; i++)
        {
            made.Add(scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity));
            scene.Destroy(made[^1].SceneObject);
            engine.RunFrame(Frame);
        }

        Assert.Equal(3, made.Distinct().Count());
        // Single fails on none as well as on more than one, so the warning must come once for the
        // template and not once per copy. Its text has to name both the template and the member at
        // fault.
        var warning = Assert.Single(((RecordingLog)engine.Log).Messages);
        Assert.Contains("'hoard'", warning);
        Assert.Contains("Hoarder.notes", warning);
    }

    [Fact]
    public void A_scene_change_destroys_the_parked_copies_for_good_and_the_next_scene_makes_its_own()
    {
        var (engine, scene, template) = World();
        var journal = Journal.Start();
        var parked = Spent(engine, scene, template);
        var live = scene.CreatePooled(template, Vector3.Zero, Quaternion.Identity);
        // Taken before the scene change, so that the comparison below sees only the steps the
        // change itself causes.
        var destroyedSteps = journal.Count(e => e.EndsWith(":destroyed"));

        var next = engine.LoadEmptyScene("Next");
        var made = next.CreatePooled(template, Vector3.Zero, Quaternion.Identity);

        // The live copy was destroyed with its scene, not parked; the parked one ran its steps once, when it was parked.
        Assert.Equal(destroyedSteps + 2, journal.Count(e => e.EndsWith(":destroyed")));
        Assert.NotSame(parked, made);
        Assert.NotSame(live, made);
        Assert.False(parked.SceneObject.IsAlive());
        Assert.Same(next, made.SceneObject.Scene);
    }

    [Fact]
    public void A_pooled_effect_plays_each_life_with_its_own_burst_and_goes_after_its_duration()
    {
        // With a rate of 0, particles come from the burst alone, which makes the expected count
        // exactly 4. Their lifetime of 2 is far longer than the effect's 0.3, so the effect has to
        // go by its own duration and not wait for its particles.
        var (engine, scene, _) = World(("templates/spark.json", """
            { "name": "Spark", "components": { "ParticleEffect": { "duration": 0.3, "burst": 4, "rate": 0, "lifetime": 2, "capacity": 8 } } }
            """));
        var template = engine.Content.GetTemplate<ParticleEffect>("spark");
        var first = scene.PlayPooledEffect(template, Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 4; i++)
            engine.RunFrame(Frame);
        Assert.False(first.IsAlive());

        var second = scene.PlayPooledEffect(template, Vector3.One, Quaternion.Identity);
        // Read before any frame runs: the second life must already be playing with its own burst
        // as soon as it is handed out.
        var burst = (second.IsPlaying, second.ParticleCount);
        var frames = 0;
        // The limit of 20 turns an effect that never ends into a failed count instead of a test
        // that hangs.
        while (second.IsAlive() && frames < 20)
        {
            engine.RunFrame(Frame);
            frames++;
        }

        Assert.Same(first, second);
        Assert.Equal((true, 4), burst);
        // The duration of 0.3 at 0.1 a frame gives three frames, the full length again for a
        // reused effect.
        Assert.Equal(3, frames);
    }

    [Fact]
    public void Making_and_destroying_pooled_copies_in_steady_play_allocates_nothing()
    {
        // Without recorders: their journal entries are strings made at every step.
        var (engine, scene, _) = World(("templates/plain.json", """
            { "name": "Plain", "components": { "Everything": { "Words": ["a"], "Single": { "Name": "ammo" }, "Places": ["Tail"] }, "Scratch": {} },
              "children": [ { "name": "Tail", "components": { "Marked": {} } } ] }
            """), ("templates/spark.json", """
            { "name": "Spark", "components": { "ParticleEffect": { "duration": 0.2, "burst": 4, "capacity": 8 } },
              "children": [ { "name": "Glow", "components": { "ParticleEffect": { "duration": 0.1 } } } ] }
            """));
        var template = engine.Content.GetTemplate<Everything>("plain");
        var spark = engine.Content.GetTemplate<ParticleEffect>("spark");
        void Round()
        {
            // Destroyed copies are parked only when a frame ends, so none can be reused inside
            // this loop and a round needs 20 of each kind at once.
            for (var i = 0; i < 20; i++)
            {
                var shot = scene.CreatePooled(template, new Vector3(i, 0, 0), Quaternion.Identity);
                // Alters a list on each copy, so putting it back to the template is part of what
                // must not allocate.
                shot.Words.Add("x");
                scene.Destroy(shot.SceneObject);
                scene.PlayPooledEffect(spark, new Vector3(0, i, 0), Quaternion.Identity);
            }
            // Three frames are 0.3 seconds, which outlasts the spark's 0.2, so the effects are
            // parked again before the next round asks for them.
            for (var i = 0; i < 3; i++)
                engine.RunFrame(Frame);
        }
        // These rounds fill the pools and let lists and buffers reach their full size, so that the
        // measured rounds see steady play only.
        for (var i = 0; i < 5; i++)
            Round();

        Assert.Equal(0, Allocations.Fewest(Round));
    }
}

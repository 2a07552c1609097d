/*
 * Builds small scenes from JSON text, runs them frame by frame and checks when component steps
 * happen: creation, enabling, start, per-frame work, disabling and destruction. Recorder
 * components append entries such as "A:create" to a shared journal, and the tests compare that
 * list with the expected order. The journal has to be started before the engine is built, because
 * loading a scene already runs creation steps. Tests that care only about a later phase clear the
 * journal first. Probe and Hooks components carry delegates, so a test can act from inside a frame
 * or a teardown.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class LifecycleTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// Uses the name as both object name and Recorder label, so the path "/A" and the entry
    /// "A:create" refer to the same object. The extra text is spliced in after the components
    /// object and must therefore begin with a comma, as in `, "active": false`. The doubled dollar
    /// sign keeps single braces as literal JSON.
    /// </summary>
    private static string Entry(string name, string extra = "") =>
        $$"""{ "name": "{{name}}", "components": { "Recorder": { "label": "{{name}}" } } {{extra}} }""";

    /// <summary>
    /// Searches inactive objects too, so a hidden object can be found in order to activate it.
    /// Single throws if no Recorder or more than one carries the label, so labels must be unique
    /// within a scene.
    /// </summary>
    private static Recorder Find(GameEngine engine, string label) =>
        engine.ActiveScene!.FindAll<Recorder>(includeInactive: true).Single(r => r.Label == label);

    [Fact]
    public void A_loaded_scene_runs_every_creation_step_before_any_start_step()
    {
        var journal = Journal.Start();
        // C is nested as a child of B, so the expected order also shows that a parent's creation
        // comes before its child's.
        var engine = ContentFixture.Scene($"[{Entry("A")}, {Entry("B", """, "children": [ """ + Entry("C") + "]")}]");

        // Create and enable run as a pair for one object before the next object's turn; no start
        // entry may appear until a frame runs.
        Assert.Equal(["A:create", "A:enable", "B:create", "B:enable", "C:create", "C:enable"], journal);

        journal.Clear();
        engine.RunFrame(Frame);
        Assert.Equal(["A:start", "B:start", "C:start"], journal);
    }

    [Fact]
    public void Start_steps_run_before_the_first_frame_step()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("A")}]");
        // Physics, frame and late entries are written only with this switched on, which is why
        // other tests see just a start entry after a frame.
        Find(engine, "A").LogSteps = true;

        // A frame exactly one physics step long gives the single "A:physics" entry that the exact
        // comparison below relies on.
        engine.RunFrame(Clock.PhysicsStepLength);

        Assert.Equal(["A:create", "A:enable", "A:start", "A:physics", "A:frame", "A:late"], journal);
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_and_started_only_when_first_activated()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("Hidden", """, "active": false""")}]");
        engine.RunFrame(Frame);
        Assert.Empty(journal);

        // Activation runs create and enable inside the call, while start still waits for the next
        // frame.
        Find(engine, "Hidden").SceneObject.SetActive(true);
        Assert.Equal(["Hidden:create", "Hidden:enable"], journal);

        engine.RunFrame(Frame);
        Assert.Equal(["Hidden:create", "Hidden:enable", "Hidden:start"], journal);
    }

    [Fact]
    public void An_object_created_at_run_time_runs_its_creation_step_at_once_and_starts_before_its_next_frame()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene("[]", ("templates/spark.json", Entry("Spark")));
        var template = engine.Content.GetTemplate<Recorder>("spark");
        // Runs a frame first, so the template is instantiated in a scene that is already running
        // rather than one still waiting for its first frame.
        engine.RunFrame(Frame);

        var spark = engine.ActiveScene!.Create(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(["Spark:create", "Spark:enable"], journal);
        Assert.Equal(new Vector3(1, 2, 3), spark.Transform.Position);

        spark.LogSteps = true;
        engine.RunFrame(Frame);
        // Index 2 directly follows create and enable, so start precedes whatever else the frame
        // logs. The frame entry is only checked for presence, as physics entries may sit between.
        Assert.Equal("Spark:start", journal[2]);
        Assert.Contains("Spark:frame", journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_then_reads_as_absent()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("A")}, {Entry("B")}]");
        engine.RunFrame(Frame);
        var a = Find(engine, "A");
        var scene = engine.ActiveScene!;
        journal.Clear();

        // Only schedules the destruction: until the frame ends the object stays alive, can be
        // found and has run no hooks.
        scene.Destroy(a.SceneObject);

        Assert.True(a.IsAlive());
        Assert.Contains(a, scene.FindAll<Recorder>());
        Assert.Empty(journal);

        engine.RunFrame(Frame);

        Assert.Equal(["A:disable", "A:destroyed"], journal);
        Assert.False(a.IsAlive());
        Assert.False(a.SceneObject.IsAlive());
        Assert.DoesNotContain(a, scene.FindAll<Recorder>(includeInactive: true));
        Assert.Null(scene.FindByPath("/A"));
        // The value is discarded because the check is that the read does not throw: a destroyed
        // component's transform stays readable.
        _ = a.Transform.Position;
    }

    [Fact]
    public void A_delayed_destruction_happens_at_the_end_of_the_first_frame_past_the_delay()
    {
        Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("A")}]");
        var a = Find(engine, "A");
        // With frames of 0.1 s, four frames reach 0.4 s, short of the delay, and the fifth reaches
        // 0.5 s, so the object dies at the end of frame five.
        engine.ActiveScene!.Destroy(a.SceneObject, 0.45f);

        var framesAlive = 0;
        // The cap of 100 frames ends the loop if the object never dies, so the test fails on the
        // count instead of hanging.
        while (a.IsAlive() && framesAlive < 100)
        {
            engine.RunFrame(Frame);
            framesAlive++;
        }

        Assert.Equal(5, framesAlive);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_childrens_components_and_reactivating_enables_them_again()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("P", """, "children": [ """ + Entry("C") + "]")}]");
        engine.RunFrame(Frame);
        var parent = Find(engine, "P").SceneObject;
        var child = Find(engine, "C");
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["P:disable", "C:disable"], journal);
        // The child is inactive only through its parent. Its own flag stays true, which is what
        // lets it come back when the parent does.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        parent.SetActive(true);
        // The extra frame shows that re-enabling does not run the start step a second time.
        engine.RunFrame(Frame);
        Assert.Equal(["P:disable", "C:disable", "P:enable", "C:enable"], journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_next_enabled()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("A")}]");
        var a = Find(engine, "A");
        // Disabling before any frame has run holds back the start step, though create and enable
        // already ran during loading.
        a.Enabled = false;
        engine.RunFrame(Frame);
        Assert.DoesNotContain("A:start", journal);

        a.Enabled = true;
        engine.RunFrame(Frame);
        Assert.Equal(["A:create", "A:enable", "A:disable", "A:enable", "A:start"], journal);
    }

    [Fact]
    public void A_creation_step_already_sees_the_objects_created_after_it()
    {
        var journal = Journal.Start();

        ContentFixture.Scene($$"""[{ "name": "First", "components": { "Census": {} } }, {{Entry("A")}}, {{Entry("B")}}]""");

        // First is listed ahead of A and B, yet its creation step reports 2, so both objects exist
        // before the first creation step runs.
        Assert.Equal("census:2", journal[0]);
    }

    [Fact]
    public void Loading_another_scene_destroys_every_object_of_the_old_one_and_keeps_the_data_assets()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Engine("First",
            ("assets/shared.json", """{ "Thing": { "Title": "kept" } }"""),
            ("scenes/First.json", $$"""{ "objects": [{{Entry("A")}}, {{Entry("Hidden", """, "active": false""")}}] }"""),
            ("scenes/Second.json", $$"""{ "objects": [{{Entry("B")}}] }"""));
        var asset = engine.Content.GetAsset<Thing>("shared");
        var a = Find(engine, "A");
        engine.RunFrame(Frame);
        journal.Clear();

        engine.LoadScene("Second");

        // Hidden was never activated, so it leaves no entries even when destroyed. Outside a frame
        // the load happens within the call, with the old scene torn down before B is created.
        Assert.Equal(["A:disable", "A:destroyed", "B:create", "B:enable"], journal);
        Assert.False(a.IsAlive());
        Assert.Equal("Second", engine.ActiveScene!.Name);
        Assert.Same(asset, engine.Content.GetAsset<Thing>("shared"));
    }

    [Fact]
    public void A_scene_change_asked_for_during_a_frame_happens_at_its_end()
    {
        Journal.Start();
        var engine = ContentFixture.Engine("First",
            ("scenes/First.json", $$"""{ "objects": [{{Entry("A")}}] }"""),
            ("scenes/Second.json", $$"""{ "objects": [{{Entry("B")}}] }"""));
        string? sceneDuringFrame = null;
        engine.RunFrame(Frame);
        var probe = engine.ActiveScene!.CreateObject("Switcher").AddComponent<Probe>();
        probe.OnTick = _ =>
        {
            engine.LoadScene("Second");
            // Read straight after the request, inside the same tick, to show that the old scene is
            // still active at that point.
            sceneDuringFrame = engine.ActiveScene!.Name;
        };
        engine.RunFrame(Frame);

        Assert.Equal("First", sceneDuringFrame);
        Assert.Equal("Second", engine.ActiveScene!.Name);
    }

    /// <summary>
    /// A null delegate means that hook does nothing. Adding a component while disabled is
    /// tolerated, whereas attaching an object to the dying one from the destroyed step ends in an
    /// exception.
    /// </summary>
    public static TheoryData<string, Action<Hooks>?, Action<Hooks>?, bool> DestructionHookCases => new()
    {
        // what the disabled hook does, what the when-destroyed step does, whether the frame ends in an exception
        { "adds a component while disabled", h => h.SceneObject.AddComponent<Marked>(), null, false },
        { "creates a child under the dying object", null, h => h.Scene.CreateObject("Orphan", h.Transform), true },
        { "moves a live object under the dying one", null, h => h.Scene.FindByPath("/Other")!.Transform.SetParent(h.Transform), true },
        { "throws while disabled", _ => throw new InvalidOperationException("hook failed"), null, true },
        { "throws while destroyed", null, _ => throw new InvalidOperationException("hook failed"), true },
    };

    [Theory]
    [MemberData(nameof(DestructionHookCases))]
    public void Destruction_completes_whatever_the_hooks_do(string scenario, Action<Hooks>? disabled, Action<Hooks>? destroyed, bool throws)
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("Doomed")}, {Entry("Other")}]");
        var scene = engine.ActiveScene!;
        var doomed = scene.FindByPath("/Doomed")!;
        var hooks = doomed.AddComponent<Hooks>();
        // Added after Hooks, so its "second:destroyed" entry proves that teardown went on past the
        // component whose hook misbehaved.
        doomed.AddComponent<Recorder>().Label = "second";
        hooks.Disabled = disabled;
        hooks.WhenDestroyed = destroyed;
        engine.RunFrame(Frame);

        scene.Destroy(doomed);
        var failure = Record.Exception(() => engine.RunFrame(Frame));

        // The pattern test binds tighter than the equality, so this compares the expected flag
        // with whether an exception came out.
        Assert.True(throws == failure is not null, $"{scenario}: {failure}");
        Assert.False(doomed.IsAlive());
        Assert.Contains("second:destroyed", journal);
        // Other must still be a living root, which also covers the case that tries to move it
        // under the doomed object; a surviving orphan would show up here too.
        Assert.Equal(["Other"], scene.RootObjects.Where(o => o.IsAlive()).Select(o => o.Name));
        Assert.DoesNotContain(scene.FindAll<Component>(includeInactive: true), c => c.SceneObject == doomed);
    }

    [Fact]
    public void A_disabled_hook_that_throws_still_leaves_every_component_of_the_object_disabled()
    {
        var journal = Journal.Start();
        var engine = ContentFixture.Scene($"[{Entry("A")}]");
        var a = engine.ActiveScene!.FindByPath("/A")!;
        var hooks = a.AddComponent<Hooks>();
        a.AddComponent<Recorder>().Label = "later";
        engine.RunFrame(Frame);
        // The exception leaves SetActive, but only after the remaining components, including the
        // Recorder labelled "later", have been disabled.
        hooks.Disabled = _ => throw new InvalidOperationException("hook failed");

        Assert.Throws<InvalidOperationException>(() => a.SetActive(false));

        Assert.All(a.Components, c => Assert.False(c.IsActiveAndEnabled));
        Assert.Contains("later:disable", journal);
    }

    [Fact]
    public void A_scene_asked_for_while_another_is_set_up_replaces_it_once_that_is_done()
    {
        Journal.Start();
        var engine = ContentFixture.Engine(null,
            ("scenes/A.json", $$"""{ "objects": [ { "name": "Switch", "components": { "SceneSwitcher": { "target": "B" } } }, {{Entry("a")}} ] }"""),
            ("scenes/B.json", $$"""{ "objects": [{{Entry("b")}}] }"""));
        var loaded = new List<string>();
        engine.SceneLoaded += scene => loaded.Add(scene.Name);

        engine.LoadScene("A");

        Assert.Equal("B", engine.ActiveScene!.Name);
        Assert.Equal(["B"], loaded);
        // Scene A finishes its creation steps and is then torn down without starting or raising
        // SceneLoaded. Only then is B created, so the two scenes never interleave.
        Assert.Equal(["a:create", "a:enable", "a:disable", "a:destroyed", "b:create", "b:enable"], Journal.Entries);
    }

    [Fact]
    public void An_empty_scene_cannot_replace_the_scene_in_the_middle_of_a_frame()
    {
        Journal.Start();
        var engine = ContentFixture.Scene("[]");
        var probe = engine.ActiveScene!.CreateObject("P").AddComponent<Probe>();
        Exception? failure = null;
        // Catching inside the tick keeps the exception out of RunFrame. Unlike LoadScene, which
        // waits for the end of the frame, this call is refused outright.
        probe.OnTick = _ => failure = Record.Exception(() => engine.LoadEmptyScene("Other"));

        engine.RunFrame(Frame);

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal("Main", engine.ActiveScene!.Name);
    }
}

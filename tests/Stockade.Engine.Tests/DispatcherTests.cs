/*
 * Checks how a scene's TickDispatcher calls the objects registered with it: in which order, from
 * which frame on, and what happens when the dispatcher is lost. A test attaches probes to a scene,
 * runs whole frames through GameEngine.RunFrame and reads the journal, where probes leave entries
 * such as "A.tick". Tests about registration itself look at RegisteredWith, at Count or at the
 * engine's step lists instead. Adding a ticked object is enough to get a dispatcher, so only tests
 * that need one in a given place make it themselves.
 */
using System.Collections;
using Stockade.Engine.Tests.Support;
using Stockade.Tests.Shared;

namespace Stockade.Engine.Tests;

public class DispatcherTests
{
    private const float Frame = 1f / 60f;

    private static (GameEngine Engine, Scene Scene) EmptyScene()
    {
        var engine = new GameEngine(log: new RecordingLog());
        return (engine, engine.LoadEmptyScene("Test"));
    }

    /// <summary>
    /// Adding the component to an active object registers it at once, without a frame, so the order
    /// of these calls is the order of ticking. Hooks that run inside AddComponent don't see the
    /// label yet.
    /// </summary>
    private static Probe AddProbe(Scene scene, string label)
    {
        var probe = scene.CreateObject(label).AddComponent<Probe>();
        probe.Label = label;
        return probe;
    }

    /// <summary>What one probe does inside its Tick in the first frame, to the others.</summary>
    public static TheoryData<string, string, Action<Dictionary<string, Probe>, Scene>, string> OrderCases => new()
    {
        { "nothing", "A", (_, _) => { }, "A B C | A B C" },
        { "a later object disabled during the pass is still called in it", "A", (p, _) => p["C"].Enabled = false, "A B C | A B" },
        { "an earlier object disabled during the pass is gone from the next", "C", (p, _) => p["A"].Enabled = false, "A B C | B C" },
        { "an object disabling itself finishes this pass", "B", (p, _) => p["B"].Enabled = false, "A B C | A C" },
        { "a re-enabled object moves to the end", "A", (p, _) => { p["B"].Enabled = false; p["B"].Enabled = true; }, "A B C | A C B" },
        { "an object enabled during the pass is first called in the next", "A", (_, s) => AddProbe(s, "D"), "A B C | A B C D" },
        { "deactivating an object's scene object unregisters it", "A", (p, _) => p["C"].SceneObject.SetActive(false), "A B C | A B" },
        { "an object destroyed during the pass goes at the end of the frame", "A", (p, s) => s.Destroy(p["C"].SceneObject), "A B C | A B" },
    };

    /// <summary>
    /// The expected text holds the ticks of two frames with a bar between them. In "A B C | A C B",
    /// A switches B off and on again in the first frame: B keeps its place in the running pass, but
    /// its new registration puts it behind C in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Ticks_follow_the_order_of_registration(string scenario, string actor,
        Action<Dictionary<string, Probe>, Scene> act, string expected)
    {
        var journal = Journal.Start();
        var (engine, scene) = EmptyScene();
        var probes = new[] { "A", "B", "C" }.ToDictionary(l => l, l => AddProbe(scene, l));
        // Limits the action to the first frame; otherwise the case that adds D would add another
        // one in the second.
        var acted = false;
        probes[actor].OnTick = _ =>
        {
            if (acted)
                return;
            acted = true;
            act(probes, scene);
        };

        engine.RunFrame(Frame);
        journal.Add("|");
        engine.RunFrame(Frame);

        // Probes also write physics and late entries, so only the ticks and the bar are kept.
        var ticks = journal.Where(e => e == "|" || e.EndsWith(".tick", StringComparison.Ordinal))
            .Select(e => e.Replace(".tick", "", StringComparison.Ordinal));
        Assert.True(expected == string.Join(" ", ticks), $"{scenario}: expected {expected}, got {string.Join(" ", ticks)}");
    }

    /// <summary>
    /// Both hooks must find the probe unregistered, hence two false values, while the check between
    /// the two switches proves that it was registered at all.
    /// </summary>
    [Fact]
    public void The_enabled_hook_runs_before_registering_and_the_disabled_hook_after_unregistering()
    {
        var (_, scene) = EmptyScene();
        var holder = scene.CreateObject("Holder");
        // An inactive holder delays enabling, so the hooks can be attached before the first of
        // them is due.
        holder.SetActive(false);
        var probe = holder.AddComponent<Probe>();
        var registeredDuringHook = new List<bool>();
        probe.OnEnabledHook = () => registeredDuringHook.Add(probe.RegisteredWith is not null);
        probe.OnDisabledHook = () => registeredDuringHook.Add(probe.RegisteredWith is not null);

        holder.SetActive(true);
        var registeredBetween = probe.RegisteredWith is not null;
        holder.SetActive(false);

        Assert.Equal([false, false], registeredDuringHook);
        Assert.True(registeredBetween);
    }

    [Fact]
    public void Disabling_a_ticked_object_while_the_scene_has_no_dispatcher_creates_none()
    {
        var (engine, scene) = EmptyScene();
        scene.CreateObject("Dispatcher").AddComponent<TickDispatcher>();
        var probe = AddProbe(scene, "A");
        // Stays at -1 if the hook never runs, which sets that apart from a count of zero
        // dispatchers.
        var dispatchersWhenDisabled = -1;
        probe.OnDisabledHook = () =>
            dispatchersWhenDisabled = scene.RootObjects.Count(o => o.IsAlive() && o.GetComponent<TickDispatcher>() is not null);

        // Unloading destroys the dispatcher first, then disables the ticked object.
        engine.LoadEmptyScene("Next");

        Assert.Equal(0, dispatchersWhenDisabled);
    }

    public static TheoryData<string, Action<TickDispatcher>> LostDispatcherCases => new()
    {
        { "its object destroyed", d => d.Scene.Destroy(d.SceneObject) },
        { "its object deactivated", d => d.SceneObject.SetActive(false) },
        { "switched off", d => d.Enabled = false },
        { "destroyed as a component", d => d.Scene.DestroyComponent(d) },
    };

    [Theory]
    [MemberData(nameof(LostDispatcherCases))]
    public void When_the_dispatcher_stops_its_objects_keep_ticking_in_their_order(string scenario, Action<TickDispatcher> stop)
    {
        var journal = Journal.Start();
        var (engine, scene) = EmptyScene();
        AddProbe(scene, "A");
        AddProbe(scene, "B");
        engine.RunFrame(Frame);

        stop(scene.FindFirst<TickDispatcher>()!);
        var late = AddProbe(scene, "C");
        // Run but not judged: a destroyed object may go only at the end of the frame, so the
        // change to another dispatcher may take until then. The next frame must be whole, with C
        // last because it registered last.
        engine.RunFrame(Frame);
        journal.Clear();
        engine.RunFrame(Frame);

        var ticks = string.Join(" ", journal.Where(e => e.EndsWith(".tick", StringComparison.Ordinal)));
        Assert.True(ticks == "A.tick B.tick C.tick", $"{scenario}: {ticks}");
        Assert.True(late.RegisteredWith is not null);
    }

    [Fact]
    public void A_ticked_object_made_by_an_earlier_frame_step_is_not_ticked_before_its_start_step()
    {
        var journal = Journal.Start();
        var (engine, scene) = EmptyScene();
        var spawner = scene.CreateObject("Spawner").AddComponent<OneShot>();
        AddProbe(scene, "Existing");
        engine.RunFrame(Frame);
        var made = new SceneObject?[1];
        spawner.Action = () => made[0] = scene.CreateObject("New").AddComponent<StartLogger>().SceneObject;
        journal.Clear();

        engine.RunFrame(Frame);
        engine.RunFrame(Frame);

        // The first entry of the new object proves the order, and the tick looked for below proves
        // that it was ticked at all within the two frames.
        var newEntries = journal.Where(e => e.StartsWith("New", StringComparison.Ordinal)).ToList();
        Assert.Equal("New:start", newEntries[0]);
        Assert.Contains("New.tick", newEntries);
    }

    /// <summary>
    /// The enabled hook runs before registration, so the probe is already off when its turn to
    /// register comes and must be left out.
    /// </summary>
    [Fact]
    public void A_ticked_object_that_switches_itself_off_in_its_enabled_hook_is_not_ticked()
    {
        var journal = Journal.Start();
        var (engine, scene) = EmptyScene();
        var holder = scene.CreateObject("Holder");
        holder.SetActive(false);
        var probe = holder.AddComponent<Probe>();
        probe.Label = "P";
        probe.OnEnabledHook = () => probe.Enabled = false;

        holder.SetActive(true);
        engine.RunFrame(Frame);

        Assert.Null(probe.RegisteredWith);
        Assert.DoesNotContain("P.tick", journal);
    }

    [Fact]
    public void The_first_dispatcher_found_stays_and_the_others_are_destroyed()
    {
        Journal.Start();
        var engine = ContentFixture.Scene("""
            [
              { "name": "First", "components": { "TickDispatcher": {} } },
              { "name": "Second", "components": { "TickDispatcher": {} } }
            ]
            """);
        var scene = engine.ActiveScene!;
        var first = scene.FindByPath("/First")!.GetComponent<TickDispatcher>()!;

        AddProbe(scene, "A");
        engine.RunFrame(Frame);

        Assert.Equal([first], scene.FindAll<TickDispatcher>(includeInactive: true));
        Assert.Equal(1, first.Count);
    }

    /// <summary>
    /// Of all these objects only the dispatcher sits in the engine's step lists, so their length
    /// stays 1 while its own Count grows with the probes.
    /// </summary>
    [Fact]
    public void However_many_objects_tick_the_engine_calls_the_dispatcher_once_per_frame_and_physics_step()
    {
        Journal.Start();
        var (engine, scene) = EmptyScene();
        for (var i = 0; i < 50; i++)
            AddProbe(scene, $"P{i}");

        Assert.Equal(1, scene.FrameSteps.Count);
        Assert.Equal(1, scene.PhysicsSteps.Count);
        Assert.Equal(1, scene.LateSteps.Count);
        Assert.Equal(50, scene.FindFirst<TickDispatcher>()!.Count);
    }

    [Fact]
    public void A_frame_runs_physics_ticks_then_ticks_then_routines_then_late_ticks()
    {
        var journal = Journal.Start();
        var (engine, scene) = EmptyScene();
        var probe = AddProbe(scene, "A");
        probe.StartRoutine(Every(journal));
        journal.Clear();

        // A frame of 0.04 seconds holds two physics steps, which shows that both come before the
        // single tick.
        engine.RunFrame(0.04f);

        Assert.Equal(["A.physics", "A.physics", "A.tick", "routine", "A.late"], journal);
    }

    [Fact]
    public void Steady_passes_allocate_nothing()
    {
        var (engine, scene) = EmptyScene();
        var counters = Enumerable.Range(0, 200).Select(i => scene.CreateObject($"C{i}").AddComponent<TickCounter>()).ToList();
        for (var i = 0; i < 50; i++)
            engine.RunFrame(Frame);

        var allocated = Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
                engine.RunFrame(Frame);
        });

        Assert.Equal(0, allocated);
        // The 50 warm-up frames and three rounds of 100 inside Allocations.Fewest make 350, so a
        // different number of rounds there changes this figure. It also proves that the measured
        // frames did tick.
        Assert.All(counters, c => Assert.Equal(350, c.Ticks));
    }

    /// <summary>
    /// Two objects of the same type lead to one warning, written as they are added, since no frame
    /// is run.
    /// </summary>
    [Fact]
    public void A_ticked_object_that_also_takes_engine_frame_calls_is_reported_once()
    {
        var (engine, scene) = EmptyScene();

        scene.CreateObject("One").AddComponent<DoubleStepper>();
        scene.CreateObject("Two").AddComponent<DoubleStepper>();

        var warning = Assert.Single(((RecordingLog)engine.Log).Messages);
        Assert.Contains("DoubleStepper", warning);
    }

    /// <summary>
    /// Yields before it writes, so an entry appears only when the routine is resumed, not when it
    /// first runs.
    /// </summary>
    private static IEnumerator Every(List<string> journal)
    {
        while (true)
        {
            yield return null;
            journal.Add("routine");
        }
    }
}

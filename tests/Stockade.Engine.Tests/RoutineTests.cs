/*
 * Runs routines (iterators started on a component) through a GameEngine one fixed-length frame at
 * a time, and checks when each step runs and what ends a routine early. Setup gives a test an
 * engine, an empty scene and an owner component. Steps writes to a list before its first wait and
 * after each wait, so the list shows how far the routine got. A test starts the routine, steps the
 * engine with RunFrame, then compares the list or the handle's IsRunning.
 */
using System.Collections;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Wait lengths in the cases are judged against this step: 0.35 s is not over after three
    /// frames (0.3 s), so it ends in frame 4 (0.4 s).
    /// </summary>
    private const float Frame = 0.1f;

    private static (GameEngine Engine, Scene Scene, Recorder Owner) Setup()
    {
        var engine = new GameEngine(log: new RecordingLog());
        var scene = engine.LoadEmptyScene("Test");
        return (engine, scene, scene.CreateObject("Owner").AddComponent<Recorder>());
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "begin" in the log proves that
    /// something advanced it. A single null wait must be passed as [null]: a bare null would become
    /// the params array itself, and reading its Length would throw.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after {i + 1}");
        }
    }

    /// <summary>The frame (1-based) in which each step after a wait runs.</summary>
    public static TheoryData<string, object?[], int[]> WaitCases => new()
    {
        { "one frame", [null], [1] },
        { "two frames", [null, null], [1, 2] },
        { "a wait rounds up to whole frames", [Wait.Seconds(0.35f)], [4] },
        { "a wait of exactly three frames", [Wait.Seconds(0.3f)], [3] },
        { "a zero wait still lasts until the next frame", [Wait.Seconds(0)], [1] },
        { "waits add up from where each starts", [Wait.Seconds(0.2f), Wait.Seconds(0.2f)], [2, 4] },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void A_routine_runs_up_to_its_first_wait_at_once_and_resumes_when_the_wait_is_over(
        string scenario, object?[] waits, int[] expectedFrames)
    {
        var (engine, _, owner) = Setup();
        var log = new List<string>();

        owner.StartRoutine(Steps(log, waits));
        Assert.Equal(["begin"], log);

        var resumedAt = new List<int>();
        for (var frame = 1; frame <= 10; frame++)
        {
            // Entries past this count were added by the frame about to run, and each one records
            // that frame's number. Two resumes in one frame would therefore list it twice. Ten
            // frames go well past the last expected one (4), so late or extra resumes show up too.
            var before = log.Count;
            engine.RunFrame(Frame);
            for (var i = before; i < log.Count; i++)
                resumedAt.Add(frame);
        }
        Assert.True(expectedFrames.SequenceEqual(resumedAt), $"{scenario}: resumed in frames {string.Join(", ", resumedAt)}");
    }

    [Fact]
    public void Stopping_a_routine_by_its_handle_ends_it_where_it_waits()
    {
        var (engine, _, owner) = Setup();
        var log = new List<string>();
        var handle = owner.StartRoutine(Steps(log, null, null));

        engine.RunFrame(Frame);
        // Frame 1 used up the first wait, so the routine is stopped while it sits at the second.
        // Had it survived, the next frame would add "after 2".
        owner.StopRoutine(handle);
        engine.RunFrame(Frame);

        Assert.Equal(["begin", "after 1"], log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_and_does_not_come_back()
    {
        var (engine, _, owner) = Setup();
        var log = new List<string>();
        var handle = owner.StartRoutine(Steps(log, null, null));

        // The object is active again before any frame runs, so a routine that was merely paused
        // would resume and log "after 1".
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        engine.RunFrame(Frame);

        Assert.Equal(["begin"], log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_destroyed()
    {
        var (engine, scene, owner) = Setup();
        var log = new List<string>();
        var handle = owner.StartRoutine(Steps(log, null, null, null));

        // The expected "after 1" shows that the routine still gets its step in the first frame
        // after Destroy, and none in the second. The third wait keeps it from finishing by itself,
        // so IsRunning can only be false because of the destruction.
        scene.Destroy(owner.SceneObject);
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);

        Assert.Equal(["begin", "after 1"], log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Disabling_the_owning_component_does_not_stop_its_routines()
    {
        var (engine, _, owner) = Setup();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, [null]));

        // Only the component is switched off here; its object stays active, and it is the object's
        // state that ends routines.
        owner.Enabled = false;
        engine.RunFrame(Frame);

        Assert.Equal(["begin", "after 1"], log);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_or_run_one_inline()
    {
        var (engine, _, owner) = Setup();
        var log = new List<string>();
        var inner = owner.StartRoutine(Steps(log, null, null));
        owner.StartRoutine(Outer(log, inner));

        // The inner routine needs two frames and the inline one another, so five leave some slack.
        // The test fixes the order of the steps, not the frame of each.
        for (var i = 0; i < 5; i++)
            engine.RunFrame(Frame);

        Assert.Equal(["begin", "after 1", "after 2", "outer resumed", "begin", "after 1", "outer done"], log);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var (_, _, owner) = Setup();
        owner.SceneObject.SetActive(false);

        // Calling Steps only creates the iterator, so the exception has to come from StartRoutine.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Steps([], [null])));
    }

    private static IEnumerator Outer(List<string> log, RoutineHandle inner)
    {
        // Yielding a handle waits for a routine that advances by itself, while yielding an
        // iterator, as below, runs its steps as part of this one.
        yield return inner;
        log.Add("outer resumed");
        yield return Steps(log, [null]);
        log.Add("outer done");
    }
}

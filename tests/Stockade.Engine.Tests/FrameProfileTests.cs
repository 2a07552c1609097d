/*
 * Runs a GameEngine with a FrameProfile attached, or with none, and compares what ran with what
 * was counted. The first test reads the order of calls from the journal that the scene's
 * components write to, and expects one order for every kind of profile. The other two read the
 * profile's own counts after known frame lengths, and check that Reset clears them.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

/// <summary>The benchmarks' frame profile: it must count what ran and leave the frame's behaviour as it was.</summary>
public class FrameProfileTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Names instead of profile objects, so that each case builds its own FrameProfile and starts
    /// with no counts.
    /// </summary>
    public static TheoryData<string> Profiles => new() { "none", "sections", "per class" };

    private static FrameProfile? Profile(string kind) => kind switch
    {
        "none" => null,
        "sections" => new FrameProfile(),
        _ => new FrameProfile { PerClass = true },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_profiled_frame_calls_the_same_objects_in_the_same_order(string kind)
    {
        var journal = Journal.Start();
        var engine = new GameEngine(log: new RecordingLog()) { Profile = Profile(kind) };
        var scene = engine.LoadEmptyScene("Test");
        var recorder = scene.CreateObject("Recorder").AddComponent<Recorder>();
        recorder.Label = "R";
        recorder.LogSteps = true;
        var first = scene.CreateObject("A").AddComponent<Probe>();
        first.Label = "A";
        // Made during A's first tick: started before the late pass, called from the next pass on.
        first.OnTick = _ =>
        {
            if (scene.FindByPath("/B") is null)
                scene.CreateObject("B").AddComponent<StartLogger>();
        };

        // The 0.04 s frame takes two physics steps and the 0.02 s frame one, which is why the
        // first row of the expected list has two physics rounds and the second has one.
        engine.RunFrame(0.04f);
        engine.RunFrame(0.02f);

        Assert.Equal(
            [
                "R:start", "R:physics", "A.physics", "R:physics", "A.physics", "R:frame", "A.tick", "B:start", "R:late", "A.late",
                "R:physics", "A.physics", "R:frame", "A.tick", "B.tick", "R:late", "A.late",
            ],
            journal.Where(e => !e.EndsWith("enabled", StringComparison.Ordinal) && !e.EndsWith(":enable", StringComparison.Ordinal) &&
                               !e.EndsWith(":create", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_per_class_profile_counts_each_class_s_calls_in_each_pass()
    {
        Journal.Start();
        var profile = new FrameProfile { PerClass = true };
        var engine = new GameEngine(log: new RecordingLog()) { Profile = profile };
        var scene = engine.LoadEmptyScene("Test");
        for (var i = 0; i < 3; i++)
            scene.CreateObject($"P{i}").AddComponent<Probe>();
        scene.CreateObject("R").AddComponent<Recorder>();

        // Both physics steps fall in the first frame; 1/60 s is too short to add a third. Three
        // probes over two frames and two steps give 6 calls in each pass, and the one recorder
        // gives 2.
        engine.RunFrame(0.04f);
        engine.RunFrame(Frame);

        // ToDictionary throws on a repeated key, so this also proves that a class and pass share a
        // single entry.
        var calls = profile.Costs.ToDictionary(c => $"{c.Type.Name}.{c.Pass}", c => c.Calls);
        Assert.Equal(
            new Dictionary<string, long>
            {
                ["Probe.Tick"] = 6, ["Probe.PhysicsTick"] = 6, ["Probe.LateTick"] = 6,
                ["Recorder.FrameStep"] = 2, ["Recorder.PhysicsStep"] = 2, ["Recorder.LateStep"] = 2,
            },
            calls);
        Assert.Equal((2, 2), (profile.Frames, profile.PhysicsSteps));
    }

    [Fact]
    public void Reset_forgets_what_was_counted()
    {
        var profile = new FrameProfile { PerClass = true };
        var engine = new GameEngine(log: new RecordingLog()) { Profile = profile };
        engine.LoadEmptyScene("Test").CreateObject("R").AddComponent<Recorder>();
        engine.RunFrame(0.04f);

        profile.Reset();

        Assert.Equal((0, 0, 0, TimeSpan.Zero), (profile.Frames, profile.PhysicsSteps, profile.Costs.Count, profile.Total));
    }
}

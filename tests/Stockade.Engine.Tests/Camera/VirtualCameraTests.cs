/*
 * Checks where virtual cameras place the main camera and which of them is live. Scene builds a
 * player, one rig per argument and a camera with a brain. A test then moves, disables or destroys
 * objects, runs a frame, and reads the result from the camera's transform. Changes show only after
 * RunFrame, because that is when the rigs follow their target and the brain copies the live one.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tests.Support;

// Not "...Tests.Camera": that namespace would hide the Camera component from every test in Stockade.Engine.Tests.
namespace Stockade.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// Long enough for one frame of smoothing to cover a visible part of the way.
    /// </summary>
    private const float Frame = 0.1f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>A player, virtual cameras with the given fields and a main camera with a brain.</summary>
    private static GameEngine Scene(params string[] virtualCameras)
    {
        // The rigs are named Rig0, Rig1 and so on in argument order. That is also their order in
        // the scene, which decides a tie in priority.
        var rigs = string.Join(",", virtualCameras.Select((fields, i) =>
            $$"""{ "name": "Rig{{i}}", "rotation": [52, 0, 0], "components": { "VirtualCamera": { {{fields}} } } }"""));
        return ContentFixture.Scene($$"""
            [
              { "name": "Player", "position": [3, 0, 4] },
              {{rigs}},
              { "name": "Camera", "components": { "Camera": {}, "CameraBrain": {} } }
            ]
            """);
    }

    private static Transform Find(GameEngine engine, string path) => engine.ActiveScene!.FindByPath(path)!.Transform;

    /// <summary>
    /// The first row gives no offset and so pins down the default of (0, 20, -16). The text of the
    /// second starts with a comma because it's added straight after the follow field.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 20f, -16f)]
    [InlineData(""", "offset": [1, 8, -6]""", 1f, 8f, -6f)]
    public void A_rigid_camera_sits_at_its_target_plus_the_offset_with_its_own_rotation(string fields, float x, float y, float z)
    {
        var engine = Scene($"\"follow\": \"/Player\"{fields}");
        var player = Find(engine, "/Player");
        var camera = Find(engine, "/Camera");

        engine.RunFrame(Frame);
        Near(new Vector3(3, 0, 4) + new Vector3(x, y, z), camera.Position);

        player.Position = new Vector3(-5, 1, 12);
        engine.RunFrame(Frame);
        // One frame after the jump the camera is already in place, with no lag. For the default
        // offset that is (-5, 21, -4).
        Near(new Vector3(-5, 1, 12) + new Vector3(x, y, z), camera.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(52, 0, 0), camera.Rotation) < 0.01f);
    }

    [Fact]
    public void A_smoothed_camera_lags_behind_a_moving_target_then_catches_up()
    {
        var engine = Scene("""  "follow": "/Player", "followSmoothing": 0.5  """);
        var player = Find(engine, "/Player");
        var camera = Find(engine, "/Camera");
        engine.RunFrame(Frame);
        // Smoothing doesn't apply to the first frame: the camera starts right at (3, 0, 4) + (0,
        // 20, -16) and doesn't glide in from elsewhere.
        Near(new Vector3(3, 20, -12), camera.Position);

        player.Position = new Vector3(13, 0, 4);
        engine.RunFrame(Frame);
        // The target moved 10 units from X = 3, so after one frame the camera must have gone at
        // least 5% of the way but not more than 95%.
        Assert.InRange(camera.Position.X, 3.5f, 12.5f);

        // Another 10 seconds, 20 times the smoothing value, after which hardly any of the distance
        // is left.
        for (var i = 0; i < 100; i++)
            engine.RunFrame(Frame);
        Near(new Vector3(13, 20, -12), camera.Position, 1e-3f);
    }

    [Fact]
    public void A_camera_that_looks_at_its_target_faces_it()
    {
        var engine = Scene("""  "follow": "/Player", "offset": [6, 10, -8], "lookAtTarget": true  """);
        var camera = Find(engine, "/Camera");

        engine.RunFrame(Frame);

        // The camera sits at the player plus the offset, so the way back to the player is the
        // negated offset. The rig's own 52 degree pitch has to give way to it.
        Near(Vector3.Normalize(new Vector3(-6, -10, 8)), camera.Forward);
    }

    /// <summary>
    /// The third row is the tie: with equal priority the rig that comes later in the scene wins.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "/Rig0")]
    [InlineData(1, 5, "/Rig1")]
    [InlineData(3, 3, "/Rig1")]
    public void The_active_camera_of_highest_priority_is_live_and_the_later_one_wins_a_tie(int first, int second, string live)
    {
        // The two heights differ, so the camera's position alone tells which rig it has taken.
        var engine = Scene($"\"offset\": [0, 1, 0], \"follow\": \"/Player\", \"priority\": {first}",
            $"\"offset\": [0, 2, 0], \"follow\": \"/Player\", \"priority\": {second}");

        engine.RunFrame(Frame);

        var brain = engine.ActiveScene!.FindFirst<CameraBrain>()!;
        Assert.Same(Find(engine, live).SceneObject, brain.LiveCamera!.SceneObject);
        Near(Find(engine, live).Position, Find(engine, "/Camera").Position);
    }

    [Fact]
    public void When_the_live_camera_stops_the_next_one_takes_over_at_its_target_without_easing()
    {
        var engine = Scene("""  "follow": "/Player", "priority": 2  """,
            """  "follow": "/Player", "offset": [0, 5, -5], "priority": 1, "followSmoothing": 10  """);
        // The second rig has heavy smoothing of 10 and isn't live yet. The player then jumps to X
        // = 40 in the same frame in which the first rig is switched off.
        var player = Find(engine, "/Player");
        engine.RunFrame(Frame);
        player.Position = new Vector3(40, 0, 0);

        Find(engine, "/Rig0").SceneObject.SetActive(false);
        engine.RunFrame(Frame);

        // Exactly at the target after one frame. If smoothing had applied from its earlier place,
        // the camera would still be near (3, 5, -1).
        Near(new Vector3(40, 5, -5), Find(engine, "/Camera").Position);
    }

    [Fact]
    public void A_camera_enabled_at_run_time_is_found_by_the_brain()
    {
        var engine = Scene("""  "follow": "/Player"  """);
        engine.RunFrame(Frame);
        var rig = engine.ActiveScene!.CreateObject("Late");
        rig.Transform.Position = new Vector3(7, 7, 7);
        // Added after the brain has already run a frame, so a list of cameras gathered only at the
        // start would miss it. It follows nothing and therefore stays at its own position.
        rig.AddComponent<VirtualCamera>().Priority = 9;

        engine.RunFrame(Frame);

        Near(new Vector3(7, 7, 7), Find(engine, "/Camera").Position);
    }

    [Fact]
    public void A_camera_whose_target_is_destroyed_stays_where_it_was()
    {
        var engine = Scene("""  "follow": "/Player"  """);
        engine.RunFrame(Frame);
        engine.ActiveScene!.Destroy(Find(engine, "/Player").SceneObject);
        engine.RunFrame(Frame);

        // One more frame after the one that follows the destroy, to show that the camera keeps its
        // last place and doesn't fall back to the bare offset or the origin.
        engine.RunFrame(Frame);

        Near(new Vector3(3, 20, -12), Find(engine, "/Camera").Position);
    }
}

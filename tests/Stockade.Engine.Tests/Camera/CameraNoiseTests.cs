/*
 * Checks the random shake that a noise component adds to the view of a virtual camera. The rig
 * object keeps the unshaken pose while the main camera, driven by its brain, gets the shaken one,
 * so the shake is the difference between the two transforms after a frame. Scene builds both
 * objects from JSON and Shake records that difference frame by frame. Most tests compare such
 * recordings made with different gains, seeds or frequency gains, which works because the same
 * settings give the same path.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Rendering;
using Stockade.Engine.Tests.Support;

// Not "...Tests.Camera": that namespace would hide the Camera component from every test in Stockade.Engine.Tests.
namespace Stockade.Engine.Tests.Cameras;

public class CameraNoiseTests
{
    /// <summary>
    /// The recordings are counted in frames of this length: 60 frames are one second and 180 are
    /// three.
    /// </summary>
    private const float Frame = 1f / 60;
    private const float Amplitude = 0.4f;
    private const float AngleAmplitude = 1.5f;

    /// <summary>
    /// The gain is 0 by default, so a test that wants shaking has to ask for it. The player stands
    /// still, which leaves the noise as the only thing that moves the camera.
    /// </summary>
    private static GameEngine Scene(int seed = 7, float gain = 0f) => ContentFixture.Scene($$"""
        [
          { "name": "Player", "position": [3, 0, 4] },
          { "name": "Rig", "rotation": [52, 0, 0], "components": {
              "VirtualCamera": { "follow": "/Player" },
              "CameraNoise": { "amplitude": {{Amplitude}}, "angleAmplitude": {{AngleAmplitude}}, "frequency": 2,
                               "seed": {{seed}}, "amplitudeGain": {{gain}} } } },
          { "name": "Camera", "components": { "Camera": {}, "CameraBrain": {} } }
        ]
        """);

    private static Transform Camera(GameEngine engine) => engine.ActiveScene!.FindByPath("/Camera")!.Transform;

    private static Transform Rig(GameEngine engine) => engine.ActiveScene!.FindByPath("/Rig")!.Transform;

    /// <summary>The camera's shake each frame: its offset in the view's own axes and its turn, from the unshaken pose.</summary>
    private static List<(Vector3 Offset, float Angle)> Shake(GameEngine engine, int frames)
    {
        var shake = new List<(Vector3, float)>();
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
            var rig = Rig(engine);
            var camera = Camera(engine);
            // Undoing the rig's rotation turns the world offset into the view's own axes.
            // Otherwise the 52 degree pitch would mix Y and Z, and the limits per axis would not
            // apply.
            var offset = Vector3.Transform(camera.Position - rig.Position, Quaternion.Inverse(rig.Rotation));
            shake.Add((offset, Rotation.Angle(rig.Rotation, camera.Rotation)));
        }
        return shake;
    }

    [Fact]
    public void Without_gain_the_camera_is_exactly_at_the_unshaken_pose()
    {
        var engine = Scene(gain: 0f);

        for (var i = 0; i < 30; i++)
        {
            engine.RunFrame(Frame);
            // Exact equality: with a gain of 0 the noise must add nothing at all, not merely very
            // little.
            Assert.Equal(Rig(engine).Position, Camera(engine).Position);
            Assert.Equal(Rig(engine).Rotation, Camera(engine).Rotation);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void The_shake_moves_the_camera_within_bounds_proportional_to_the_gain(float gain)
    {
        var shake = Shake(Scene(gain: gain), frames: 180);

        // The limit for each axis, with a little room for rounding. A gain of 3 allows 0.4 * 3 =
        // 1.2 units each way.
        var reach = Amplitude * gain * 1.0001f;
        foreach (var (offset, angle) in shake)
        {
            Assert.InRange(MathF.Abs(offset.X), 0f, reach);
            Assert.InRange(MathF.Abs(offset.Y), 0f, reach);
            Assert.InRange(MathF.Abs(offset.Z), 0f, reach);
            // Three turns of at most this much each, one after the other.
            Assert.InRange(angle, 0f, 3 * AngleAmplitude * gain * 1.001f);
        }
        // The upper limits alone would pass for a camera that never moves, so the largest shake
        // must also exceed 30% of the amplitude. For a gain of 1 that is 0.12 units.
        Assert.True(shake.Max(s => s.Offset.Length()) > 0.3f * Amplitude * gain, "the camera hardly moved");
        Assert.True(shake.Max(s => s.Angle) > 0.3f * AngleAmplitude * gain, "the camera hardly turned");
    }

    [Fact]
    public void Twice_the_gain_shakes_twice_as_far_along_the_same_path()
    {
        var single = Shake(Scene(gain: 1f), frames: 60);
        var twice = Shake(Scene(gain: 2f), frames: 60);

        // The gain scales the offset and leaves the noise itself alone, so frame i of one run,
        // doubled, must match frame i of the other.
        for (var i = 0; i < single.Count; i++)
            Assert.True(Vector3.Distance(2 * single[i].Offset, twice[i].Offset) < 1e-4f, $"frame {i}");
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void A_seed_always_shakes_the_same_way_and_another_seed_differently(int otherSeed, bool same)
    {
        var first = Shake(Scene(seed: 7, gain: 1f), frames: 60);
        var second = Shake(Scene(seed: otherSeed, gain: 1f), frames: 60);

        // SequenceEqual compares the floats exactly, so the same seed has to repeat the run to the
        // last bit. One differing frame is enough for the other seed to pass.
        Assert.Equal(same, first.SequenceEqual(second));
    }

    [Fact]
    public void The_axes_do_not_move_in_step()
    {
        var shake = Shake(Scene(gain: 1f), frames: 60);

        // One frame in which two axes differ clearly is enough. If they shared the same noise,
        // their offsets would be equal in each frame and the camera would shake along a diagonal.
        Assert.Contains(shake, s => MathF.Abs(s.Offset.X - s.Offset.Y) > 0.05f);
        Assert.Contains(shake, s => MathF.Abs(s.Offset.Y - s.Offset.Z) > 0.05f);
    }

    [Fact]
    public void The_noise_channel_found_by_searching_the_scene_shakes_the_camera_until_its_gain_is_back_to_zero()
    {
        var engine = Scene(gain: 0f);
        engine.RunFrame(Frame);
        var unshakenPosition = Camera(engine).Position;
        var unshakenRotation = Camera(engine).Rotation;

        var noise = engine.ActiveScene!.FindFirst<VirtualCamera>()!.Noise;
        Assert.NotNull(noise);
        // The same component is reached in two ways, through the virtual camera and by searching
        // the scene, so a gain set on it below acts on the live view.
        Assert.Same(engine.ActiveScene.FindFirst<CameraNoise>(), noise);

        noise.AmplitudeGain = 2f;
        var shake = Shake(engine, frames: 30);
        Assert.Contains(shake, s => s.Offset != Vector3.Zero);

        noise.AmplitudeGain = 0f;
        // One frame is enough to come back exactly to the pose from before, so the shake neither
        // fades slowly nor leaves a drift behind.
        engine.RunFrame(Frame);
        Assert.Equal(unshakenPosition, Camera(engine).Position);
        Assert.Equal(unshakenRotation, Camera(engine).Rotation);
    }

    [Fact]
    public void A_faster_frequency_gain_covers_the_same_path_sooner()
    {
        var normal = Shake(Scene(gain: 1f), frames: 60);
        var engine = Scene(gain: 1f);
        // Set before the first frame, so the whole recording runs at double speed.
        engine.ActiveScene!.FindFirst<CameraNoise>()!.FrequencyGain = 2f;
        var fast = Shake(engine, frames: 30);

        // Frame i at double speed has covered as much of the noise as frame 2i + 1 at normal speed.
        for (var i = 0; i < fast.Count; i++)
            Assert.True(Vector3.Distance(normal[2 * i + 1].Offset, fast[i].Offset) < 1e-3f, $"frame {i}");
    }
}

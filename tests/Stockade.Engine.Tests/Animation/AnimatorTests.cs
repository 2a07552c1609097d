/*
 * Checks how an animator turns bool, float and trigger parameters into a local position and
 * rotation laid over a rest pose. A test gets an engine and an animator from Model, sets
 * parameters, steps time by hand with Run or RunFrame, and then compares the transform with the
 * rest pose, a computed value or a second model. Parameters reach the pose only when a frame runs,
 * so the order of setting and stepping matters in these tests. Each test loads its own scene and
 * the shared static values are read-only, so no test depends on another having run.
 */
using Stockade.Engine.Animation;
using Stockade.Engine.Mathematics;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per frame. The times passed to Run are multiples of it, so 0.35 comes out as exactly
    /// 7 frames.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// These two must match the position and rotation in the JSON of Model, because the rest checks
    /// compare with them and not with the loaded content.
    /// </summary>
    private static readonly Vector3 RestPosition = new(1, 2, 3);
    private static readonly Quaternion RestRotation = Rotation.Euler(0, 90, 0);

    // A character's model: every kind of motion but the spin, at a turned rest pose.
    private const string Motions = """
        [
          { "kind": "Bob", "parameter": "IsRun", "offset": [0, 0.2, 0], "rotation": [8, 0, 0], "frequency": 2, "fade": 0.1 },
          { "kind": "Lean", "parameter": "Vertical", "sideParameter": "Horizontal", "angle": 12, "fade": 0.2 },
          { "kind": "Pose", "parameter": "IsFire", "offset": [0, 0, 0.1], "rotation": [-20, 0, 0], "fade": 0.1 },
          { "kind": "OneShot", "parameter": "Attack", "rotation": [60, 0, 0], "duration": 0.4, "fade": 0.05 },
          { "kind": "OneShot", "parameter": "Recovery", "offset": [0, 0.3, 0], "duration": 0.2 },
          { "kind": "Fall", "parameter": "IsDeath", "rotation": [90, 0, 0], "offset": [0, -0.5, 0], "duration": 0.5 }
        ]
        """;

    /// <summary>
    /// Loads one animated object and runs a single frame, so the animator has started and taken its
    /// rest pose before a test touches it. A motion that needs no parameter, such as a spin, is
    /// therefore already one frame along when this returns.
    /// </summary>
    private static (GameEngine Engine, Animator Animator) Model(string motions = Motions)
    {
        // With two dollar signs, double braces mark the inserted motions and single braces stay
        // plain JSON. The scale is not 1, so an offset multiplied by it by mistake would show in
        // the position checks.
        var engine = ContentFixture.Scene($$"""
            [ { "name": "Model", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                "components": { "Animator": { "motions": {{motions}} } } } ]
            """);
        var animator = engine.ActiveScene!.FindFirst<Animator>()!;
        engine.RunFrame(Frame);
        return (engine, animator);
    }

    /// <summary>
    /// Steps whole frames until the given time is covered: 0.2 seconds runs at t = 0, 0.05, 0.1 and
    /// 0.15, which is four frames.
    /// </summary>
    private static void Run(GameEngine engine, float seconds)
    {
        // Adding 0.05 over and over can end a hair below the target, and without the 1e-4 of slack
        // that would run one frame too many.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
            engine.RunFrame(Frame);
    }

    /// <summary>
    /// Both values are structs, so the result is a copy that later frames can't change. A test can
    /// keep it and compare it with the pose some frames on.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) Pose(Animator animator) =>
        (animator.Transform.LocalPosition, animator.Transform.LocalRotation);

    /// <summary>
    /// Allows for rounding, since a motion that has faded out may leave tiny float errors. Tests
    /// that need an untouched transform use Assert.Equal instead.
    /// </summary>
    private static void AssertAtRest(Animator animator)
    {
        Assert.True(VectorMath.ApproximatelyEqual(RestPosition, animator.Transform.LocalPosition),
            $"position {animator.Transform.LocalPosition} is not the rest position");
        // Measured as an angle in degrees because a quaternion and its negative are the same
        // rotation, so comparing the four components could fail on equal poses.
        Assert.True(Rotation.Angle(RestRotation, animator.Transform.LocalRotation) < 0.01f,
            $"rotation is {Rotation.Angle(RestRotation, animator.Transform.LocalRotation)} degrees from rest");
    }

    /// <summary>
    /// The same tolerances as AssertAtRest, but against a given pose, such as that of a second
    /// model stepped for the same time.
    /// </summary>
    private static void AssertSamePose((Vector3 Position, Quaternion Rotation) expected, Animator animator)
    {
        Assert.True(VectorMath.ApproximatelyEqual(expected.Position, animator.Transform.LocalPosition),
            $"position {animator.Transform.LocalPosition}, expected {expected.Position}");
        Assert.True(Rotation.Angle(expected.Rotation, animator.Transform.LocalRotation) < 0.01f,
            $"rotation is {Rotation.Angle(expected.Rotation, animator.Transform.LocalRotation)} degrees off");
    }

    [Fact]
    public void The_rest_pose_is_the_local_pose_at_the_start_step()
    {
        // No frame is run here because Model has already run the one in which the rest pose is
        // taken.
        var (_, animator) = Model();

        Assert.Equal(RestPosition, animator.RestPosition);
        AssertAtRest(animator);
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("Recovery")]
    public void A_trigger_is_taken_by_the_motion_that_plays_it(string trigger)
    {
        var (engine, animator) = Model();

        // Setting the trigger only stores it. It reads as set until the next frame, when the
        // one-shot motion takes it and starts to move the model.
        animator.SetTrigger(trigger);
        Assert.True(animator.IsTriggerSet(trigger));
        engine.RunFrame(Frame);

        Assert.False(animator.IsTriggerSet(trigger));
        // A single frame is enough to leave the rest pose: 0.05 of 0.4 seconds for Attack, 0.05 of
        // 0.2 for Recovery.
        Assert.NotEqual(Pose(animator), (RestPosition, RestRotation));
    }

    [Fact]
    public void A_trigger_nothing_listens_to_stays_set()
    {
        var (engine, animator) = Model();

        // None of the motions names Jump, so twenty frames pass without anything clearing it. Only
        // a listening motion or a reset takes a trigger away while the model is alive.
        animator.SetTrigger("Jump");
        Run(engine, 1f);

        Assert.True(animator.IsTriggerSet("Jump"));
        AssertAtRest(animator);
    }

    [Fact]
    public void A_reset_trigger_plays_nothing()
    {
        var (engine, animator) = Model();

        animator.SetTrigger("Attack");
        // The reset comes before any frame has run, so the animator never sees the trigger and the
        // swing doesn't start.
        animator.ResetTrigger("Attack");
        engine.RunFrame(Frame);

        Assert.False(animator.IsTriggerSet("Attack"));
        AssertAtRest(animator);
    }

    [Fact]
    public void A_trigger_set_during_its_swing_waits_and_plays_the_swing_again()
    {
        var (engine, animator) = Model();
        animator.SetTrigger("Attack");
        engine.RunFrame(Frame);

        // The first swing took its trigger in the frame above, so this one is a new request made
        // while the 0.4 second swing is still playing.
        animator.SetTrigger("Attack");
        // Five frames, or 0.25 seconds, have now gone since the first trigger. The swing isn't
        // over, so the second trigger must still be waiting.
        Run(engine, 0.2f);
        Assert.True(animator.IsTriggerSet("Attack"));

        // This brings the total to 0.55 seconds, past the end of the first swing. The waiting
        // trigger has been taken and the second swing is about 0.15 seconds in, clearly away from
        // rest.
        Run(engine, 0.3f);
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.True(Rotation.Angle(RestRotation, animator.Transform.LocalRotation) > 1f, "the second swing is not playing");
    }

    [Fact]
    public void A_swing_plays_out_and_returns_to_rest()
    {
        var (engine, animator) = Model();

        animator.SetTrigger("Attack");
        // Half of the 0.4 second swing, where the 60 degree rotation should be near its full
        // reach.
        Run(engine, 0.2f);
        Assert.True(Rotation.Angle(RestRotation, animator.Transform.LocalRotation) > 45f, "the swing does not reach out");

        // The total is now 0.6 seconds, so the swing has ended and must have left nothing behind
        // in the pose.
        Run(engine, 0.4f);
        AssertAtRest(animator);
    }

    /// <summary>
    /// Each entry pairs a label for failure messages with the parameters that switch on one motion
    /// or a mix. Fall and the one-shots are left out, as the tests that use death and triggers
    /// cover them.
    /// </summary>
    public static TheoryData<string, Action<Animator>> OtherMotions => new()
    {
        { "run", a => a.SetBool("IsRun", true) },
        { "aim", a => a.SetBool("IsFire", true) },
        { "lean", a => { a.SetFloat("Vertical", 1); a.SetFloat("Horizontal", -1); } },
        { "run and aim", a => { a.SetBool("IsRun", true); a.SetBool("IsFire", true); } },
    };

    [Theory]
    [MemberData(nameof(OtherMotions))]
    public void While_dead_no_other_motion_plays(string motions, Action<Animator> turnOn)
    {
        // Two models die in the same way and run equally long, and one also has other motions
        // switched on. Equal poses at the end show that those motions add nothing, without working
        // out the fallen pose by hand.
        var (dead, deadAnimator) = Model();
        deadAnimator.SetBool("IsDeath", true);
        var (busy, busyAnimator) = Model();
        busyAnimator.SetBool("IsDeath", true);

        turnOn(busyAnimator);
        Run(dead, 1f);
        Run(busy, 1f);

        Assert.True(busyAnimator.GetBool("IsDeath"), motions);
        AssertSamePose(Pose(deadAnimator), busyAnimator);
        // The fall takes 0.5 seconds and turns the model by 90 degrees, so after one second it
        // must be complete. This also rules out two models that match only because neither moved.
        Assert.True(Rotation.Angle(RestRotation, busyAnimator.Transform.LocalRotation) > 89f, "the model has not fallen over");
    }

    [Fact]
    public void A_run_under_way_fades_out_when_the_model_dies()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsRun", true);
        animator.SetBool("IsFire", true);
        // Long enough for the 0.1 second fades to finish, so the run and the aim are at full
        // strength when death comes. In the test above they were switched on only after death was
        // set.
        Run(engine, 0.5f);
        var (dead, deadAnimator) = Model();
        deadAnimator.SetBool("IsDeath", true);

        animator.SetBool("IsDeath", true);
        // One second covers both the fading out of the old motions and the 0.5 second fall, so the
        // pose should equal that of a model that was never running.
        Run(engine, 1f);
        Run(dead, 1f);

        AssertSamePose(Pose(deadAnimator), animator);
    }

    [Fact]
    public void Triggers_that_arrive_while_dead_are_dropped()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsDeath", true);
        Run(engine, 1f);

        // Unlike a living model in mid swing, a dead one clears the trigger in the next frame
        // instead of letting it wait, so no old attack is stored up for a revival.
        animator.SetTrigger("Attack");
        engine.RunFrame(Frame);
        Assert.False(animator.IsTriggerSet("Attack"));

        animator.SetBool("IsDeath", false);
        Run(engine, 1f);
        AssertAtRest(animator);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_leaves_triggers_set()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsRun", true);
        animator.SetFloat("Vertical", 1);
        // Seven frames bring the run and the lean under way, so the pose being held is not the
        // rest pose.
        Run(engine, 0.35f);
        var held = Pose(animator);

        animator.Enabled = false;
        animator.SetTrigger("Attack");
        animator.SetBool("IsDeath", true);
        Run(engine, 1f);

        // Exact equality, because a disabled animator must not write to the transform at all, even
        // though a trigger and death were set meanwhile. The trigger stays set for when it's
        // enabled again.
        Assert.Equal(held, Pose(animator));
        Assert.True(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void An_animator_switched_on_again_takes_the_trigger_that_waited()
    {
        var (engine, animator) = Model();
        animator.Enabled = false;
        // Set while the animator is off, so half a second of frames goes by without it being
        // taken. The first frame after switching on must take it.
        animator.SetTrigger("Attack");
        Run(engine, 0.5f);

        animator.Enabled = true;
        engine.RunFrame(Frame);

        Assert.False(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void The_animator_never_changes_the_local_scale()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsRun", true);
        animator.SetBool("IsFire", true);
        animator.SetFloat("Vertical", 0.5f);
        animator.SetTrigger("Attack");
        animator.SetTrigger("Recovery");

        for (var i = 0; i < 40; i++)
        {
            // Other code punches the same transform's scale every frame.
            var punch = new Vector3(1 + i * 0.01f, 2 - i * 0.02f, 3);
            // Written before the frame runs, with a new value each time. If the animator kept a
            // scale of its own and wrote it back, the check after the frame would fail.
            animator.Transform.LocalScale = punch;
            // One second in, so the fall is checked as well as the run, aim, lean and one-shots.
            if (i == 20)
                animator.SetBool("IsDeath", true);
            engine.RunFrame(Frame);
            Assert.Equal(punch, animator.Transform.LocalScale);
        }
    }

    [Fact]
    public void With_every_motion_off_again_the_model_returns_to_its_rest_pose()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsRun", true);
        animator.SetBool("IsFire", true);
        animator.SetFloat("Vertical", 1);
        animator.SetFloat("Horizontal", 0.5f);
        animator.SetTrigger("Attack");
        animator.SetTrigger("Recovery");
        Run(engine, 0.3f);
        animator.SetBool("IsDeath", true);
        // Death is cut short after 0.3 of its 0.5 seconds, so the model must come back from a half
        // finished fall as well as from the mix of earlier motions.
        Run(engine, 0.3f);

        animator.SetBool("IsRun", false);
        animator.SetBool("IsFire", false);
        animator.SetFloat("Vertical", 0);
        animator.SetFloat("Horizontal", 0);
        animator.SetBool("IsDeath", false);
        // A trigger can't be switched off like a bool, but one second outlasts the fades and
        // whatever is left of a one-shot, so only the rest pose should remain.
        Run(engine, 1f);

        AssertAtRest(animator);
    }

    [Fact]
    public void A_move_made_while_the_animator_is_off_becomes_its_rest_pose()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsFire", true);
        Run(engine, 0.3f);
        animator.Enabled = false;
        // The pose being moved still contains the aim offset and tilt. Multiplying on the left
        // turns it about the parent's axes, so the new rest rotation is 45 + 90 = 135 degrees
        // about Y.
        animator.Transform.SetLocalPositionAndRotation(animator.Transform.LocalPosition + new Vector3(0, 5, 0),
            Rotation.Euler(0, 45, 0) * animator.Transform.LocalRotation);

        animator.Enabled = true;
        // As the aim fades out, its share must be taken off the moved pose. If the animator had
        // read the whole pose as its new rest, the 0.1 offset and 20 degree tilt would stay
        // behind.
        animator.SetBool("IsFire", false);
        Run(engine, 0.5f);

        AssertSamePose((RestPosition + new Vector3(0, 5, 0), Rotation.Euler(0, 135, 0)), animator);
    }

    [Fact]
    public void A_height_set_by_other_code_each_frame_is_kept_under_a_spin()
    {
        var (engine, animator) = Model("""[ { "kind": "Spin", "speed": 90 } ]""");

        for (var i = 1; i <= 10; i++)
        {
            // A tween raising the building while it turns.
            animator.Transform.LocalPosition = RestPosition + new Vector3(0, i * 0.1f, 0);
            engine.RunFrame(Frame);
            // Compared exactly: a spin has no offset, so the height written by other code must
            // pass through without even a rounding error.
            Assert.Equal(RestPosition + new Vector3(0, i * 0.1f, 0), animator.Transform.LocalPosition);
        }
        // Eleven frames, not ten, because Model ran one before the loop: 0.05 * 11 * 90 = 49.5
        // degrees.
        Assert.Equal(Frame * 11 * 90, Rotation.Angle(RestRotation, animator.Transform.LocalRotation), 0.05f);
    }

    [Fact]
    public void A_run_bobs_upwards_and_leans_forward_in_the_models_own_facing()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsRun", true);

        var heights = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            engine.RunFrame(Frame);
            heights.Add(animator.Transform.LocalPosition.Y - RestPosition.Y);
        }

        // The bob goes from the rest height up to its 0.2 offset and never below rest, so the
        // model doesn't sink into the ground. The 1e-5 margin is for rounding.
        Assert.All(heights, h => Assert.InRange(h, -1e-5f, 0.2f + 1e-5f));
        Assert.True(heights.Max() > 0.15f, "the run hardly bobs");
        // The model faces +X at rest, so leaning forward tips its top towards +X.
        Assert.True(animator.Transform.Up.X > 0.1f, $"up is {animator.Transform.Up}");
    }

    /// <summary>
    /// Each row gives the two inputs and the direction in which the model's top should tip, in its
    /// own axes: Vertical 1 tips it forward, Horizontal -1 tips it to the left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, -1f, -1f, 0f)]
    public void Blend_values_lean_the_model_towards_them(float vertical, float horizontal, float rightward, float forward)
    {
        var (engine, animator) = Model("""[ { "kind": "Lean", "parameter": "Vertical", "sideParameter": "Horizontal", "angle": 12 } ]""");
        animator.SetFloat("Vertical", vertical);
        animator.SetFloat("Horizontal", horizontal);

        Run(engine, 0.5f);

        // At rest the model faces +X, so its right is -Z.
        var up = Vector3.Transform(animator.Transform.Up, Quaternion.Inverse(RestRotation));
        // An up vector of length 1 tipped by 12 degrees reaches sin(12°), about 0.208, sideways.
        // Undoing the rest rotation first lets X be read as right and Z as forward.
        var tipped = MathF.Sin(12 * Rotation.DegreesToRadians);
        Assert.Equal(rightward * tipped, up.X, 1e-4f);
        Assert.Equal(forward * tipped, up.Z, 1e-4f);
    }

    [Fact]
    public void An_aim_offset_is_taken_in_the_rest_poses_own_axes()
    {
        var (engine, animator) = Model();
        animator.SetBool("IsFire", true);

        Run(engine, 0.5f);

        // The pose pushes 0.1 forward, and the model faces +X.
        Assert.True(VectorMath.ApproximatelyEqual(RestPosition + new Vector3(0.1f, 0, 0), animator.Transform.LocalPosition),
            $"position {animator.Transform.LocalPosition}");
    }

    [Fact]
    public void A_spin_turns_while_the_animator_is_on_and_stops_where_it_was_while_it_is_off()
    {
        var (engine, animator) = Model("""[ { "kind": "Spin", "speed": 90, "axis": [0, 1, 0] } ]""");
        var start = animator.Transform.LocalRotation;

        // The start was read after the frame in Model, so only these ten frames count: 0.5 * 90 =
        // 45 degrees.
        Run(engine, 0.5f);
        Assert.Equal(45f, Rotation.Angle(start, animator.Transform.LocalRotation), 0.05f);

        animator.Enabled = false;
        // If time had gone on counting while the animator was off, this second would add 90
        // degrees, either now or as a jump once it's switched on.
        Run(engine, 1f);
        Assert.Equal(45f, Rotation.Angle(start, animator.Transform.LocalRotation), 0.05f);

        animator.Enabled = true;
        Run(engine, 0.5f);
        Assert.Equal(90f, Rotation.Angle(start, animator.Transform.LocalRotation), 0.05f);
    }

    /// <summary>
    /// The motions fix what kind each name has: Attack is a trigger, IsRun and IsDeath are bools
    /// and Vertical is a float. Each entry uses one of them as another kind.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Mismatches => new()
    {
        { "a trigger set as a bool", a => a.SetBool("Attack", true) },
        { "a bool set as a trigger", a => a.SetTrigger("IsRun") },
        { "a bool read as a float", a => a.GetFloat("IsDeath") },
        { "a float read as a trigger", a => a.IsTriggerSet("Vertical") },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_parameter_used_as_another_kind_is_a_fault(string use, Action<Animator> act)
    {
        var (_, animator) = Model();

        // Assert.Throws wants exactly this exception type, and the start of the message shows that
        // the animator's own check raised it.
        var error = Assert.Throws<InvalidOperationException>(() => act(animator));
        Assert.True(error.Message.StartsWith("The animator parameter", StringComparison.Ordinal), $"{use}: {error.Message}");
    }

    [Fact]
    public void Parameters_read_back_what_was_set_and_unused_names_read_as_nothing()
    {
        var (_, animator) = Model();

        animator.SetBool("IsRun", true);
        animator.SetFloat("Vertical", 0.25f);

        Assert.Equal((true, 0.25f), (animator.GetBool("IsRun"), animator.GetFloat("Vertical")));
        // Three different names, so that none of them is used as more than one kind. Reading an
        // unknown name gives false or zero and doesn't throw.
        Assert.Equal((false, 0f, false), (animator.GetBool("Unknown"), animator.GetFloat("Unknown2"), animator.IsTriggerSet("Unknown3")));
    }

    [Fact]
    public void A_motion_without_its_parameter_is_reported()
    {
        // Built without Model, so no frame has run by the time the log is read. Assert.Single also
        // demands that this is the only message.
        var engine = ContentFixture.Scene("""
            [ { "name": "Model", "components": { "Animator": { "motions": [ { "kind": "Pose", "offset": [0, 1, 0] } ] } } } ]
            """);

        var warning = Assert.Single(((RecordingLog)engine.Log).Messages);
        Assert.Contains("motion 0 (Pose) names no parameter", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Steady_frames_of_a_playing_animator_allocate_nothing()
    {
        var (engine, animator) = Model("""
            [
              { "kind": "Bob", "parameter": "IsRun", "offset": [0, 0.2, 0], "rotation": [8, 0, 0] },
              { "kind": "Lean", "parameter": "Vertical", "sideParameter": "Horizontal" },
              { "kind": "OneShot", "parameter": "Attack", "rotation": [60, 0, 0], "duration": 0.3, "curve": [[0, 0], [0.3, -0.2], [0.6, 1], [1, 0]] },
              { "kind": "Spin", "speed": 30 }
            ]
            """);
        animator.SetBool("IsRun", true);
        animator.SetFloat("Vertical", 0.5f);
        animator.SetTrigger("Attack");
        // Warms up first, so that one-time costs such as compiling methods on first use fall
        // outside the measured part.
        Run(engine, 0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Requests a swing in each frame, so the 0.3 second one-shot keeps restarting during
            // the 100 frames, and the sideways lean flips between 0 and 1.
            animator.SetTrigger("Attack");
            animator.SetFloat("Horizontal", i % 2);
            engine.RunFrame(Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

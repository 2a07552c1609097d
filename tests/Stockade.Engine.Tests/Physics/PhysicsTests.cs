/*
 * Runs small scenes written as JSON through the engine and checks how bodies fall, rest and move,
 * what queries return and which trigger notifications are sent. A typical test joins object text
 * from Ground and Ball, passes it to Load, steps the engine in frames of 0.02 seconds and reads
 * back positions or query results. Trigger tests read a journal reached through static members
 * instead, which Load starts before the scene exists so that it covers the scene's whole run.
 * Tests that need their own layers or tags skip Load and give ContentFixture a project.json.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Physics;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one simulated second. Some tests loop over a fixed
    /// number of frames, and changing this value changes how much time those loops cover.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top lies at y = 0 and its underside at y =
    /// -1. Resting heights and ray distances in the tests are worked out from those two levels.
    /// </summary>
    private const string Ground = """
        { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": { "BoxCollider": { "size": [40, 1, 40] } } }
        """;

    /// <summary>
    /// The extra text lands inside the Rigidbody object straight after the damping value, so it
    /// must be empty or begin with a comma, as in ", \"isKinematic\": true". With a radius of 0.25,
    /// a ball resting on the ground has its centre at y = 0.25.
    /// </summary>
    private static string Ball(string name, float x, float y, float z, string extra = "") => $$"""
        { "name": "{{name}}", "layer": "Enemies", "position": [{{x}}, {{y}}, {{z}}],
          "components": { "Rigidbody": { "angularDamping": 0.05 {{extra}} }, "SphereCollider": { "radius": 0.25 } } }
        """;

    /// <summary>
    /// Takes the objects as comma-separated JSON without the enclosing brackets, which are added
    /// here.
    /// </summary>
    private static (GameEngine Engine, Scene Scene) Load(string objects)
    {
        Journal.Start();
        var engine = ContentFixture.Scene($"[{objects}]");
        return (engine, engine.ActiveScene!);
    }

    private static void Run(GameEngine engine, float seconds)
    {
        // The time is a running float sum, so rounding can add a frame: 0.3 seconds is about 15
        // frames, not a guaranteed 15. Tests that need an exact count loop over an integer
        // instead.
        for (var t = 0f; t < seconds; t += Frame)
            engine.RunFrame(Frame);
    }

    /// <summary>
    /// The null-forgiving operator checks nothing at run time; a path that yields null only fails
    /// where the caller uses the result.
    /// </summary>
    private static SceneObject Get(Scene scene, string path) => scene.FindByPath(path)!;

    [Fact]
    public void A_loose_body_falls_comes_to_rest_on_the_ground_and_goes_to_sleep()
    {
        var (engine, scene) = Load($"{Ground}, {Ball("Drop", 0, 3, 0)}");
        var drop = Get(scene, "/Drop");

        Run(engine, 0.3f);
        var falling = drop.Transform.Position.Y;
        Run(engine, 6f);

        // After about 0.3 seconds the ball must have dropped at least 0.2 from its start at y = 3,
        // yet still be clear of its resting height of 0.25. This shows a fall over time and not a
        // jump to the end state.
        Assert.InRange(falling, 0.5f, 2.8f);
        Assert.InRange(drop.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(drop.GetComponent<Rigidbody>()!.IsSleeping);
    }

    [Fact]
    public void Loose_bodies_come_to_rest_on_each_other()
    {
        var (engine, scene) = Load($$"""
            {{Ground}},
            { "name": "Bottom", "position": [0, 0.3, 0], "components": { "Rigidbody": {}, "BoxCollider": { "size": [0.6, 0.6, 0.6] } } },
            { "name": "Top", "position": [0, 1.5, 0], "components": { "Rigidbody": {}, "BoxCollider": { "size": [0.6, 0.6, 0.6] } } }
            """);

        Run(engine, 5f);

        // The lower box spans y = 0 to 0.6 and the upper one has a half height of 0.3, so its
        // centre should settle near 0.9. The range leaves room for a slight overlap between
        // resting bodies.
        Assert.InRange(Get(scene, "/Top").Transform.Position.Y, 0.8f, 0.95f);
    }

    /// <summary>
    /// The query is centred on ball A, with B and C one unit away and Far about 7 away. B and C
    /// have their nearest surface at 1 - 0.25 = 0.75, so radius 1.2 reaches three balls and radius
    /// 0.5 only A. The ground's top is 0.25 below the centre, which adds the fourth hit when the
    /// mask is Everything.
    /// </summary>
    public static TheoryData<string, float, int> OverlapCases => new()
    {
        // mask, radius, found
        { "Enemies", 1.2f, 3 },
        { "Enemies", 0.5f, 1 },
        { "Ground", 1.2f, 1 },
        { "Everything", 1.2f, 4 },
        { "Nothing", 5f, 0 },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void An_overlap_query_counts_the_shapes_on_its_layers_inside_the_sphere(string mask, float radius, int expected)
    {
        // Kinematic balls stay where they are placed, which keeps the distances behind the
        // expected counts exact.
        var (engine, scene) = Load($"{Ground}, {Ball("A", 0, 0.25f, 0, ", \"isKinematic\": true")}, " +
                                   $"{Ball("B", 1, 0.25f, 0, ", \"isKinematic\": true")}, {Ball("C", 0, 0.25f, 1, ", \"isKinematic\": true")}, " +
                                   Ball("Far", 5, 0.25f, 5, ", \"isKinematic\": true"));
        engine.RunFrame(Frame);
        // Everything and Nothing are masks and not layer names, so they are picked out before the
        // remaining names are looked up as layers in the project.
        var layers = mask switch
        {
            "Everything" => LayerMask.Everything,
            "Nothing" => LayerMask.Nothing,
            _ => LayerMask.Of(engine.Content.Project.LayerIndex(mask)),
        };

        var found = scene.Physics.OverlapSphere(new Vector3(0, 0.25f, 0), radius, new Collider?[10], layers);

        Assert.Equal(expected, found);
    }

    [Fact]
    public void An_overlap_query_overwrites_only_the_slots_it_fills_and_stops_when_the_buffer_is_full()
    {
        var (engine, scene) = Load($"{Ball("A", 0, 0, 0, ", \"isKinematic\": true")}, {Ball("B", 1, 0, 0, ", \"isKinematic\": true")}, " +
                                   Ball("C", -1, 0, 0, ", \"isKinematic\": true"));
        engine.RunFrame(Frame);
        var results = new Collider?[4];
        // Three balls lie within the radius but the buffer has two slots, so the returned count is
        // 2: it is the number written, not the number in range.
        var full = scene.Physics.OverlapSphere(Vector3.Zero, 2f, new Collider?[2], LayerMask.Everything);
        var all = scene.Physics.OverlapSphere(Vector3.Zero, 2f, results, LayerMask.Everything);
        // A copy is needed because the next query writes into the same array; without it the last
        // assertion would compare the array with itself.
        var before = results.ToArray();

        // Only B, centred at (1, 0, 0), is within 0.1 of this point. It goes into slot 0, while
        // slots 1 and 2 keep colliders from the wider query and slot 3 stays null.
        var near = scene.Physics.OverlapSphere(new Vector3(1, 0, 0), 0.1f, results, LayerMask.Everything);

        Assert.Equal((2, 3, 1), (full, all, near));
        Assert.Same(scene.FindByPath("/B")!.GetComponent<Collider>(), results[0]);
        Assert.Equal(before[1..], results[1..]);
    }

    [Fact]
    public void A_switched_off_shape_is_not_found_and_is_found_again_when_switched_on()
    {
        var (engine, scene) = Load(Ball("A", 0, 0, 0, ", \"isKinematic\": true"));
        engine.RunFrame(Frame);
        var collider = Get(scene, "/A").GetComponent<Collider>()!;
        var results = new Collider?[4];

        // No frame runs between either switch and the query after it, so the change has to show in
        // queries at once and not at the next step.
        collider.Enabled = false;
        var whileOff = scene.Physics.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.Everything);
        collider.Enabled = true;
        var whenOn = scene.Physics.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.Everything);

        Assert.Equal((0, 1), (whileOff, whenOn));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var (engine, scene) = Load($"{Ground}, {Ball("A", 0, 0.25f, 0)}, {Ball("B", 1, 0.25f, 0)}");
        Run(engine, 1f);
        var results = new Collider?[10];
        // These warm-up calls let one-time costs, such as compiling the methods on first use, fall
        // outside the measurement. The result buffer is also made beforehand and reused.
        for (var i = 0; i < 10; i++)
        {
            scene.Physics.OverlapSphere(Vector3.Zero, 2f, results, LayerMask.Everything);
            scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f, out _);
        }

        // The counter covers the current thread only, so allocations by other threads neither
        // disturb this test nor are caught by it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Physics.OverlapSphere(Vector3.Zero, 2f, results, LayerMask.Everything);
            scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The first string names the case in failure messages. Pit is a trigger 0.2 high around y = 0,
    /// so its top is at 0.1 and a ray from y = 2 meets it after 1.9. A ray starting at y = 0.05 is
    /// inside Pit, does not report it, and reaches the ground after 0.05. Starting exactly on the
    /// ground's surface counts as a hit at distance 0 when pointing inwards and as no hit when
    /// pointing away. The ray from y = 2000 is longer than the 1000 the test allows.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float> RayCases => new()
    {
        // origin, direction, what it hits first (null: nothing), distance
        { "down onto the ground", new Vector3(3, 2, 3), -Vector3.UnitY, "Ground", 2f },
        { "down onto a death zone above the ground", new Vector3(-3, 2, 0), -Vector3.UnitY, "Pit", 1.9f },
        { "from the ground's surface into it", new Vector3(3, 0, 3), Vector3.Normalize(new Vector3(1, -1, 0)), "Ground", 0f },
        { "from the ground's surface away from it", new Vector3(3, 0, 3), Vector3.UnitY, null, 0f },
        { "from inside a shape it does not see", new Vector3(-3, 0.05f, 0), -Vector3.UnitY, "Ground", 0.05f },
        { "past the end of its length", new Vector3(3, 2000, 3), -Vector3.UnitY, null, 0f },
        { "on a layer rays ignore", new Vector3(6, 2, 0), -Vector3.UnitY, "Ground", 2f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_the_first_shape_it_meets(string scenario, Vector3 origin, Vector3 direction, string? expected, float distance)
    {
        // The custom project supplies the "Ignore Raycast" layer and the "Death" tag that the
        // objects name. Ghost's top is at y = 1.5, so a ray that saw it would report 0.5 instead
        // of passing through to the ground at 2.
        var engine = ContentFixture.Scene($$"""
            [ {{Ground}},
              { "name": "Pit", "tag": "Death", "position": [-3, 0, 0], "components": { "BoxCollider": { "size": [2, 0.2, 2], "isTrigger": true } } },
              { "name": "Ghost", "layer": "Ignore Raycast", "position": [6, 1, 0], "components": { "BoxCollider": { "size": [1, 1, 1] } } } ]
            """, ("project.json", """{ "layers": ["Default", "Ground", "Enemies", "Ignore Raycast"], "tags": ["Death"], "startScene": "Main" }"""));

        var hit = engine.ActiveScene!.Physics.Raycast(origin, direction, 1000f, out var result);

        // The pattern test binds tighter than the equality, so this compares "a hit is expected"
        // with "a hit was reported". On an expected miss the test returns next, without reading
        // the result.
        Assert.True(expected is not null == hit, $"{scenario}: hit {hit}");
        if (expected is null)
            return;
        Assert.True(expected == result.Collider.Name, $"{scenario}: hit {result.Collider.Name}");
        Assert.Equal(distance, result.Distance, 3);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, result.Point) < 1e-3f);
    }

    [Fact]
    public void A_body_entering_and_leaving_a_trigger_tells_both_objects()
    {
        var (engine, scene) = Load($$"""
            { "name": "Site", "components": { "BoxCollider": { "size": [2, 2, 2], "isTrigger": true }, "TriggerLog": {} } },
            { "name": "Walker", "position": [-3, 0, 0], "components": { "Rigidbody": { "isKinematic": true }, "SphereCollider": { "radius": 0.3 }, "TriggerLog": {} } }
            """);
        var walker = Get(scene, "/Walker").GetComponent<Rigidbody>()!;

        // The trigger reaches x = -1 to 1 and the walker's radius is 0.3, so they overlap while
        // the walker's centre is within 1.3 of the origin. It enters at -1, stays inside at 0 and
        // 1, and has left at 2. Comparing the whole list also proves that staying inside adds no
        // entries.
        foreach (var x in new[] { -2f, -1f, 0f, 1f, 2f, 3f })
        {
            walker.MovePosition(new Vector3(x, 0, 0));
            engine.RunFrame(Frame);
        }

        Assert.Equal(["Site:enter:Walker", "Walker:enter:Site", "Site:exit:Walker", "Walker:exit:Site"], Journal.Entries);
    }

    /// <summary>
    /// The actions take the scene as a parameter because this data is built before a test loads
    /// one. Three remove the walker's shape in different ways; the last removes the trigger
    /// instead.
    /// </summary>
    public static TheoryData<string, Action<Scene>> SilentLeaveCases => new()
    {
        { "the shape is switched off", s => s.FindByPath("/Walker")!.GetComponent<Collider>()!.Enabled = false },
        { "the shape's object is deactivated", s => s.FindByPath("/Walker")!.SetActive(false) },
        { "the shape's object is destroyed", s => s.Destroy(s.FindByPath("/Walker")!) },
        { "the trigger is switched off", s => s.FindByPath("/Site")!.GetComponent<Collider>()!.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(SilentLeaveCases))]
    public void A_shape_that_goes_away_inside_a_trigger_sends_no_leave_notification(string scenario, Action<Scene> goAway)
    {
        var (engine, scene) = Load($$"""
            { "name": "Site", "components": { "BoxCollider": { "size": [2, 2, 2], "isTrigger": true }, "TriggerLog": {} } },
            { "name": "Walker", "components": { "Rigidbody": { "isKinematic": true }, "SphereCollider": { "radius": 0.3 }, "TriggerLog": {} } }
            """);
        // Both objects sit at the same default position, so this frame lets the overlap register
        // before one side goes away. Two more frames follow, so that a notification sent a step
        // late would be caught too.
        engine.RunFrame(Frame);

        goAway(scene);
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);

        Assert.True(!Journal.Entries.Any(e => e.Contains(":exit:")), $"{scenario}: {string.Join(", ", Journal.Entries)}");
    }

    [Fact]
    public void Static_geometry_inside_a_static_trigger_sends_nothing()
    {
        // The shapes overlap, but neither object has a Rigidbody, and that is what must keep the
        // journal empty.
        Load("""
            { "name": "Site", "components": { "BoxCollider": { "size": [2, 2, 2], "isTrigger": true }, "TriggerLog": {} } },
            { "name": "Rock", "components": { "SphereCollider": { "radius": 0.3 }, "TriggerLog": {} } }
            """).Engine.RunFrame(Frame);

        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void A_kinematic_move_stops_at_a_wall_and_slides_along_it()
    {
        var (engine, scene) = Load($$"""
            { "name": "Wall", "position": [2, 1, 0], "components": { "BoxCollider": { "size": [1, 2, 10] } } },
            { "name": "Walker", "position": [0, 1, 0], "components": { "Rigidbody": { "isKinematic": true }, "SphereCollider": { "radius": 0.5 } } }
            """);
        var walker = Get(scene, "/Walker").GetComponent<Rigidbody>()!;

        // The wall's near face is at x = 1.5, so a sphere of radius 0.5 can get its centre no
        // further than x = 1. On the straight line to the target that happens at z = 1/3; a final
        // z above 0.5 therefore proves that the rest of the move slid along the wall.
        walker.MovePosition(new Vector3(3, 1, 1));
        engine.RunFrame(Frame);

        var at = walker.Transform.Position;
        Assert.InRange(at.X, 0.9f, 1.0f);
        Assert.True(at.Z > 0.5f, $"slid to {at}");
    }

    [Fact]
    public void A_level_move_into_a_rounded_shape_never_lifts_the_mover()
    {
        // A character pushing into a crystal to harvest it: where the capsule meets the sphere the
        // surface slopes, and a slide along that slope would lift it a little with every step.
        var (engine, scene) = Load($$"""
            {{Ground}},
            { "name": "Crystal", "position": [2, 0, 0], "components": { "SphereCollider": { "center": [0, 0.5, 0], "radius": 0.7 } } },
            { "name": "Walker", "position": [0, 0, 0.2], "components": { "Rigidbody": { "isKinematic": true }, "CapsuleCollider": { "center": [0, 0.8, 0], "radius": 0.38, "height": 1.6 } } }
            """);
        var walker = Get(scene, "/Walker").GetComponent<Rigidbody>()!;
        var crystal = new Vector3(2, 0, 0);

        // The steps add up to 12 units over a gap of about 2, so most of them push against the
        // crystal. The direction is worked out anew from the current position and kept level, so
        // any height gained comes from the collision response.
        for (var i = 1; i <= 120; i++)
        {
            var at = walker.Transform.Position;
            var towards = Vector3.Normalize(new Vector3(crystal.X - at.X, 0, crystal.Z - at.Z));
            walker.MovePosition(at + towards * 0.1f);
            engine.RunFrame(Frame);
        }

        var end = walker.Transform.Position;
        Assert.Equal(0f, end.Y, 3);
        // The radii add up to 0.7 + 0.38 = 1.08, which is how close the two centres come when the
        // shapes touch at the height of the sphere's centre. The range around it shows the walker
        // neither passed in nor was thrown back.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(crystal.X, crystal.Z)), 1.0f, 1.2f);
    }

    [Fact]
    public void A_kinematic_body_pushes_loose_bodies_out_of_its_way()
    {
        var (engine, scene) = Load($"{Ground}, {Ball("Drop", 1, 0.25f, 0)}, " +
                                   """{ "name": "Walker", "position": [-1, 0.5, 0], "components": { "Rigidbody": { "isKinematic": true }, "CapsuleCollider": { "radius": 0.4, "height": 1 } } }""");
        var walker = Get(scene, "/Walker").GetComponent<Rigidbody>()!;
        Run(engine, 0.5f);

        for (var i = 1; i <= 50; i++)
        {
            // Targets are absolute: the last is -1 + 50 * 0.06 = 2. Ending there shows the ball
            // did not hold the walker up, and the ball, which began at x = 1, must be ahead of it.
            walker.MovePosition(new Vector3(-1 + i * 0.06f, 0.5f, 0));
            engine.RunFrame(Frame);
        }

        Assert.InRange(walker.Transform.Position.X, 1.9f, 2.1f);
        Assert.True(Get(scene, "/Drop").Transform.Position.X > 2.3f);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_stops_it_and_back_lets_it_fall_again()
    {
        var (engine, scene) = Load($"{Ground}, {Ball("Drop", 0, 5, 0)}");
        var drop = Get(scene, "/Drop");
        var body = drop.GetComponent<Rigidbody>()!;
        Run(engine, 0.4f);

        // The body is caught in mid-fall. Its position and velocity are sampled while it is still
        // kinematic, because both change once it is released.
        body.IsKinematic = true;
        drop.GetComponent<Collider>()!.Enabled = false;
        var held = drop.Transform.Position;
        Run(engine, 0.5f);
        var stillHeld = drop.Transform.Position;
        var heldVelocity = body.Velocity;
        // Moved by its transform while held, the body must carry on from the new place when
        // released: the final x near 2 checks this, and the final y that the collider works again.
        drop.Transform.Position += new Vector3(2, 0, 0);
        body.IsKinematic = false;
        drop.GetComponent<Collider>()!.Enabled = true;
        Run(engine, 4f);

        Assert.Equal(held, stillHeld);
        Assert.Equal(Vector3.Zero, heldVelocity);
        Assert.InRange(drop.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(drop.Transform.Position.X, 1.8f, 2.2f);
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_in_one_process_give_the_same_result()
    {
        // This local function hides the class's Run, so the frames are stepped by an explicit loop
        // of 150, which is 3 seconds.
        static string Run()
        {
            // Integer division puts the balls in six rows of five, each 0.4 higher than the one
            // before. Ball 7 starts at (0.6, 3.8, 0.3). Neighbours in a row are 0.3 across and 0.4
            // up from each other, about one diameter apart, so the pile makes many contacts.
            var objects = string.Join(", ", Enumerable.Range(0, 30).Select(i => Ball($"D{i}", (i % 5) * 0.3f, 1 + i * 0.4f, (i / 5) * 0.3f)));
            var (engine, scene) = Load($"{Ground}, {objects}");
            for (var i = 0; i < 150; i++)
                engine.RunFrame(Frame);
            // The "R" format writes floats so that they read back to the same value, so a
            // difference in the last bit of one coordinate makes the strings unequal.
            return string.Join(";", scene.FindAll<Rigidbody>().Select(b => b.Transform.Position.ToString("R", null)));
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_pile_settles_the_same_whatever_order_the_broad_phase_finds_its_contacts_in()
    {
        // The broad phase lists touching pairs by a hash the runtime seeds afresh in every
        // process; a shape far away, added first, moves every pair to other slots in the same way.
        static string Run(string before)
        {
            var objects = string.Join(", ", Enumerable.Range(0, 30).Select(i => Ball($"D{i}", (i % 5) * 0.3f, 1 + i * 0.4f, (i / 5) * 0.3f)));
            var (engine, scene) = Load($"{before}{Ground}, {objects}");
            for (var i = 0; i < 150; i++)
                engine.RunFrame(Frame);
            return string.Join(";", scene.FindAll<Rigidbody>().Select(b => b.Transform.Position.ToString("R", null)));
        }

        // The text ends with a comma because it is put in front of the ground. The box has no
        // Rigidbody, so FindAll leaves it out and both runs list the same 30 bodies.
        var far = """{ "name": "Far", "position": [500, 0, 500], "components": { "BoxCollider": { "size": [1, 1, 1] } } }, """;
        Assert.Equal(Run(""), Run(far));
    }

    /// <summary>
    /// Checks presence only: a null generator fails here by itself, with a clearer cause than a
    /// mismatch between two runs.
    /// </summary>
    [Fact]
    public void The_broad_phase_generator_the_world_seeds_is_where_the_library_keeps_it() =>
        Assert.NotNull(PhysicsWorld.BroadPhaseRandom);

    [Fact]
    public void Layers_the_project_keeps_apart_pass_through_each_other()
    {
        var engine = ContentFixture.Scene($"[{Ground}, {Ball("Drop", 0, 2, 0)}]",
            ("project.json", """{ "layers": ["Default", "Ground", "Enemies"], "ignoreCollisions": [["Enemies", "Ground"]], "startScene": "Main" }"""));

        for (var i = 0; i < 100; i++)
            engine.RunFrame(Frame);

        // The ground's underside is at y = -1, and the ball falls well away from the edges, so a
        // centre below that level means it went through.
        Assert.True(engine.ActiveScene!.FindByPath("/Drop")!.Transform.Position.Y < -1f);
    }
}

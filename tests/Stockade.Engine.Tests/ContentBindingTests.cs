/*
 * Checks that authored JSON ends up in a component's fields with the right type and value. Each
 * case hands a fragment of field JSON to Bind, which wraps it in a fixed two-root scene, loads it
 * and returns the live Everything component for the test to read. One group covers plain values,
 * assets and templates, another rotations, and the last one paths to objects in the same scene.
 */
using Stockade.Engine.Mathematics;
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class ContentBindingTests
{
    /// <summary>
    /// The fragment goes between the braces of Everything on "/Holder", so relative paths start
    /// there: "Child" is its child and "../Other/Deep" goes up to the scene's top and down again.
    /// Renaming an object here breaks the paths in ReferenceCases.
    /// </summary>
    private static Everything Bind(string fields, params (string Path, string Json)[] more)
    {
        var engine = ContentFixture.Scene($$"""
            [ { "name": "Holder", "components": { "Everything": { {{fields}} } },
                "children": [ { "name": "Child", "components": { "Recorder": {}, "Marked": {} } } ] },
              { "name": "Other", "children": [ { "name": "Deep", "components": { "Recorder": { "label": "deep" } } } ] } ]
            """, more);
        return engine.ActiveScene!.FindFirst<Everything>()!;
    }

    /// <summary>
    /// Content is referred to by its path below its folder without the extension, so the first file
    /// is the asset "kinds/wood" and the second the template "spark".
    /// </summary>
    private static readonly (string, string)[] Assets =
    [
        ("assets/kinds/wood.json", """{ "Thing": { "Title": "Wood" } }"""),
        ("templates/spark.json", """{ "name": "Spark", "components": { "Recorder": { "label": "spark" } } }"""),
    ];

    /// <summary>
    /// Lists and records are flattened to text so that one comparison covers both content and
    /// order: Numbers must stay "3,1,2", unsorted, and the Nested counts 1 and 2 add up to
    /// "Wood:3". In the hex colour the last pair is alpha, 0x80 = 128, hence 128 / 255.
    /// </summary>
    public static TheoryData<string, Func<Everything, object?>, object?> ValueCases => new()
    {
        { "\"Whole\": -3", e => e.Whole, -3 },
        { "\"Real\": 2.5", e => e.Real, 2.5f },
        { "\"Precise\": 0.125", e => e.Precise, 0.125 },
        { "\"Flag\": true", e => e.Flag, true },
        { "\"Text\": \"hello\"", e => e.Text, "hello" },
        { "\"Mood\": \"Angry\"", e => e.Mood, Mood.Angry },
        { "\"Flat\": [1, 2]", e => e.Flat, new Vector2(1, 2) },
        { "\"Point\": [1, 2, 3]", e => e.Point, new Vector3(1, 2, 3) },
        { "\"Tint\": \"#ff000080\"", e => e.Tint, new Color(1, 0, 0, 128 / 255f) },
        { "\"Tint\": [0.5, 0.25, 1]", e => e.Tint, new Color(0.5f, 0.25f, 1) },
        { "\"Grid\": [2, 3]", e => e.Grid, new Int2(2, 3) },
        { "\"Mask\": [\"Ground\", \"Enemies\"]", e => e.Mask, LayerMask.Of(1, 2) },
        { "\"Mask\": \"Everything\"", e => e.Mask, LayerMask.Everything },
        { "\"Numbers\": [3, 1, 2]", e => string.Join(",", e.Numbers), "3,1,2" },
        { "\"Words\": [\"a\", \"b\"]", e => string.Join(",", e.Words), "a,b" },
        { "\"Single\": { \"Name\": \"x\", \"Count\": 4 }", e => $"{e.Single!.Name}{e.Single.Count}", "x4" },
        { "\"Nested\": { \"Kind\": \"kinds/wood\", \"Items\": [ { \"Count\": 1 }, { \"Count\": 2 } ] }",
            e => $"{e.Nested!.Kind.Title}:{e.Nested.Items.Sum(i => i.Count)}", "Wood:3" },
        { "\"Asset\": \"kinds/wood\"", e => e.Asset!.Title, "Wood" },
        { "\"Spawn\": \"spark\"", e => e.Spawn!.Prototype.Label, "spark" },
        { "\"AnyTemplate\": \"spark\"", e => e.AnyTemplate!.Prototype.Name, "Spark" },
        { "\"MaybeNumber\": null", e => e.MaybeNumber, null },
        { "\"MaybeNumber\": 4", e => e.MaybeNumber, 4f },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void Authored_values_are_read_as_the_fields_type_says(string fields, Func<Everything, object?> read, object? expected) =>
        Assert.Equal(expected, read(Bind(fields, Assets)));

    [Fact]
    public void Rotations_are_authored_as_angles_in_degrees()
    {
        var bound = Bind("\"Turn\": [0, 90, 0]");

        // A quarter turn about Y takes Z onto X. Read as radians, 90 would give about (0.894, 0,
        // -0.448), far outside the tolerance.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, bound.Turn)) < 1e-5f);
    }

    public static TheoryData<string, string> ReferenceCases => new()
    {
        // field JSON, the hierarchy path of what it must lead to
        { "\"Target\": \".\"", "/Holder" },
        { "\"Target\": \"Child\"", "/Holder/Child" },
        { "\"Target\": \"Child/..\"", "/Holder" },
        { "\"Target\": \"/Other/Deep\"", "/Other/Deep" },
        { "\"Place\": \"../Other/Deep\"", "/Other/Deep" },
        { "\"Other\": \"Child\"", "/Holder/Child" },
        { "\"Marker\": \"Child\"", "/Holder/Child" },
        { "\"Places\": [\"Child\", \"/Other\"]", "/Holder/Child,/Other" },
    };

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void Object_paths_lead_to_objects_transforms_and_components_of_the_same_scene(string fields, string expectedPath)
    {
        var bound = Bind(fields);

        // A case sets one field, and OfType drops the others, which are null. Places is joined on
        // unconditionally, so it must be a non-null list even when not authored. A reference that
        // stayed unset leaves an empty text, which matches no expected path.
        var found = new[] { bound.Target?.Transform, bound.Place, bound.Other?.Transform, (bound.Marker as Component)?.Transform }
            .OfType<Transform>().Concat(bound.Places).ToList();

        Assert.Equal(expectedPath, string.Join(",", found.Select(t => t.HierarchyPath())));
        // The loaded scene is a copy of the authored one: references lead into the copy.
        Assert.All(found, t => Assert.Same(bound.Scene, t.SceneObject.Scene));
    }
}

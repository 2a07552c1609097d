/*
 * Checks how templates become scene objects: what an instance takes over, what it can change, how
 * one template builds on another, and what a copy made at run time shares with its template. Load
 * puts the Tower template beside a scene's JSON and returns the loaded scene; tests that need the
 * template itself build the engine through ContentFixture and fetch it from the engine's content.
 * A recurring check is that references such as Target, written as a child's name, end up at the
 * instance's own child and not at the template's.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// The layer and tag must be among those listed in ContentFixture.Project. "Target" names the
    /// child Head, so each instance has to resolve it among its own parts. Whole, Numbers and Count
    /// have values other than their defaults, which makes a lost value visible.
    /// </summary>
    private const string Tower = """
        {
          "name": "Tower",
          "layer": "Enemies",
          "tag": "Death",
          "components": {
            "Everything": { "Whole": 1, "Numbers": [1, 2], "Single": { "Name": "ammo", "Count": 5 }, "Target": "Head" }
          },
          "children": [
            { "name": "Head", "position": [0, 2, 0], "components": { "Recorder": { "label": "head" } } },
            { "name": "Base", "components": { "Recorder": { "label": "base" } } }
          ]
        }
        """;

    /// <summary>
    /// Content is found by file name, so scenes refer to this template as "tower". Further files,
    /// such as a template built on it, go in more.
    /// </summary>
    private static Scene Load(string objects, params (string, string)[] more) =>
        ContentFixture.Scene(objects, [("templates/tower.json", Tower), .. more]).ActiveScene!;

    [Fact]
    public void An_instance_takes_its_templates_parts_and_values_at_its_own_place()
    {
        var scene = Load("""[ { "name": "North Tower", "template": "tower", "position": [10, 0, 0], "scale": 2 } ]""");

        var tower = scene.FindByPath("/North Tower")!;
        var values = tower.GetComponent<Everything>()!;

        // Enemies is third in the project's layer list, which makes its index 2.
        Assert.Equal(("Death", 2), (tower.Tag, tower.Layer));
        // Head sits 2 above the tower's origin; scaled by 2 and moved by (10, 0, 0) that becomes
        // (10, 4, 0).
        Assert.Equal(new Vector3(10, 4, 0), tower.Transform.Find("Head")!.Position);
        Assert.Equal((1, "ammo", 5), (values.Whole, values.Single!.Name, values.Single.Count));
        Assert.Same(tower.Transform.Find("Head")!.SceneObject, values.Target);
    }

    [Fact]
    public void An_instance_changes_only_what_it_lists()
    {
        var scene = Load("""
            [ { "name": "Tower", "template": "tower",
                "set": { "Everything": { "Whole": 7 } },
                "parts": { "Head": { "position": [0, 5, 0], "set": { "Recorder": { "label": "big head" } } },
                           "Base": { "active": false } },
                "components": { "Marked": {} },
                "children": [ { "name": "Flag", "components": { "Recorder": { "label": "flag" } } } ] } ]
            """);

        var tower = scene.FindByPath("/Tower")!;
        var values = tower.GetComponent<Everything>()!;
        // Base was switched off by the instance, so without includeInactive its recorder would be
        // missing from the list.
        var labels = scene.FindAll<Recorder>(includeInactive: true).Select(r => r.Label);

        // Whole is overridden, while Numbers, which the instance does not mention, keeps the
        // template's two elements.
        Assert.Equal((7, 2), (values.Whole, values.Numbers.Length));
        Assert.Equal(5, tower.Transform.Find("Head")!.LocalPosition.Y);
        Assert.False(tower.Transform.Find("Base")!.SceneObject.ActiveSelf);
        Assert.NotNull(tower.GetComponent<Marked>());
        // The template's own children come first, in their written order, and the child added by
        // the instance comes last.
        Assert.Equal(["big head", "base", "flag"], labels);
    }

    [Fact]
    public void A_template_can_build_on_another_template()
    {
        // The scene entry gives no name, so the object takes the one from the nearest template,
        // "Tall Tower", and not "Tower".
        var scene = Load("""[ { "template": "tall-tower" } ]""",
            ("templates/tall-tower.json", """{ "name": "Tall Tower", "template": "tower", "set": { "Everything": { "Whole": 3 } } }"""));

        var values = scene.FindFirst<Everything>()!;

        Assert.Equal("Tall Tower", values.Name);
        Assert.Equal(3, values.Whole);
        // The reference was written in the inner template, and still has to lead to the Head of
        // the final object after two levels of building.
        Assert.Same(values.Transform.Find("Head")!.SceneObject, values.Target);
    }

    [Fact]
    public void Copies_share_no_lists_or_records_and_point_at_their_own_parts()
    {
        // The scene is empty, so the only towers in it are the two created below.
        var engine = ContentFixture.Scene("[]", ("templates/tower.json", Tower));
        var template = engine.Content.GetTemplate<Everything>("tower");
        var scene = engine.ActiveScene!;

        var first = scene.Create(template, Vector3.Zero, Quaternion.Identity);
        var second = scene.Create(template, Vector3.One, Quaternion.Identity);
        // Writes through the first copy alone. If an array or record were shared, the 99 or the 0
        // would turn up in the second copy or in the prototype, both of which are checked for the
        // original 1 and 5.
        first.Numbers[0] = 99;
        first.Single!.Count = 0;

        Assert.Equal((1, 5), (second.Numbers[0], second.Single!.Count));
        Assert.Equal((1, 5), (template.Prototype.Numbers[0], template.Prototype.Single!.Count));
        Assert.Same(first.Transform.Find("Head")!.SceneObject, first.Target);
        Assert.Same(second.Transform.Find("Head")!.SceneObject, second.Target);
    }

    /// <summary>
    /// Sets each field of Everything to something other than its default, so a field that the
    /// copying skips would differ from the template. Head carries a Recorder and a Marked because
    /// "Other" and "Marker" look for those on it, and "." in "Places" stands for the object itself.
    /// A new kind of authored field needs a value here and a case in CopiedFields.
    /// </summary>
    private const string Loaded = """
        {
          "name": "Loaded",
          "components": {
            "Everything": {
              "Whole": 3, "Real": 1.5, "Precise": 2.25, "Flag": true, "Text": "hello", "Mood": "Angry", "Flat": [1, 2],
              "Point": [1, 2, 3], "Turn": [0, 90, 0], "Tint": "#ff8000", "Grid": [4, 5], "Mask": ["Enemies"], "Numbers": [7, 8],
              "Words": ["a", "b"], "Single": { "Name": "one", "Count": 1, "Place": "Head" },
              "Nested": { "Items": [ { "Name": "x", "Count": 2, "Place": "Head" } ], "Kind": "things/gem" },
              "Asset": "things/gem", "Spawn": "recorder", "AnyTemplate": "recorder", "Target": "Head", "Place": "Head",
              "Other": "Head", "Marker": "Head", "Places": ["Head", "."], "MaybeNumber": 6
            },
            "Engraved": { "Depth": 0.5, "Plate": { "Caption": "first", "Number": 1 } }
          },
          "children": [ { "name": "Head", "components": { "Recorder": { "label": "head" }, "Marked": {} } } ]
        }
        """;

    /// <summary>How each authored field of a copy relates to its template: equal, shared, its own copy, or pointing into the copy.</summary>
    public static TheoryData<string, Func<Everything, Everything, object?>> CopiedFields => new()
    {
        { "numbers, flags, text and enums are equal", (t, c) => (c.Whole, c.Real, c.Precise, c.Flag, c.Text, c.Mood) == (t.Whole, t.Real, t.Precise, t.Flag, t.Text, t.Mood) },
        { "vectors, turns, colours, pairs and masks are equal", (t, c) => (c.Flat, c.Point, c.Turn, c.Tint, c.Grid, c.Mask) == (t.Flat, t.Point, t.Turn, t.Tint, t.Grid, t.Mask) },
        { "a nullable number is equal", (t, c) => c.MaybeNumber == t.MaybeNumber && c.MaybeNumber == 6 },
        { "an array of numbers is an equal array of its own", (t, c) => c.Numbers != t.Numbers && c.Numbers.SequenceEqual(t.Numbers) },
        { "a list is an equal list of its own", (t, c) => c.Words != t.Words && c.Words.SequenceEqual(t.Words) },
        { "a record is a record of its own pointing into the copy",
            (t, c) => c.Single != t.Single && c.Single!.Name == "one" && c.Single.Place == c.Transform.Find("Head") },
        { "records in a record in an array are copied too",
            (t, c) => c.Nested != t.Nested && c.Nested!.Items[0] != t.Nested!.Items[0] && c.Nested.Items[0].Place == c.Transform.Find("Head") },
        { "assets and templates are shared", (t, c) => c.Asset == t.Asset && c.Nested!.Kind == t.Nested!.Kind && c.Spawn == t.Spawn && c.AnyTemplate == t.AnyTemplate },
        { "references to objects, components and interfaces point into the copy",
            (t, c) => c.Target == c.Transform.Find("Head")!.SceneObject && c.Place == c.Transform.Find("Head") &&
                      c.Other == c.Transform.Find("Head")!.SceneObject.GetComponent<Recorder>() &&
                      c.Marker == c.Transform.Find("Head")!.SceneObject.GetComponent<Marked>() },
        { "an array of references points into the copy", (t, c) => c.Places != t.Places && c.Places.SequenceEqual([c.Transform.Find("Head")!, c.Transform]) },
        { "read-only fields, of the component and of its record, are copied",
            (t, c) => c.GetComponent<Engraved>() is { Depth: 0.5f, Plate: { Caption: "first", Number: 1 } plate } && plate != t.GetComponent<Engraved>()!.Plate },
    };

    /// <summary>
    /// Each case receives the template's prototype first and the copy second. On arrays, lists and
    /// records != compares references, so a case that pairs it with SequenceEqual asks for equal
    /// contents in a separate object, while == on an asset or template asks for the very same one.
    /// </summary>
    [Theory]
    [MemberData(nameof(CopiedFields))]
    public void A_copy_made_at_run_time_keeps_every_kind_of_authored_value(string kind, Func<Everything, Everything, object?> holds)
    {
        // Loaded refers to "recorder" and "things/gem", so both files have to be loaded with it.
        var engine = ContentFixture.Scene("[]", ("templates/loaded.json", Loaded),
            ("templates/recorder.json", """{ "name": "R", "components": { "Recorder": {} } }"""),
            ("assets/things/gem.json", """{ "Thing": { "Title": "gem" } }"""));
        var template = engine.Content.GetTemplate<Everything>("loaded");

        var copy = engine.ActiveScene!.Create(template, Vector3.Zero, Quaternion.Identity);

        // The case returns a boxed value, so only a true Boolean passes; null or anything else
        // fails under the name of the case.
        Assert.True(holds(template.Prototype, copy) is true, kind);
    }

    [Fact]
    public void A_template_is_never_part_of_a_scene_and_never_runs()
    {
        // Has to come before the content is loaded: recorders write nothing while no journal is
        // started, and the check at the end would then pass whatever happened.
        var journal = Journal.Start();
        var engine = ContentFixture.Scene("[]", ("templates/tower.json", Tower));

        var template = engine.Content.GetTemplate<Everything>("tower");

        Assert.Null(template.Prototype.SceneObject.Scene);
        // This is the same list the recorders add to. Tower has two of them, and either would have
        // left an entry had its creation, enabling or start step run.
        Assert.Empty(journal);
    }
}

/*
 * Checks how objects are built from templates defined in JSON content. Load puts the Tower
 * template beside a scene made from the given object list and returns that scene. Most tests then
 * look at what an instance took from the template and what it overrode, while others create copies
 * in code from the template that the engine's content hands out. Tower's Target names its own
 * child Head, which lets tests check that each copy points at its own parts.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class TemplateTests
{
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
    /// Tower is added to every scene loaded here, so the object lists and further templates can
    /// refer to it as "tower", after its file name.
    /// </summary>
    private static Scene Load(string objects, params (string, string)[] more) =>
        ContentFixture.Scene(objects, [("templates/tower.json", Tower), .. more]).ActiveScene!;

    [Fact]
    public void An_instance_takes_its_templates_parts_and_values_at_its_own_place()
    {
        var scene = Load("""[ { "name": "North Tower", "template": "tower", "position": [10, 0, 0], "scale": 2 } ]""");

        var tower = scene.FindByPath("/North Tower")!;
        var values = tower.GetComponent<Everything>()!;

        // Layer is the index in the project's layer list: Default 0, Ground 1, Enemies 2.
        Assert.Equal(("Death", 2), (tower.Tag, tower.Layer));
        // Head sits at (0, 2, 0) in the template. The instance's scale of 2 makes that (0, 4, 0),
        // and its position adds (10, 0, 0).
        Assert.Equal(new Vector3(10, 4, 0), tower.Transform.Find("Head")!.Position);
        Assert.Equal((1, "ammo", 5), (values.Whole, values.Single!.Name, values.Single.Count));
        // The JSON gives only the name "Head"; it must resolve to this instance's child, not to
        // the template's.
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
        // Base was deactivated by the instance, so it would be missing without includeInactive.
        // The expected order puts the template's children before the child that the instance adds.
        var labels = scene.FindAll<Recorder>(includeInactive: true).Select(r => r.Label);

        // Whole is overridden, while Numbers in the same component keeps the template's two
        // entries: "set" merges field by field and does not replace the component.
        Assert.Equal((7, 2), (values.Whole, values.Numbers.Length));
        Assert.Equal(5, tower.Transform.Find("Head")!.LocalPosition.Y);
        Assert.False(tower.Transform.Find("Base")!.SceneObject.ActiveSelf);
        Assert.NotNull(tower.GetComponent<Marked>());
        Assert.Equal(["big head", "base", "flag"], labels);
    }

    [Fact]
    public void A_template_can_build_on_another_template()
    {
        // The entry gives no name, so the object takes "Tall Tower" from its template. That
        // template overrides Whole and gets the rest, including the Head child and the reference
        // to it, from tower.
        var scene = Load("""[ { "template": "tall-tower" } ]""",
            ("templates/tall-tower.json", """{ "name": "Tall Tower", "template": "tower", "set": { "Everything": { "Whole": 3 } } }"""));

        var values = scene.FindFirst<Everything>()!;

        Assert.Equal("Tall Tower", values.Name);
        Assert.Equal(3, values.Whole);
        Assert.Same(values.Transform.Find("Head")!.SceneObject, values.Target);
    }

    [Fact]
    public void Copies_share_no_lists_or_records_and_point_at_their_own_parts()
    {
        var engine = ContentFixture.Scene("[]", ("templates/tower.json", Tower));
        var template = engine.Content.GetTemplate<Everything>("tower");
        var scene = engine.ActiveScene!;

        var first = scene.Create(template, Vector3.Zero, Quaternion.Identity);
        var second = scene.Create(template, Vector3.One, Quaternion.Identity);
        // Changes an array element and a nested object in the first copy only. If either were
        // shared, the 99 or the 0 would show up in the second copy or in the template's prototype.
        first.Numbers[0] = 99;
        first.Single!.Count = 0;

        Assert.Equal((1, 5), (second.Numbers[0], second.Single!.Count));
        Assert.Equal((1, 5), (template.Prototype.Numbers[0], template.Prototype.Single!.Count));
        Assert.Same(first.Transform.Find("Head")!.SceneObject, first.Target);
        Assert.Same(second.Transform.Find("Head")!.SceneObject, second.Target);
    }

    [Fact]
    public void A_template_is_never_part_of_a_scene_and_never_runs()
    {
        // The journal starts before loading so that it would catch hooks run while the template is
        // built. Tower holds two Recorders, which journal their creation, and the scene is empty,
        // so any entry would come from the template.
        var journal = Journal.Start();
        var engine = ContentFixture.Scene("[]", ("templates/tower.json", Tower));

        var template = engine.Content.GetTemplate<Everything>("tower");

        Assert.Null(template.Prototype.SceneObject.Scene);
        Assert.Empty(journal);
    }
}

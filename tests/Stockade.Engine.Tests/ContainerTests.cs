/*
 * Checks how a scene's container gives components their services, using small JSON scenes that
 * ContentFixture turns into a running engine. The authored installer binds a Service during
 * loading, and the Consumer's fields are filled from that binding. Later tests create templates by
 * hand, through the container or past it, and compare what the Consumer saw in its creation step.
 */
using Stockade.Engine.Tests.Support;

namespace Stockade.Engine.Tests;

public class ContainerTests
{
    /// <summary>
    /// Two list entries without surrounding brackets, so a test can set its own objects beside
    /// them. The installer finds the Service by scene path, so that object must stay at the top
    /// under this name.
    /// </summary>
    private const string Installed = """
        { "name": "Context", "components": { "ServiceInstaller": { "service": "/Service" } } },
        { "name": "Service", "components": { "Service": {} } }
        """;

    [Fact]
    public void A_loaded_scene_fills_injected_fields_before_any_creation_step_including_inactive_objects()
    {
        // The consumers stand ahead of the installer in the list, so injection must not depend on
        // the order of entries.
        var engine = ContentFixture.Scene($$"""
            [ { "name": "User", "components": { "Consumer": {} } },
              { "name": "Later", "active": false, "components": { "Consumer": {} } },
              {{Installed}} ]
            """);
        var scene = engine.ActiveScene!;
        var service = scene.FindFirst<Service>();

        var active = scene.FindByPath("/User")!.GetComponent<Consumer>()!;
        var inactive = scene.FindByPath("/Later")!.GetComponent<Consumer>()!;

        Assert.Same(service, active.SeenAtCreation);
        // The inactive object is checked through the field itself; nothing is claimed here about
        // its creation step.
        Assert.Same(service, inactive.Service);
        Assert.Null(active.Maybe);
    }

    [Fact]
    public void Templates_created_through_the_container_are_injected_before_their_creation_step_and_plain_copies_are_not()
    {
        var engine = ContentFixture.Scene($"[{Installed}]",
            ("templates/user.json", """{ "name": "User", "components": { "Consumer": {} } }"""));
        var scene = engine.ActiveScene!;
        var template = engine.Content.GetTemplate<Consumer>("user");

        var injected = scene.Container.Create(template, Vector3.Zero, Quaternion.Identity);
        // Same template and pose as the line above, so the route taken is the one difference
        // between the two copies.
        var plain = scene.Create(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(scene.FindFirst<Service>(), injected.SeenAtCreation);
        Assert.Null(plain.SeenAtCreation);
    }

    [Fact]
    public void The_container_hands_out_itself_and_refuses_a_second_instance_of_a_type()
    {
        var engine = ContentFixture.Scene($"[{Installed}]");
        var container = engine.ActiveScene!.Container;

        Assert.Same(container, container.Resolve<Container>());
        // The installer has already bound this very Service, so binding even the same object again
        // must throw.
        Assert.Throws<InvalidOperationException>(() => container.BindInstance(engine.ActiveScene.FindFirst<Service>()!));
    }

    [Fact]
    public void A_scene_whose_installers_bind_nothing_for_an_injected_field_is_a_content_error()
    {
        var errors = ContentFixture.Errors(
            ("scenes/Main.json", """{ "objects": [ { "name": "User", "components": { "Consumer": {} } } ] }"""));

        var error = Assert.Single(errors);
        Assert.Equal("content/scenes/Main.json", error.File);
        Assert.Equal("/objects/0", error.JsonPath);
        Assert.Contains("Consumer.Service needs a Service", error.Message);
    }

    [Fact]
    public void Creating_a_template_through_a_container_that_lacks_a_binding_names_the_field_and_the_template()
    {
        // With no installer the empty scene still loads, and the missing binding first shows at
        // Create.
        var engine = ContentFixture.Scene("[]",
            ("templates/user.json", """{ "name": "User", "components": { "Consumer": {} } }"""));
        var scene = engine.ActiveScene!;

        var error = Assert.Throws<InvalidOperationException>(() =>
            scene.Container.Create(engine.Content.GetTemplate<Consumer>("user"), Vector3.Zero, Quaternion.Identity));

        // The match is case-sensitive, so the object's name "User" would not satisfy it.
        Assert.Contains("user", error.Message);
        Assert.Contains("Consumer.Service", error.Message);
    }

    [Fact]
    public void A_creation_that_fails_for_a_missing_binding_leaves_nothing_under_the_parent()
    {
        var engine = ContentFixture.Scene("""[ { "name": "Parent" } ]""",
            ("templates/user.json", """{ "name": "User", "components": { "Consumer": {} } }"""));
        var scene = engine.ActiveScene!;
        var parent = scene.FindByPath("/Parent")!;

        Assert.Throws<InvalidOperationException>(() =>
            scene.Container.Create(engine.Content.GetTemplate<Consumer>("user"), parent.Transform));

        // No frame runs after the throw, so the parent must be childless as soon as the exception
        // arrives.
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}

/*
 * Checks two things the game's components build on: injection of the scene's single instances and
 * events that respect the life of their subscribers. The injection test loads a small level from
 * JSON, where an installer names the three instances by path, and compares what each consumer
 * holds with what a scene search finds. The event tests use an empty scene and raise an OwnedEvent
 * by hand, with listeners that record the order or number of their calls.
 */
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests;

public class ObjectModelTests
{
    /// <summary>
    /// User B is inactive from the start, so it shows that injection does not depend on an object
    /// being active. The installer's paths must match the names of the objects above it, and the
    /// joystick sits under the HUD as its child.
    /// </summary>
    private static readonly string Level = $$"""
        { "objects": [
            {{PlayerWorld.PlayerEntry()}},
            { "name": "Level", "components": { "LevelController": { "vaultManager": "core/hub" } } },
            { "name": "HUD", "components": { "LevelUIController": { "vaultManager": "core/hub" } },
              "children": [ { "name": "Joystick", "components": { "Joystick": {} } } ] },
            { "name": "User A", "components": { "SingletonUser": {} } },
            { "name": "User B", "active": false, "components": { "SingletonUser": {} } },
            { "name": "Context", "components": {
                "PlayerInstaller": { "playerMoveController": "/Player", "levelController": "/Level", "levelUIController": "/HUD" } } }
        ] }
        """;

    [Fact]
    public void The_three_single_instances_reach_every_consumer_of_the_scene_and_later_injected_copies()
    {
        // The helper's own level file is filtered out first, so that the path scenes/Level.json
        // occurs once, with the level above as its content.
        var engine = GameFixture.Engine([
            .. PlayerWorld.Files("", "", "[0, 0, 0]").Where(f => f.Path != "scenes/Level.json"),
            ("scenes/Level.json", Level),
            ("templates/user.json", """{ "name": "Late User", "components": { "SingletonUser": {} } }""")]);
        engine.LoadScene("Level");
        var scene = engine.ActiveScene!;
        engine.RunFrame(0.1f);

        // This copy is made through the scene's container after the level has started, which is
        // what hands it the three instances. It also has to have them by the time it is created,
        // as checked below through HadThemAtCreation.
        var late = scene.Container.Create(engine.Content.GetTemplate<SingletonUser>("user"), Vector3.Zero, Quaternion.Identity);
        // Inactive objects are included to find User B: with User A and the late copy that makes
        // three.
        var users = scene.FindAll<SingletonUser>(includeInactive: true);

        Assert.Equal(3, users.Count);
        Assert.All(users, u =>
        {
            Assert.Same(scene.FindFirst<PlayerMoveController>(), u.Player);
            Assert.Same(scene.FindFirst<LevelController>(), u.LevelController);
            Assert.Same(scene.FindFirst<LevelUIController>(), u.LevelUIController);
        });
        Assert.True(late.HadThemAtCreation);
        Assert.True(users[0].HadThemAtCreation);
    }

    [Fact]
    public void A_death_event_skips_handlers_whose_object_is_destroyed_and_calls_the_others_in_order()
    {
        var engine = new GameEngine();
        var scene = engine.LoadEmptyScene("Test");
        var dying = scene.CreateObject("Target").AddComponent<DamagableDummy>();
        var first = scene.CreateObject("First").AddComponent<DeathListener>();
        var gone = scene.CreateObject("Gone").AddComponent<DeathListener>();
        var last = scene.CreateObject("Last").AddComponent<DeathListener>();
        var deaths = new OwnedEvent<IDamagable>();
        deaths.Add(first.OnTargetDead);
        deaths.Add(gone.OnTargetDead);
        deaths.Add(last.OnTargetDead);
        // The same handler is added a second time, so it is called twice per raise, each time at
        // its own place in the order.
        deaths.Add(first.OnTargetDead);
        var order = new List<string>();
        first.WhileHandling = () => order.Add("first");
        gone.WhileHandling = () => order.Add("gone");
        last.WhileHandling = () => order.Add("last");

        scene.Destroy(gone.SceneObject);
        deaths.Raise(dying);
        // The frame carries out the queued destruction. The second raise then leaves out "gone"
        // and adds only first, last, first to the list.
        engine.RunFrame(0.1f);
        deaths.Raise(dying);

        // Queued for destruction is not yet destroyed: the first raise still reaches "Gone".
        Assert.Equal(["first", "gone", "last", "first", "first", "last", "first"], order);
        Assert.All(first.Heard, name => Assert.Equal("Target", name));
    }

    [Fact]
    public void A_handler_that_unsubscribes_while_the_event_is_raised_does_not_change_who_is_called_this_time()
    {
        var engine = new GameEngine();
        var scene = engine.LoadEmptyScene("Test");
        var dying = scene.CreateObject("Target").AddComponent<DamagableDummy>();
        var a = scene.CreateObject("A").AddComponent<DeathListener>();
        var b = scene.CreateObject("B").AddComponent<DeathListener>();
        var deaths = new OwnedEvent<IDamagable>();
        deaths.Add(a.OnTargetDead);
        deaths.Add(b.OnTargetDead);
        // The first handler removes itself and the one still waiting its turn. The raise under way
        // must still call b, and the second raise must call nobody, which gives one call each.
        a.WhileHandling = () =>
        {
            deaths.Remove(a.OnTargetDead);
            deaths.Remove(b.OnTargetDead);
        };

        deaths.Raise(dying);
        deaths.Raise(dying);

        Assert.Equal((1, 1), (a.Heard.Count, b.Heard.Count));
    }
}

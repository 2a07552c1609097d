/*
 * Checks how the character harvests resource nodes and how a node loses its units, parts and shape
 * and gets them back. Node writes the JSON of a node, the character stands at its start facing
 * along positive z, and running the world lets hits fall. Results are read from the node's count,
 * the active state of its child objects, the loose drops and the weapon shown. The last test calls
 * the node directly to follow its states without the timing of hits.
 */
using Stockade.Engine.Animation;
using Stockade.Engine.Physics;
using Stockade.Game.Player;
using Stockade.Game.Resources;
using Stockade.Game.Tests.Support;

namespace Stockade.Game.Tests.Player;

public class PlayerHarvestTests
{
    /// <summary>A node of three units on the node layer, its parts A, B, C, at a place; optionally a second shape on a child.</summary>
    public static string Node(string name, float x, float z, string weapon = "Axe", int perHit = 1, bool twoShapes = false,
        float respawn = 5) => $$"""
        { "name": "{{name}}", "layer": "Resources", "position": [{{x}}, 0, {{z}}],
          "components": { "Resource": { "drop": "drops/wood", "collider": ".", "bounceTransform": ".", "weaponType": "{{weapon}}",
                                        "resourceCount": 3, "resourceCountPerTime": {{perHit}}, "respawnTime": {{respawn}},
                                        "collectedMesh": ["A", "B", "C"], "toggleOffOnCollected": ["Leaves"] },
                          "SphereCollider": { "radius": 0.4 } },
          "children": [ { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "Leaves" }
                        {{(twoShapes ? ", { \"name\": \"Second\", \"layer\": \"Resources\", \"components\": { \"BoxCollider\": { \"size\": [0.5, 0.5, 0.5] } } }" : "")}} ] }
        """;

    [Fact]
    public void A_node_in_front_loses_a_unit_per_hit_spills_its_drops_and_shows_its_tool_while_the_hit_lasts()
    {
        // A collect radius of 0 keeps the character from picking up the spilled drops, so they can
        // still be counted and found loose at the end.
        using var world = new PlayerWorld(Node("Tree", 0, 1.2f, perHit: 2), "\"collectDropRadius\": 0");
        var tree = world.Get<Resource>("/Tree");

        world.Run(0.52f);
        // Taken while the hit is under way, since the tool, the flag and the trigger describe that
        // moment. The unit is lost later, within the next 0.2 s.
        var during = (world.Player.ShownWeapon, world.Player.IsHarvesting, world.Get<Animator>("/Player/Model").IsTriggerSet("Axe"));
        world.Run(0.2f);

        Assert.Equal((PlayerWeaponType.Axe, true, true), during);
        // One hit costs one unit, 3 to 2, whatever it yields: the two drops come from perHit. The
        // parts show the units left, so C, the last of the three, is hidden first.
        Assert.Equal(2, tree.CurrentResourceCount);
        Assert.Equal(2, world.Scene.FindAll<DropObject>().Count);
        Assert.All(world.Scene.FindAll<DropObject>(), d => Assert.Equal(DropPhase.Loose, ((IDrop)d).Phase));
        Assert.False(world.Scene.FindByPath("/Tree/C")!.ActiveSelf);
    }

    [Fact]
    public void A_node_behind_the_character_shows_its_tool_but_is_not_harvested()
    {
        using var world = new PlayerWorld(Node("Rock", 0, -1.2f, weapon: "Pickaxe"));

        world.Run(2f);

        // The tool follows from the node being in reach, while a hit also needs it in front. At z
        // = -1.2 only the first is true, so the pickaxe shows and the count stays at 3.
        Assert.Equal(PlayerWeaponType.Pickaxe, world.Player.ShownWeapon);
        Assert.Equal(3, world.Get<Resource>("/Rock").CurrentResourceCount);
        Assert.False(world.Player.IsHarvesting);
    }

    [Fact]
    public void Two_nodes_in_front_in_one_step_both_lose_a_unit()
    {
        using var world = new PlayerWorld($"{Node("Left", -0.5f, 1.2f)}, {Node("Right", 0.5f, 1.2f)}");

        // Long enough for one hit and too short for a second, so each node goes from 3 to 2.
        world.Run(0.8f);

        Assert.Equal((2, 2), (world.Get<Resource>("/Left").CurrentResourceCount, world.Get<Resource>("/Right").CurrentResourceCount));
    }

    [Fact]
    public void A_node_with_two_shapes_in_reach_loses_one_unit_per_hit()
    {
        // The second shape is on a child without a Resource of its own, yet on the same layer.
        // Both shapes belong to one node, which must be hit once and not once per shape.
        using var world = new PlayerWorld(Node("Tree", 0, 1.2f, twoShapes: true));

        world.Run(0.8f);

        Assert.Equal(2, world.Get<Resource>("/Tree").CurrentResourceCount);
    }

    [Fact]
    public void With_nothing_in_reach_and_no_hit_under_way_the_sword_shows()
    {
        using var world = new PlayerWorld(Node("Tree", 0, 8f));

        world.Run(0.5f);

        Assert.Equal(PlayerWeaponType.Sword, world.Player.ShownWeapon);
        Assert.True(world.Scene.FindByPath("/Player/Model/Sword")!.ActiveSelf);
        Assert.False(world.Scene.FindByPath("/Player/Model/Axe")!.ActiveSelf);
    }

    [Fact]
    public void An_emptied_node_is_no_longer_found_and_fills_up_again_after_its_respawn_time()
    {
        // Without a delay between hits, all three units are gone within the 2.5 s.
        using var world = new PlayerWorld(Node("Tree", 0, 1.2f, respawn: 5), "\"collectDelay\": 0");
        var tree = world.Get<Resource>("/Tree");

        world.Run(2.5f);
        var emptied = (tree.CurrentResourceCount, tree.GetComponent<Collider>()!.Enabled, world.Scene.FindByPath("/Tree/A")!.ActiveSelf,
            world.Scene.FindByPath("/Tree/Leaves")!.ActiveSelf);
        // Moved out of reach, as the character would otherwise start on the node again as soon as
        // it refilled and spoil the count of 3.
        world.Player.Transform.Position = new Vector3(20, 0, 20);
        // The respawn time of 5 s began with the last hit, before the 2.5 s were over, so another
        // 5 s is enough to see the refill.
        world.Run(5f);

        Assert.Equal((0, false, false, false), emptied);
        Assert.Equal(3, tree.CurrentResourceCount);
        Assert.True(tree.GetComponent<Collider>()!.Enabled);
        Assert.True(world.Scene.FindByPath("/Tree/Leaves")!.ActiveSelf);
    }

    [Fact]
    public void The_untouched_only_objects_vanish_at_the_first_hit_and_return_only_at_the_refill()
    {
        using var world = new PlayerWorld(Node("Tree", 0, 1.2f, respawn: 5));
        var tree = world.Get<Resource>("/Tree");
        var leaves = world.Scene.FindByPath("/Tree/Leaves")!;
        // A single step starts the node up but is too short for the character's own hit to land,
        // so the calls below are the only ones to take units.
        world.Step();

        // Each call takes one unit and answers whether there was one to take: true three times,
        // then false, with the count staying at 0.
        Assert.True(tree.SetCollected());
        Assert.False(leaves.ActiveSelf);
        Assert.Equal([true, true, false], new[] { "A", "B", "C" }.Select(p => world.Scene.FindByPath("/Tree/" + p)!.ActiveSelf));
        Assert.True(tree.SetCollected());
        Assert.True(tree.SetCollected());
        Assert.False(tree.SetCollected());
        Assert.Equal([false, false, false], new[] { "A", "B", "C" }.Select(p => world.Scene.FindByPath("/Tree/" + p)!.ActiveSelf));
        Assert.Equal(0, tree.CurrentResourceCount);
    }
}

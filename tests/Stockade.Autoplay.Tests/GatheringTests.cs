/*
 * Checks which source the planner picks for the wood a hut still needs. Each case furnishes a
 * small level around the same character and site, and the test reads that level into a LevelView,
 * asks the planner for a goal and compares the goal's text. The cases run from a loose drop,
 * through nodes and shop deals, down to waiting by an empty node.
 */
using Stockade.Autoplay.Tests.Fakes;

namespace Stockade.Autoplay.Tests;

/// <summary>Where the planner sends the character for what the first open site still needs: the sources in their order.</summary>
public sealed class GatheringTests
{
    /// <summary>
    /// Shared instances: FakeSite.Wanted compares kinds by reference, so cases and site must use
    /// the same objects.
    /// </summary>
    private static readonly FakeKind Wood = new("Wood");
    private static readonly FakeKind Stone = new("Stone");
    private static readonly FakeKind Gold = new("Gold");

    /// <summary>A hut 10 m ahead needs 3 wood; the character stands at the origin, carrying what the case gives it.</summary>
    public static TheoryData<string, Func<FakeLevel, FakeCharacter, object>, string> Cases => new()
    {
        {
            "a loose drop near by is picked up before a node is harvested",
            (level, _) => Add(level, new FakeDrop(new Vector3(5, 0, 0), Wood), new FakeNode("Tree", new Vector3(0, 0, 8), Wood, 3)),
            "picking up Wood for Hut"
        },
        {
            "a loose drop too far away is left for a node",
            (level, _) => Add(level, new FakeDrop(new Vector3(25, 0, 0), Wood), new FakeNode("Tree", new Vector3(0, 0, 8), Wood, 3)),
            "harvesting Wood for Hut"
        },
        {
            "a deal whose price is carried is bought",
            (level, character) =>
            {
                // One gold is exactly the price of the deal, so nothing has to be fetched first.
                character.Carrying[Gold] = 1;
                return Add(level, new FakeShop(new Vector3(-6, 0, 0), new FakeDeal(new(Gold, 1), new(Wood, 3))));
            },
            "buying Wood for Hut"
        },
        {
            "the price of a deal is fetched from where it can be had",
            (level, _) => Add(level, new FakeShop(new Vector3(-6, 0, 0), new FakeDeal(new(Stone, 2), new(Wood, 3))),
                new FakeNode("Rock", new Vector3(6, 0, 0), Stone, 3)),
            "harvesting Stone for Hut"
        },
        {
            "with nothing else to be had the character waits by an empty node",
            (level, _) => Add(level, new FakeNode("Stump", new Vector3(0, 0, 8), Wood, 0)),
            "waiting for Wood to grow back for Hut"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_planner_takes_the_first_source_that_offers_what_a_site_needs(string scenario, Func<FakeLevel, FakeCharacter, object> furnish, string expected)
    {
        var level = new FakeLevel();
        var character = new FakeCharacter(Vector3.Zero);
        // Character, flow and site go in before the case's own parts, and FakeLevel hands parts
        // out in that order.
        level.Parts.AddRange([character, new FakeFlow(), new FakeSite("Hut", new Vector3(0, 0, 10), new DropAmount(Wood, 3))]);
        furnish(level, character);
        var view = new LevelView();
        // The planner decides from the view, so a failed read must stop the test here.
        Assert.True(view.Read(level, new LevelFixtures(), now: 0));

        var goal = new AutoplayPlanner().Decide(view, now: 0, levelTime: 0);

        // Assert.True rather than Assert.Equal, so that a failure names the scenario along with
        // the goal actually chosen.
        Assert.True(expected == goal.What, $"{scenario}: {goal.What}");
    }

    /// <summary>
    /// Returns the level only so that a case can be a single expression; the test ignores the
    /// result.
    /// </summary>
    private static FakeLevel Add(FakeLevel level, params object[] parts)
    {
        level.Parts.AddRange(parts);
        return level;
    }
}
